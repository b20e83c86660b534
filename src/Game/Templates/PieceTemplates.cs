using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>Registers the level pieces under "Prefabs/" and holds what their builders share.</summary>
public static class PieceTemplates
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

    /// <summary>A moving piece: a dynamic disc with a tag, mass, drag and a bouncy circle.</summary>
    internal static GameObject Disc(Runtime r, string name, string sprite, int order, string tag, float mass, float drag, float radius, float bounciness)
    {
        var go = Piece(r, name, sprite, order);
        go.Tag = tag;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        body.LinearDrag = drag;
        body.AngularDrag = 2f;
        body.FreezeRotation = true;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = radius;
        col.Bounciness = bounciness;
        col.Friction = 0.05f;
        Shadow(r, go, radius, order - 1);
        return go;
    }

    /// <summary>A fixed block of 1 × 1 unit (scaled by its level entry) with its sound and behaviour.</summary>
    internal static GameObject Block<T>(Runtime r, string name, string sprite, string sound) where T : Component, new()
    {
        var go = Piece(r, name, sprite, ObstacleOrder);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = Vector2.One;
        col.Bounciness = 0.6f;
        Sound(r, go, sound);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A round trigger that pieces pass through (hoops, portals).</summary>
    internal static GameObject RoundTrigger<T>(Runtime r, string name, string sprite, float radius, string sound) where T : Component, new()
    {
        var go = Piece(r, name, sprite, HoopOrder);
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = radius;
        col.IsTrigger = true;
        Sound(r, go, sound);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A bar of 3 × 0.4 units on a kinematic body, moved by its behaviour.</summary>
    internal static GameObject Bar<T>(Runtime r, string name, string sprite) where T : Component, new()
    {
        var go = Piece(r, name, sprite, ObstacleOrder);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(3f, 0.4f);
        col.Bounciness = 0.6f;
        Sound(r, go, "wall_hit");
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A soft shadow under a round piece, a little down and to the right.</summary>
    internal static void Shadow(Runtime r, GameObject piece, float radius, int order)
    {
        var shadow = r.Create("Shadow", piece.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.04f, -0.06f, 0);
        float s = radius * 2 / 0.96f;
        shadow.Transform.LocalScale = new Vector3(s, s, 1);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/shadow_round");
        sr.SortingOrder = order;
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
    internal const int RingOrder = 1, HoopOrder = 4, ObstacleOrder = 5, CoinOrder = 10, StrikerOrder = 11, LineOrder = 9;
}
