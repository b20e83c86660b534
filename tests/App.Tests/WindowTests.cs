using Carrom.Engine;
using Carrom.Game;

namespace Carrom.App.Tests;

/// <summary>The real window under X: what the screenshot holds must match the headless layout.</summary>
public class WindowTests
{
    const int Width = 480, Height = 800;

    [WindowFact]
    public void A_screenshot_shows_the_first_scene_at_the_window_size_with_the_button_where_the_layout_puts_it()
    {
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        var run = AppProcess.Run(
            new[] { "--screenshot", shot, "--frames", "30", "--size", Width + "x" + Height, "--data-dir", temp.File("data"), "--quiet" },
            new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Get() });
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.Error);

        var image = Texture.Decode("shot", File.ReadAllBytes(shot));
        Assert.NotNull(image);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var (button, buttonColor, background) = ExpectedLayout();
        // A screenshot run reads no pointer, so the button shows its plain colour.
        const int tolerance = 6;
        float x0 = button.X, y0 = button.Y, x1 = button.XMax, y1 = button.YMax, cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        // Inside: the corners, the middle of the left and right edges and above the label (the label covers the very centre).
        var inside = new[] { (x0 + 6, y0 + 6), (x1 - 6, y0 + 6), (x0 + 6, y1 - 6), (x1 - 6, y1 - 6), (x0 + 6, cy), (x1 - 6, cy), (cx, y0 + 6) };
        foreach (var (x, y) in inside)
            AssertColor(image, x, y, buttonColor, tolerance, "inside the button");
        var outside = new[] { (x0 - 6, cy), (x1 + 6, cy), (cx, y0 - 6), (cx, y1 + 6) };
        foreach (var (x, y) in outside)
            AssertColor(image, x, y, background, 4, "just outside the button");

        // Not blank: the title and the label put light pixels on the screen.
        int light = 0;
        for (int i = 0; i < image.Pixels.Length; i += 4)
            if (image.Pixels[i] > 220 && image.Pixels[i + 1] > 220 && image.Pixels[i + 2] > 220) light++;
        Assert.True(light > 50, "only " + light + " text pixels");
    }

    [Fact]
    public void Without_a_display_the_window_mode_fails_with_a_message_instead_of_crashing()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(new[] { "--frames", "1", "--data-dir", temp.Path, "--quiet" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Contains("The window could not be opened", run.Error);
    }

    /// <summary>The button's screen rectangle and colour, and the background, from a headless runtime of the same size.</summary>
    static (Rect Button, Color ButtonColor, Color Background) ExpectedLayout()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, ScreenWidth = Width, ScreenHeight = Height });
        GameSetup.Register(runtime);
        runtime.LoadSceneNow(0);
        runtime.Step();
        // Rectangles are laid out on demand (by drawing or a pointer event); ask for it.
        UiSystem.Of(runtime).LayoutNow();
        var button = runtime.Find("Canvas/Button")!;
        return (button.GetComponent<RectTransform>()!.ScreenRect, button.GetComponent<Image>()!.Color, Camera.Main(runtime)!.Background);
    }

    static void AssertColor(Texture image, float fx, float fy, Color expected, int tolerance, string where)
    {
        int x = (int)fx, y = (int)fy;
        int i = (y * image.Width + x) * 4;
        var actual = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
        var want = ((int)MathF.Round(expected.R * 255), (int)MathF.Round(expected.G * 255), (int)MathF.Round(expected.B * 255));
        bool close = Math.Abs(actual.Item1 - want.Item1) <= tolerance && Math.Abs(actual.Item2 - want.Item2) <= tolerance && Math.Abs(actual.Item3 - want.Item3) <= tolerance;
        Assert.True(close, "pixel (" + x + ", " + y + ") " + where + " is " + actual + ", expected about " + want);
    }
}
