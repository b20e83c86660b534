using Carrom.Engine;

namespace Carrom.App.Tests;

/// <summary>
/// The window makes pictures' smaller levels on the CPU and leaves off the levels no draw samples;
/// every frame must hold exactly the pixels it holds when the driver makes the levels of whole
/// pictures, at sizes where the board's finest level is left off, where odd-sized levels are
/// sampled and where the whole picture is needed.
/// </summary>
public class PictureLevelTests
{
    [WindowTheory]
    [InlineData("title", "540x960", 0, 1)]
    [InlineData("title-small", "340x600", 0, 1)]
    [InlineData("title-tall", "900x1400", 0, 1)]
    [InlineData("play", "540x960", 3, 30)]
    [InlineData("editor", "540x960", 4, 30)]
    public void Frames_hold_the_pixels_of_the_drivers_own_mipmaps(string name, string size, int scene, int frames)
    {
        using var temp = new TempFolder();
        var (ours, ourLog) = Shot(temp, name + "-cpu", size, scene, frames, driverMipmaps: false);
        var (driver, driverLog) = Shot(temp, name + "-driver", size, scene, frames, driverMipmaps: true);

        SamePixels.Assert(driver, ours, name);

        // The board is drawn at under half its size in a 960-pixel-high window: its finest level stays off the GPU there.
        int reduced = Reduced(ourLog);
        if (size == "540x960") Assert.True(reduced >= 1, ourLog);
        if (size == "900x1400") Assert.Equal(0, reduced);
        Assert.Equal(0, Reduced(driverLog));
    }

    static int Reduced(string log)
    {
        var m = System.Text.RegularExpressions.Regex.Match(log, @"(\d+) pictures uploaded, (\d+) without their finest levels");
        Assert.True(m.Success, log);
        return int.Parse(m.Groups[2].Value);
    }

    static (Texture Shot, string Log) Shot(TempFolder temp, string name, string size, int scene, int frames, bool driverMipmaps)
    {
        string data = temp.File(name + "-data"), png = temp.File(name + ".png");
        var args = new List<string> { "--size", size, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", data, "--quiet" };
        if (scene != 0) args.InsertRange(0, new[] { "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var run = AppProcess.Run(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = VirtualDisplay.Get(),
            ["CARROM_DRIVER_MIPMAPS"] = driverMipmaps ? "1" : null,
        });
        Assert.True(run.ExitCode == 0, name + ": exit " + run.ExitCode + "\n" + run.Error);
        // Pictures decode before the window opens: raylib's log must stay off standard output all the same.
        Assert.Equal("", run.Output);
        var shot = Texture.Decode(name, File.ReadAllBytes(png)) ?? throw new InvalidDataException(name + ".png is not a picture");
        return (shot, File.ReadAllText(Path.Combine(data, "log.txt")));
    }
}
