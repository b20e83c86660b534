using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

/// <summary>A headless game opened on the level editor.</summary>
sealed class EditorHost : IDisposable
{
    public readonly GameHost Host;

    public EditorHost(MemoryPrefsStore? prefs = null, string? dataFolder = null, int width = 540, int height = 960)
    {
        Host = new GameHost(prefs, width, height, dataFolder: dataFolder);
        Host.Go(EditorScene.Index);
        Host.Step();
    }

    public Runtime Runtime => Host.Runtime;
    public LevelCreate Lc => LevelCreate.Of(Runtime) ?? throw new InvalidOperationException("no editor controller");
    public string Store => Runtime.Prefs.GetString(PrefKeys.JSON_STRING);
    public Transform Root => Lc.LevelObject!;
    public IEnumerable<string> Names => Root.Children.Select(c => c.GameObject.Name);

    public void Click(string name) => Host.Click(name);

    /// <summary>Adds a piece of a kind through its button and lets it start.</summary>
    public GameObject Add(string kind)
    {
        Click("Add" + kind);
        Host.Step();
        return Root.GetChild(Root.ChildCount - 1).GameObject;
    }

    /// <summary>Adds a piece through its add button and places it at (x, y), turned and scaled as given.</summary>
    public GameObject AddAt(string kind, float x, float y, float rotation = 0, Vector3? scale = null)
    {
        var go = Add(kind);
        go.Transform.Position = new Vector3(x, y, go.Transform.Position.Z);
        go.Transform.Rotation = rotation;
        if (scale is { } s) go.Transform.LocalScale = s;
        Host.Step();
        return go;
    }

    /// <summary>A tap on a piece with Shift held: it joins the selection, or leaves it.</summary>
    public void ShiftTap(GameObject piece)
    {
        Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        Tap(piece);
        Runtime.Input.QueueModifiers(KeyModifiers.None);
        Host.Step();
    }

    /// <summary>Presses on a world point, moves to another in steps and releases, a frame each.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int steps = 10, int holdFrames = 0)
    {
        var cam = Camera.Main(Runtime)!;
        Vector2 S(Vector2 p) => cam.WorldToScreenPoint(new Vector3(p, 0));
        Runtime.Input.QueuePress(S(from));
        Host.Step();
        for (int i = 0; i < holdFrames; i++) Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Runtime.Input.QueueMove(S(Vector2.Lerp(from, to, i / (float)steps)));
            Host.Step();
        }
        Runtime.Input.QueueRelease(S(to));
        Host.Step();
    }

    /// <summary>Taps a piece (press and release in the same frame), which selects it.</summary>
    public void Tap(GameObject piece)
    {
        var p = Camera.Main(Runtime)!.WorldToScreenPoint(piece.Transform.Position);
        Runtime.Input.QueuePress(p);
        Runtime.Input.QueueRelease(p);
        Host.Step();
    }

    /// <summary>Saves, and lets the editor scene reload.</summary>
    public void Save()
    {
        Click("SaveButton");
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
