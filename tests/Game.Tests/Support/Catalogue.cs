/*
 * Turns piece lists into the level JSON a game reads from its settings, and drives the game booted
 * with it. A test builds the text with One or Levels, hands it to Play, then steers the returned
 * host with Aim followed by Release. Find and Body look up live objects in between. The caller
 * owns the host and disposes it.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>Builds small level catalogues for tests.</summary>
static class Catalogue
{
    /// <summary>The shipped known shots, as the game reads them.</summary>
    public static readonly KnownShots KnownShots = Carrom.Game.Solver.KnownShots.Parse(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "known_shots.json")),
        problem => throw new InvalidDataException(problem));

    public static string One(params (string Name, float X, float Y)[] pieces) =>
        Levels(pieces.Select(p => (p.Name, p.X, p.Y, 1f, 1f, 0f)).ToArray());

    /// <summary>
    /// One piece ("Coin", 1, 2) at scale 1 and rotation 0 gives
    /// {"Level1":{"Object0":{"Name":"Coin","pos":[1,2,0],"scale":[1,1,1],"rot":0}}}. Names go in
    /// unescaped, so they must not hold quotes or backslashes.
    /// </summary>
    public static string Levels(params (string Name, float X, float Y, float Sx, float Sy, float Rot)[] pieces)
    {
        // The invariant culture keeps 0.5 from being written as 0,5, which would add an element to
        // the array.
        var entries = pieces.Select((p, i) => string.Create(CultureInfo.InvariantCulture,
            $"\"Object{i}\":{{\"Name\":\"{p.Name}\",\"pos\":[{p.X},{p.Y},0],\"scale\":[{p.Sx},{p.Sy},1],\"rot\":{p.Rot}}}"));
        return "{\"Level1\":{" + string.Join(",", entries) + "}}";
    }

    /// <summary>A game booted with this catalogue stored, playing level 1 (pieces started).</summary>
    public static GameHost Play(string catalogue, MemoryPrefsStore? store = null, int level = 1)
    {
        store ??= new MemoryPrefsStore();
        // Copies what the store already holds, so a caller's other settings survive, and saves
        // before the host boots on it.
        var values = new Dictionary<string, object>(store.Load(new DebugLog { WriteToConsole = false })) { ["CARROM_LEVELS"] = catalogue };
        store.Save(values);
        var host = new GameHost(store);
        GameManager.levelNumber = level;
        host.Go(3);
        return host;
    }

    public static T Find<T>(this GameHost host) where T : class => host.Runtime.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static Rigidbody2D Body(this GameHost host, string name) => host.Runtime.Find(name)!.GetComponent<Rigidbody2D>()!;

    /// <summary>Drags through the striker's drag surface from the striker's screen point by a world vector, without releasing.</summary>
    public static void Aim(this GameHost host, Vector2 drag)
    {
        // Screen y grows downwards, so the drag's y is negated. At 0.01 units per pixel a drag of
        // (0.5, -1) moves the pointer by (50, 100) pixels.
        var cam = Camera.Main(host.Runtime)!;
        var start = cam.WorldToScreenPoint(Striker.Instance!.Transform.Position);
        var d = new Vector2(drag.X, -drag.Y) / cam.UnitsPerPixel;
        PointerDrag.Run(host.Runtime, start, start + d, release: DragRelease.Hold);
    }

    /// <summary>
    /// Lets go where Aim left the pointer, so the pull stays as aimed, and runs the frame that
    /// handles it.
    /// </summary>
    public static void Release(this GameHost host)
    {
        host.Runtime.Input.QueueRelease(host.Runtime.Input.PointerPosition);
        host.Step();
    }
}
