using System.Globalization;
using System.Numerics;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>
/// <c>levels solve-worker FILE</c>: a headless game that plays shots of the catalogue in FILE.
/// Each input line "LEVEL DX DY" is answered by one line "STARS RESTARTED CX CY FRAMES".
/// The solver runs one worker per core, so the game's static state stays one per process.
/// </summary>
public static class ShotWorker
{
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 1) return LevelsCommand.Fail(stderr, "usage: carrom-tools levels solve-worker CATALOGUE_FILE", 2);
        string? catalogue = LevelsCommand.ReadInput(args[0], TextReader.Null, stderr);
        if (catalogue == null) return 1;
        using var runtime = ShotRunner.Boot(catalogue);
        string? line;
        while ((line = stdin.ReadLine()) != null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy))
            {
                stdout.WriteLine("error");
                stdout.Flush();
                continue;
            }
            var result = Play(runtime, level, new Vector2(dx, dy));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{result.Stars} {(result.Restarted ? 1 : 0)} {result.Coin.X:R} {result.Coin.Y:R} {result.Frames}"));
            stdout.Flush();
        }
        return 0;
    }

    public static ShotResult Play(Carrom.Engine.Runtime runtime, int level, Vector2 drag)
    {
        ShotRunner.LoadLevel(runtime, level);
        return ShotRunner.Shoot(runtime, drag);
    }
}
