using Carrom.Engine;
using Carrom.Engine.Desktop;
using Carrom.Game;

namespace Carrom.App;

/// <summary>
/// The game in a window until it is closed, or for --frames frames; with --screenshot the last
/// frame is saved as a PNG (without reading the mouse and keyboard). Closing saves the stored settings.
/// </summary>
public sealed class WindowMode : IAppMode
{
    public const int DefaultScreenshotFrames = 30;

    public int Run(AppOptions options, AppIo io)
    {
        var audio = new RaylibAudio();
        using var runtime = AppBoot.CreateRuntime(options, audio);
        audio.Log = runtime.Log;
        // A player's window opens addresses (the store, the browser, the mail program) for real;
        // a screenshot run only records them.
        if (options.ScreenshotPath == null) runtime.UrlOpener = new DesktopUrlOpener();
        // The first scene loads, and its pictures decode, while the window system starts (nothing
        // in a scene's load, or in the step --scene takes before its own, needs the window).
        using var pictures = new PictureLoader(runtime);
        // A screenshot shows the game as it starts, whatever the real pointer over the window does.
        using var host = OpenWindow(runtime, options, readInput: options.ScreenshotPath == null, pictures,
            whileOpening: () => AppBoot.StartScene(runtime, options.Scene));
        long? frames = options.Frames ?? (options.ScreenshotPath != null ? DefaultScreenshotFrames : null);
        if (frames is null or > 0)
        {
            host.RunFrame();
            frames--;
        }
        // With the first scene on screen, a worker plays a shot of its own so that the player's
        // first shot finds its code compiled (a run that ends with that frame has no shot to come).
        var warmUp = frames is null or > 0 ? ShotWarmUp.Start() : null;
        host.Run(frames);
        if (warmUp is { IsFaulted: true })
            runtime.Log.Info("The shot warm-up stopped: " + warmUp.Exception!.GetBaseException().Message);
        if (options.ScreenshotPath != null)
        {
            host.SaveScreenshot(options.ScreenshotPath);
            runtime.Log.Info("Screenshot saved to " + Path.GetFullPath(options.ScreenshotPath));
        }
        return ExitCodes.Ok;
    }

    internal static DesktopHost OpenWindow(Runtime runtime, AppOptions options, bool readInput, PictureLoader? pictures = null, Action? whileOpening = null) =>
        new(runtime, new WindowOptions
        {
            Width = options.Width ?? runtime.Screen.Width,
            Height = options.Height ?? runtime.Screen.Height,
            ReadInput = readInput,
            // A fallback for a graphics driver that copies pictures wrongly: every sprite drawn every frame.
            CopySteadySprites = Environment.GetEnvironmentVariable("CARROM_DRAW_WHOLE_FRAMES") != "1",
            // The same for the driver's own mipmaps of whole pictures.
            DriverMipmaps = Environment.GetEnvironmentVariable("CARROM_DRIVER_MIPMAPS") == "1",
            ReturnFreedNativeMemory = NativeHeap.ReturnFreed,
            LikelyTexts = () => GameTexts.Of(runtime).TextsSpoken(),
        }, pictures, whileOpening);
}
