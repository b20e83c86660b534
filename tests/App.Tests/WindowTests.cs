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

        var button = ExpectedLayout();
        // The play button is green; the wooden board around it is not.
        float x0 = button.X, y0 = button.Y, x1 = button.XMax, y1 = button.YMax, cy = (y0 + y1) / 2, cx = (x0 + x1) / 2;
        foreach (var (x, y) in new[] { (x0 + 24, cy), (x1 - 24, cy), (cx, y0 + 14) })
            Assert.True(IsGreen(image, x, y), "pixel (" + (int)x + ", " + (int)y + ") inside the play button is " + Pixel(image, x, y));
        foreach (var (x, y) in new[] { (x0 - 10, cy), (x1 + 10, cy), (cx, y0 - 10), (cx, y1 + 12) })
            Assert.False(IsGreen(image, x, y), "pixel (" + (int)x + ", " + (int)y + ") just outside the play button is " + Pixel(image, x, y));

        // Not blank: the title and the label put light pixels on the screen.
        int light = 0;
        for (int i = 0; i < image.Pixels.Length; i += 4)
            if (image.Pixels[i] > 220 && image.Pixels[i + 1] > 220 && image.Pixels[i + 2] > 220) light++;
        Assert.True(light > 50, "only " + light + " text pixels");
    }

    [WindowFact]
    public void A_scene_that_does_not_exist_is_a_usage_error_in_the_window_too()
    {
        // The first scene loads on a thread of its own while the window opens: its failure must
        // still reach the player as the usage error, after the window closed again.
        using var temp = new TempFolder();
        var run = AppProcess.Run(new[] { "--scene", "9", "--frames", "1", "--data-dir", temp.Path, "--quiet" },
            new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Get() });
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("scene 9 does not exist (scenes: 0, 1, 2, 3, 4)", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void Without_a_display_the_window_mode_fails_with_a_message_instead_of_crashing()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(new[] { "--frames", "1", "--data-dir", temp.Path, "--quiet" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Contains("The window could not be opened", run.Error);
    }

    [OwnDisplayFact]
    public void A_display_that_comes_up_a_moment_after_the_start_is_waited_for()
    {
        // The server is started first, listening on its socket file only (no abstract socket),
        // and the file is kept out of sight until a second after the game starts: the display
        // comes up at that instant however long Xvfb itself takes to start on a loaded machine.
        // -noreset: a server that resets when its last client leaves (the start's own probe)
        // would make its socket anew while the old one is away.
        var server = VirtualDisplay.StartOnFreeNumber(300, out int n, "-nolisten", "local", "-noreset");
        string socket = "/tmp/.X11-unix/X" + n, away = "/tmp/.X11-unix/away-" + n;
        using var temp = new TempFolder();
        // A thread of its own puts the socket back: on the thread pool, busy with the other
        // tests' waits, the second could stretch past the game's three.
        var back = new Thread(() =>
        {
            Thread.Sleep(1000);
            File.Move(away, socket);
        });
        try
        {
            File.Move(socket, away);
            back.Start();
            var run = AppProcess.Run(["--frames", "1", "--data-dir", temp.Path, "--quiet"], new Dictionary<string, string?> { ["DISPLAY"] = ":" + n });
            back.Join();
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        }
        finally
        {
            if (back.IsAlive) back.Join();
            if (File.Exists(away)) File.Move(away, socket);
            VirtualDisplay.Stop(server);
        }
    }

    [OwnDisplayFact]
    public void A_window_system_that_cannot_make_a_window_ends_in_a_message_and_exit_1_not_a_crash()
    {
        // An X server without GLX: the display takes connections, but no OpenGL window can be made on it.
        var server = VirtualDisplay.StartOnFreeNumber(400, out _, "-extension", "GLX");
        try
        {
            using var temp = new TempFolder();
            var display = server.StartInfo.ArgumentList[0];
            var run = AppProcess.Run(["--frames", "1", "--data-dir", temp.Path, "--quiet"], new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(run.ExitCode == ExitCodes.Failure, "exit " + run.ExitCode + ": " + run.Error);
            Assert.Contains("The window could not be opened: the window system did not start (GLFW: Error: 65542", run.Error);
        }
        finally { VirtualDisplay.Stop(server); }
    }

    [WindowFact]
    public void A_display_that_never_takes_connections_fails_with_a_message_after_the_retries()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(["--frames", "1", "--data-dir", temp.Path, "--quiet"], new Dictionary<string, string?> { ["DISPLAY"] = ":4321" });
        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Contains("The window could not be opened: cannot connect to the X display :4321 (tried for 3 s)", run.Error);
    }

    /// <summary>The play button's screen rectangle, from a headless runtime of the same size.</summary>
    static Rect ExpectedLayout()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, ScreenWidth = Width, ScreenHeight = Height });
        GameSetup.Register(runtime);
        runtime.LoadSceneNow(0);
        runtime.Step();
        // Rectangles are laid out on demand (by drawing or a pointer event); ask for it.
        UiSystem.Of(runtime).LayoutNow();
        return runtime.Find("Canvas/PlayButton")!.GetComponent<RectTransform>()!.ScreenRect;
    }

    static (int R, int G, int B) Pixel(Texture image, float fx, float fy)
    {
        int i = ((int)fy * image.Width + (int)fx) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    static bool IsGreen(Texture image, float x, float y)
    {
        var (r, g, b) = Pixel(image, x, y);
        return g > r + 25 && g > b + 25;
    }

}
