using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.App;

/// <summary>
/// --level N --shot DX,DY[,FRAME] [--catalogue FILE]: plays level N with one shot (press at the
/// striker, drag by DX, DY world units in ten moves, release so that it reaches the striker at
/// FRAME, 27 by default) and prints the outcome as one JSON line.
/// Headless with --headless; otherwise in the window, where --screenshot saves the end of the shot.
/// Stored settings change as in real play, except with --catalogue: then the game plays against a
/// copy of them held in memory and the data folder's settings are never written.
/// The level's note is the catalogue's: the line of the notes file beside it (<see cref="LevelNotes"/>),
/// none when it has no notes file.
/// A level that cannot be loaded (no striker or no coin once built) fails with exit 1.
/// </summary>
public sealed class PlaytestMode : IAppMode
{
    public int Run(AppOptions options, AppIo io)
    {
        if (options.Level is not int level || options.Shot is not Vector2 shot)
            throw new UsageException("--level and --shot go together");
        var catalogue = ReadCatalogue(options.CataloguePath, io);
        if (options.Headless) return Headless(options, io, level, shot, catalogue);
        var audio = new Carrom.Engine.Desktop.RaylibAudio();
        using var runtime = AppBoot.CreateRuntime(options, audio);
        audio.Log = runtime.Log;
        using var host = WindowMode.OpenWindow(runtime, options, readInput: false);
        var result = Play(runtime, level, shot, options.ShotFrame, catalogue, io, host.RunFrame);
        if (result == null) return ExitCodes.Failure;
        // Let the popup or the restart show before the picture is taken.
        host.Run(options.Frames ?? 60);
        if (options.ScreenshotPath != null) host.SaveScreenshot(options.ScreenshotPath);
        return ExitCodes.Ok;
    }

    /// <summary>The designer's catalogue of --catalogue and the notes beside it (none: no notes); null without --catalogue.</summary>
    internal static PlayedCatalogue? ReadCatalogue(string? path, AppIo io)
    {
        if (path == null) return null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException("--catalogue: cannot read " + path + ": " + e.Message);
        }
        return new PlayedCatalogue(text, LevelNotes.ReadBeside(path, p => io.Error.WriteLine("carrom-puzzle: " + p)) ?? []);
    }

    internal sealed record PlayedCatalogue(string Text, string[] Notes);

    static int Headless(AppOptions options, AppIo io, int level, Vector2 shot, PlayedCatalogue? catalogue)
    {
        using var runtime = AppBoot.CreateRuntime(options);
        return Play(runtime, level, shot, options.ShotFrame, catalogue, io, runtime.Step) == null ? ExitCodes.Failure : ExitCodes.Ok;
    }

    /// <param name="loaded">Called once the level is built, before the shot.</param>
    internal static ShotResult? Play(Runtime runtime, int level, Vector2 shot, int frame, PlayedCatalogue? catalogue, AppIo io, Action step, Action<Runtime>? loaded = null)
    {
        AppBoot.StartScene(runtime, null);
        step();
        var home = HomeSceneScript.Instance;
        if (home == null)
        {
            io.Error.WriteLine("carrom-puzzle: the title screen did not start");
            return null;
        }
        // A catalogue of the designer's is played from memory only: the stored copy stays the player's.
        if (catalogue != null)
        {
            home.carromJsonString = catalogue.Text;
            GameState.Of(runtime).CatalogueNotes = catalogue.Notes;
        }
        int levels = Carrom.Engine.Json.JsonParser.TryParse(home.carromJsonString, out var doc) && doc is Carrom.Engine.Json.JsonObject o ? o.Count : 0;
        if (level < 1 || level > levels)
        {
            io.Error.WriteLine("carrom-puzzle: --level " + level + ": the catalogue has " + levels + " levels");
            return null;
        }
        ShotRunner.LoadLevel(runtime, level, step);
        if (Striker.Instance == null || runtime.FindFirst<Coin>() == null)
        {
            io.Error.WriteLine("carrom-puzzle: level " + level + " could not be loaded: it has no " + (Striker.Instance == null ? "striker" : "coin")
                               + " once built (see the log; carrom-tools levels validate names the faults)");
            return null;
        }
        loaded?.Invoke(runtime);
        var result = ShotRunner.Shoot(runtime, shot, step: step, releaseFrame: frame);
        io.Out.WriteLine(result.ToJson());
        io.Out.Flush();
        return result;
    }

    /// <summary>Reads "DX,DY" in world units, with an optional release frame "DX,DY,FRAME".</summary>
    public static (Vector2 Drag, int Frame) ParseShot(string text)
    {
        if (ShotText.TryParse(text, out var drag, out int frame) is { } problem)
            throw new UsageException("--shot: " + problem);
        return (drag, frame);
    }
}
