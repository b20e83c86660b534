namespace Carrom.App;

/// <summary>Runs the game for a number of frames without a window, then saves and exits.</summary>
public sealed class HeadlessMode : IAppMode
{
    public int Run(AppOptions options, AppIo io)
    {
        using var runtime = AppBoot.CreateRuntime(options);
        AppBoot.StartScene(runtime, options.Scene);
        long frames = options.Frames ?? 0;
        for (long i = 0; i < frames && !runtime.QuitRequested; i++) runtime.Step();
        return ExitCodes.Ok;
    }
}
