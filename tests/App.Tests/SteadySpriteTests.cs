using Carrom.Engine;

namespace Carrom.App.Tests;

/// <summary>
/// The window copies the frame's steady leading draws (world sprites, then the UI) from a picture
/// it keeps of them; every frame must hold exactly the pixels of the same frame drawn whole,
/// before, during and after the pieces move, with the result dialog over the board (the pieces
/// under its panel left out), and when the scene changes under the kept picture.
/// </summary>
public class SteadySpriteTests
{
    static readonly string[] Moments = { "rest", "shot", "settled", "result", "menu" };

    const string Script = """
        frames 40
        screenshot rest.png
        drag-world 0 0 0 -5.7
        frames 20
        screenshot shot.png
        frames 150
        screenshot settled.png
        wait-for NextButton 10
        frames 90
        screenshot result.png
        key Escape
        frames 30
        screenshot menu.png
        """;

    [WindowFact]
    public void Frames_drawn_with_the_kept_picture_have_the_pixels_of_frames_drawn_whole()
    {
        using var temp = new TempFolder();
        var copied = Play(temp, "copied", wholeFrames: false, out string log);
        var whole = Play(temp, "whole", wholeFrames: true, out string wholeLog);

        // The picture was in use for most frames (else the comparison shows nothing), and never without it.
        var used = System.Text.RegularExpressions.Regex.Match(log, @"Window closed after (\d+) frames; steady sprites copied in (\d+) of them");
        Assert.True(used.Success, log);
        Assert.True(int.Parse(used.Groups[2].Value) > int.Parse(used.Groups[1].Value) / 2, used.Value);
        Assert.Contains("steady sprites copied in 0 of them", wholeLog);
        // Under the result dialog the pieces its panel paints over were left out; whole frames draw everything.
        Assert.Matches(@"hidden draws left out in [1-9]\d* frames", log);
        Assert.Contains("hidden draws left out in 0 frames", wholeLog);

        foreach (var moment in Moments) SamePixels.Assert(whole[moment], copied[moment], moment);
    }

    static Dictionary<string, Texture> Play(TempFolder temp, string name, bool wholeFrames, out string log)
    {
        string folder = temp.File(name);
        Directory.CreateDirectory(folder);
        string data = Path.Combine(folder, "data");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = VirtualDisplay.Get(),
            ["CARROM_DRAW_WHOLE_FRAMES"] = wholeFrames ? "1" : null,
        };
        string script = Path.Combine(folder, "run.script");
        File.WriteAllText(script, Script.Replace("screenshot ", "screenshot " + folder + Path.DirectorySeparatorChar));
        var run = AppProcess.Run(new[] { "--scene", "3", "--script", script, "--data-dir", data, "--quiet" }, env);
        Assert.True(run.ExitCode == 0, name + ": exit " + run.ExitCode + "\n" + run.Error);
        log = File.ReadAllText(Path.Combine(data, "log.txt"));
        var shots = new Dictionary<string, Texture>();
        foreach (var moment in Moments)
            shots[moment] = Texture.Decode(moment, File.ReadAllBytes(Path.Combine(folder, moment + ".png")))
                ?? throw new InvalidDataException(moment + ".png is not a picture");
        return shots;
    }
}
