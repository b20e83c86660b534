using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's pieces under "EditorPrefabs/": each is its play template, play behaviour and all
/// (held still while arranging), with an editable component and a child "TouchCollider" on the
/// layer "Touch" that takes the designer's presses. They carry the play templates' names, which the saved level entries use.
/// </summary>
public static class EditorTemplates
{
    public const string Folder = "EditorPrefabs/";

    /// <summary>The kinds the add buttons offer, in the order of the add bar.</summary>
    public static readonly string[] Placeable =
    {
        "Wall", "Hoop", "BreakableObstacle", "DestroyerWall", "RotatingObstacle", "MovingObstacle", "Portal",
    };

    public static void Register(Runtime r)
    {
        r.Resources.RegisterTemplate(Folder + "Striker", Striker);
        r.Resources.RegisterTemplate(Folder + "Coin", rt => Editable<Coin, LevelCreatorObject>(rt, CoinTemplate.Build, Circle(CoinTemplate.Radius + 0.15f), dropChild: "PopUp"));
        r.Resources.RegisterTemplate(Folder + "Target", rt => Editable<Target, Target_LevelCreator>(rt, TargetTemplate.Build, Circle(Rings.Outer.Radius)));
        r.Resources.RegisterTemplate(Folder + "Wall", rt => Editable<Wall, LevelCreatorObject>(rt, WallTemplate.Build, Box(Vector2.One)));
        r.Resources.RegisterTemplate(Folder + "Hoop", rt => Editable<Hoop, LevelCreatorObject>(rt, HoopTemplate.Build, Circle(0.5f)));
        r.Resources.RegisterTemplate(Folder + "BreakableObstacle", rt => Editable<BreakableObstacle, LevelCreatorObject>(rt, BreakableObstacleTemplate.Build, Box(Vector2.One)));
        r.Resources.RegisterTemplate(Folder + "DestroyerWall", rt => Editable<DestroyerWall, LevelCreatorObject>(rt, DestroyerWallTemplate.Build, Box(Vector2.One)));
        r.Resources.RegisterTemplate(Folder + "RotatingObstacle", rt => Editable<RotatingObstacle, LevelCreatorObject>(rt, RotatingObstacleTemplate.Build, Box(new Vector2(3f, 0.7f))));
        r.Resources.RegisterTemplate(Folder + "MovingObstacle", rt => Editable<MovingObstacle, LevelCreatorObject>(rt, MovingObstacleTemplate.Build, Box(new Vector2(3f, 0.7f))));
        r.Resources.RegisterTemplate(Folder + "Portal", Portal);
    }

    static Action<Runtime, GameObject> Circle(float radius) => (r, touch) => touch.AddComponent<CircleCollider2D>().Radius = radius;

    static Action<Runtime, GameObject> Box(Vector2 size) => (r, touch) => touch.AddComponent<BoxCollider2D>().Size = size;

    /// <summary>
    /// The play template with its play piece kept (held still until a test begins, see
    /// <see cref="PlayPiece"/>), the designer's handle <typeparamref name="TEdit"/> beside it and a touch collider.
    /// </summary>
    static GameObject Editable<TPlay, TEdit>(Runtime r, Func<Runtime, GameObject> build, Action<Runtime, GameObject> touch, string? dropChild = null)
        where TPlay : Component where TEdit : Component, new()
    {
        var go = build(r);
        if (go.GetComponent<TPlay>() is PlayPiece piece) piece.HeldByEditor = true;
        go.AddComponent<TEdit>();
        if (dropChild != null && go.Transform.Find(dropChild) is { } child) child.SetParent(null);
        var t = r.Create("TouchCollider", go.Transform);
        t.Layer = Layers.Touch;
        touch(r, t);
        return go;
    }

    static GameObject Striker(Runtime r)
    {
        var go = StrikerTemplate.Build(r);
        var play = go.GetComponent<Striker>()!;
        var twin = go.AddComponent<Striker_LevelCreator>();
        twin.dottedLine = play.dottedLine;
        go.RemoveComponent(play);
        return go;
    }

    static GameObject Portal(Runtime r)
    {
        var go = Editable<Portal, Portal_LevelCreator>(r, PortalTemplate.Build, Circle(0.5f));
        go.GetComponent<Portal>()!.RestOwnTrigger = true;
        return go;
    }
}
