using System.Globalization;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Playtest;

/// <summary>The outcome of one shot: stars (0 when none), the word shown, whether the level restarted, where the coin ended, frames after the release.</summary>
public readonly record struct ShotResult(int Level, int Stars, string Word, bool Restarted, Vector2 Coin, int Frames)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"stars\":{Stars},\"word\":\"{Word}\",\"restarted\":{(Restarted ? "true" : "false")},\"coin\":[{Num(Coin.X)},{Num(Coin.Y)}],\"frames\":{Frames}}}");

    // JSON has no infinity or NaN: a position that is not finite prints as null.
    static string Num(float v) => float.IsFinite(v) ? Carrom.Engine.Json.JsonNumberText.Format(Math.Round(v, 4)) : "null";
}

/// <summary>
/// Plays one shot of a level the way a player would: press at the striker, drag by a world
/// vector in ten pointer moves, release, then run until the coin has been judged or the level
/// restarts (at most 20 simulated seconds). Used by the playtest mode, the level solver and the tests.
/// </summary>
public static class ShotRunner
{
    public const int DragMoves = 10;
    public const int MaxFrames = 20 * GameTime.FramesPerSecond;

    /// <summary>
    /// The release frame of a shot: how many frames the level has run after the frame it was built
    /// in when the release reaches the striker. A shot without one is released at frame 27: the
    /// pieces start, the level settles its set-up for 15 frames (portals and hoops gather their
    /// partners after 0.2 s), the press, then ten moves.
    /// </summary>
    public const int DefaultReleaseFrame = 27;

    /// <summary>The earliest release: the frame the pieces start, the press and the ten moves.</summary>
    public const int EarliestReleaseFrame = 2 + DragMoves;

    /// <summary>Makes a headless game whose stored catalogue is <paramref name="catalogue"/> (or the built-in one), booted on the title screen.</summary>
    /// <param name="resultsUnseen">A game that only plays shots to their judgement (<see cref="GameState.ResultsUnseen"/>).</param>
    public static Runtime Boot(string? catalogue = null, IPrefsStore? prefs = null, string? assetsFolder = null, bool resultsUnseen = false)
    {
        var store = prefs ?? new MemoryPrefsStore();
        var runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            PrefsStore = store,
            AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        if (catalogue != null) runtime.Prefs.SetString(PrefKeys.CARROM_LEVELS, catalogue);
        GameSetup.Register(runtime);
        GameState.Of(runtime).SkipWaits = true;
        GameState.Of(runtime).ResultsUnseen = resultsUnseen;
        runtime.LoadSceneNow(TitleScene.Index);
        runtime.Step();
        return runtime;
    }

    /// <summary>Loads level <paramref name="level"/> and waits for its pieces to start.</summary>
    /// <param name="step">Runs one frame; defaults to <see cref="Runtime.Step()"/> (a window passes its own, which also draws).</param>
    public static void LoadLevel(Runtime runtime, int level, Action? step = null)
    {
        step ??= runtime.Step;
        GameState.Of(runtime).LevelNumber = level;
        runtime.LoadScene(PlayScene.Index);
        step();
        step();
    }

    /// <summary>
    /// Gets level <paramref name="level"/> ready for a shot like <see cref="LoadLevel"/>, but when
    /// that level's play scene is loaded already it is rebuilt in place instead of loaded again.
    /// </summary>
    public static void ReloadLevel(Runtime runtime, int level)
    {
        var state = GameState.Of(runtime);
        var loader = runtime.ActiveScene.BuildIndex == PlayScene.Index && state.LevelNumber == level ? runtime.FindFirst<Levels>() : null;
        if (loader == null)
        {
            LoadLevel(runtime, level);
            return;
        }
        loader.Rebuild();
        runtime.Step();
    }

    /// <summary>Plays one shot on the level that is loaded now, released at <paramref name="releaseFrame"/> (see <see cref="DefaultReleaseFrame"/>).</summary>
    public static ShotResult Shoot(Runtime runtime, Vector2 drag, Action<Runtime>? afterFrame = null, Action? step = null, int releaseFrame = DefaultReleaseFrame)
    {
        if (releaseFrame < EarliestReleaseFrame)
            throw new ArgumentOutOfRangeException(nameof(releaseFrame), "A shot is released at frame " + EarliestReleaseFrame + " or later.");
        step ??= runtime.Step;
        var state = GameState.Of(runtime);
        int level = state.LevelNumber;
        var striker = state.Striker;
        var cam = Camera.Main(runtime);
        var coin = runtime.FindFirst<Coin>();
        if (striker == null || cam == null) return new ShotResult(level, 0, "", false, Vector2.Zero, 0);
        // Wait for the release frame, less the press and the moves (LoadLevel ran the first frame).
        for (int i = EarliestReleaseFrame; i < releaseFrame; i++) step();
        var start = cam.WorldToScreenPoint(striker.Transform.Position);
        float ppu = 1f / cam.UnitsPerPixel;
        var screenDrag = new Vector2(drag.X * ppu, -drag.Y * ppu);
        PointerDrag.Run(runtime, start, start + screenDrag, DragMoves, DragRelease.Queue, step: step);
        int loads = runtime.SceneLoadCount;
        Vector2 coinPos = coin != null ? coin.Transform.Position.XY() : Vector2.Zero;
        int frames = 0;
        while (frames < MaxFrames)
        {
            step();
            frames++;
            afterFrame?.Invoke(runtime);
            if (coin != null && coin.LastStars >= 0)
            {
                coinPos = coin.Transform.Position.XY();
                if (coin.LastStars > 0) return new ShotResult(level, coin.LastStars, Word(coin.LastStars), false, coinPos, frames);
            }
            // A missed shot says so for a moment before the level loads again; it has restarted already.
            if (runtime.SceneLoadCount != loads || Striker.IsRestarting(runtime, state)) return new ShotResult(level, 0, "", true, coinPos, frames);
            if (coin != null && Component.IsAlive(coin)) coinPos = coin.Transform.Position.XY();
        }
        return new ShotResult(level, 0, "", false, coinPos, frames);
    }

    public static string Word(int stars) => Rings.Word(stars);
}
