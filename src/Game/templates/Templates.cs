using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Registers the level pieces under "Prefabs/" and holds what their builders share.</summary>
public static class Templates
{
    public const string Folder = "Prefabs/";

    /// <summary>Template names the level catalogue may use.</summary>
    public static readonly string[] Names =
    {
        "Striker", "Coin", "Target", "Hoop", "BreakableObstacle", "DestroyerWall", "Wall", "RotatingObstacle", "MovingObstacle", "Portal",
    };

    public static void Register(Runtime r)
    {
        r.Resources.RegisterTemplate(Folder + "Striker", StrikerTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "Coin", CoinTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "Target", TargetTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "Hoop", HoopTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "BreakableObstacle", BreakableObstacleTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "DestroyerWall", DestroyerWallTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "Wall", WallTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "RotatingObstacle", RotatingObstacleTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "MovingObstacle", MovingObstacleTemplate.Build);
        r.Resources.RegisterTemplate(Folder + "Portal", PortalTemplate.Build);
    }

    /// <summary>A detached root with a sprite drawn at a sorting order.</summary>
    internal static GameObject Piece(Runtime r, string name, string sprite, int order, float z = 0)
    {
        var go = r.CreateDetached(name);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/" + sprite);
        sr.SortingOrder = order;
        return go;
    }

    internal static AudioSource Sound(Runtime r, GameObject go, string clip) => SceneKit.Sound(r, go, clip);

    /// <summary>A short pulse of scale and brightness: the rings' hit effect.</summary>
    internal static void Pulse(GameObject go, float t)
    {
        float k = MathF.Sin(MathF.PI * t);
        go.Transform.LocalScale = new Vector3(1 + 0.12f * k, 1 + 0.12f * k, 1);
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = Color.Lerp(Color.White, new Color(1.35f, 1.35f, 1.2f), k);
    }

    /// <summary>Sorting orders: the board below, rings, obstacles, pieces on top.</summary>
    internal const int RingOrder = 1, HoopOrder = 4, ObstacleOrder = 5, CoinOrder = 10, StrikerOrder = 11, LineOrder = 12;
}
