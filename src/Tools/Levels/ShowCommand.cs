using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Desktop;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>
/// <c>levels show N [FILE] --png OUT [--shot DX,DY[,FRAME]]</c>: draws level N of a catalogue in a window as
/// the play scene shows it and saves the picture. With a shot, the paths of the striker (white)
/// and the coin (red) are drawn over the level. Needs a display (under <c>xvfb-run -a</c> without one).
/// </summary>
public static class ShowCommand
{
    public const int Width = 540, Height = 960;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? png = null, file = null;
        Vector2? shot = null;
        int frame = ShotRunner.DefaultReleaseFrame;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--png" && i + 1 < args.Length) png = args[++i];
            else if (args[i] == "--shot" && i + 1 < args.Length)
            {
                if (ShotText.TryParse(args[++i], out var drag, out frame) is { } bad)
                    return LevelsCommand.Fail(stderr, "--shot: " + bad, 2);
                shot = drag;
            }
            else rest.Add(args[i]);
        }
        if (png == null || rest.Count is < 1 or > 2 || !int.TryParse(rest[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1)
            return LevelsCommand.Fail(stderr, "usage: carrom-tools levels show N [FILE] --png OUT [--shot DX,DY[,FRAME]]", 2);
        if (rest.Count == 2) file = rest[1];
        string? text = file != null ? LevelsCommand.ReadInput(file, TextReader.Null, stderr) : LevelsCommand.BuiltInCatalogue(stderr);
        if (text == null || !LevelsCommand.CheckLevels(text, [level], stderr)) return 1;
        if (DesktopHost.WindowUnavailableReason() is { } problem)
            return LevelsCommand.Fail(stderr, "levels show needs a display (" + problem + "); run it under xvfb-run -a", 1);
        // A catalogue file's notes are those beside it; without a file the built-in ones.
        string[]? notes = file == null ? null : LevelNotes.ReadBeside(file, stderr.WriteLine);
        return Draw(text, level, png, shot, stdout, stderr, frame, notes);
    }

    /// <summary>Opens the window, loads the level (and plays the shot), saves the picture.</summary>
    /// <param name="notes">The catalogue's notes (the lines of the file beside it); null for the built-in ones, which only the built-in catalogue shows.</param>
    public static int Draw(string catalogue, int level, string png, Vector2? shot, TextWriter stdout, TextWriter stderr, int frame = ShotRunner.DefaultReleaseFrame, string[]? notes = null)
    {
        using var runtime = ShotRunner.Boot(catalogue);
        // The built-in notes belong to the built-in levels: another catalogue's level N is not theirs.
        if (notes != null || catalogue != LevelsCommand.BuiltInCatalogue(TextWriter.Null)) GameState.Of(runtime).CatalogueNotes = notes ?? [];
        runtime.Screen.Resize(Width, Height);
        using var host = new DesktopHost(runtime, new WindowOptions { Width = Width, Height = Height, ReadInput = false });
        int levels = GameManager.noOfLevel;
        ShotRunner.LoadLevel(runtime, level, host.RunFrame);
        if (runtime.FindFirst<Striker>() == null && runtime.FindFirst<Coin>() == null)
            return LevelsCommand.Fail(stderr, "levels show: level " + level + " has no pieces (the catalogue has " + GameManager.noOfLevel + " levels)", 1);
        if (shot is Vector2 drag)
        {
            var striker = new List<Vector2>();
            var coin = new List<Vector2>();
            var result = ShotRunner.Shoot(runtime, drag, r =>
            {
                if (GameState.Of(r).Striker is { } s) striker.Add(s.Transform.Position.XY());
                if (r.FindFirst<Coin>() is { } c) coin.Add(c.Transform.Position.XY());
            }, host.RunFrame, frame);
            // The play scene may have reloaded; draw the paths over a fresh copy of the level.
            ShotRunner.LoadLevel(runtime, level, host.RunFrame);
            Trail(runtime, striker, Color.White);
            Trail(runtime, coin, Color.Rgb(230, 60, 50));
            stdout.WriteLine(result.ToJson());
        }
        for (int i = 0; i < 3; i++) host.RunFrame();
        host.SaveScreenshot(png);
        stdout.WriteLine("saved " + Path.GetFullPath(png));
        return 0;
    }

    static void Trail(Runtime runtime, List<Vector2> points, Color color)
    {
        var dot = runtime.Resources.LoadSprite("Sprites/glow");
        for (int i = 0; i < points.Count; i += 2)
        {
            var go = runtime.Create("Trail");
            go.Transform.LocalPosition = new Vector3(points[i], 0);
            go.Transform.LocalScale = new Vector3(0.16f, 0.16f, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = dot;
            sr.Color = color.WithAlpha(0.8f);
            sr.SortingOrder = 20;
        }
    }
}
