/*
 * Plays one shot without a window and prints the positions of the striker and the coin at regular
 * intervals, then the result as JSON. Run parses the arguments, checks the catalogue, boots the
 * game and loads the level, which must be in place before Shoot. Shoot calls back into a lambda
 * that does the printing, and Pos formats each piece.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary><c>levels trace N DX DY [FRAME] [--catalogue FILE] [--every K]</c>: prints where the striker and the coin are during one shot.</summary>
public static class TraceCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? catalogueFile = null;
        int every = 10;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Whatever is not a complete option goes to rest, even with a leading dash, because
            // drag values may be negative. A bad "--every 0" lands there too and pushes the count
            // past four, giving the usage message.
            if (args[i] == "--catalogue" && i + 1 < args.Length) catalogueFile = args[++i];
            else if (args[i] == "--every" && i + 1 < args.Length && int.TryParse(args[i + 1], out int k) && k > 0) { every = k; i++; }
            else rest.Add(args[i]);
        }
        const string usage = "usage: carrom-tools levels trace N DX DY [FRAME] [--catalogue FILE] [--every K]";
        if (rest.Count is < 3 or > 4 || !int.TryParse(rest[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            return LevelsCommand.Fail(stderr, usage, 2);
        // Joining with commas lets the drag use the same parser as the --shot option: "1.5 -3 40"
        // becomes "1.5,-3,40". A null return means success; otherwise it is the message.
        if (ShotText.TryParse(string.Join(",", rest.Skip(1)), out var drag, out int releaseFrame) is { } problem)
            return LevelsCommand.Fail(stderr, "levels trace: " + problem + "\n" + usage, 2);
        string? text = catalogueFile != null ? LevelsCommand.ReadInput(catalogueFile, TextReader.Null, stderr) : LevelsCommand.BuiltInCatalogue(stderr);
        if (text == null || !LevelsCommand.CheckLevels(text, [level], stderr)) return 1;
        using var runtime = ShotRunner.Boot(text);
        ShotRunner.LoadLevel(runtime, level);
        int frame = 0;
        var result = ShotRunner.Shoot(runtime, drag, r =>
        {
            // Tests the count before the increment, but the text below prints it after: with every
            // = 10 the lines are numbered 1, 11, 21.
            if (frame++ % every != 0) return;
            // Both pieces are looked up again on each printed frame, since either may disappear
            // during the shot.
            var s = GameState.Of(r).Striker;
            var c = r.FindFirst<Coin>();
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frame,5} striker {Pos(s)}  coin {Pos(c)}"));
        }, releaseFrame: releaseFrame);
        stdout.WriteLine(result.ToJson());
        return 0;
    }

    /// <summary>
    /// Prints a dash for a piece that is absent or no longer alive, so its transform is not read.
    /// </summary>
    static string Pos(Component? c) => c == null || !Component.IsAlive(c)
        ? "      -      "
        : string.Create(CultureInfo.InvariantCulture, $"({c.Transform.Position.X,6:0.00},{c.Transform.Position.Y,6:0.00})");
}
