namespace Carrom.App;

/// <summary>
/// One way of running the app (window, headless, script, ...). A mode boots its runtime through
/// <see cref="AppBoot"/> and returns the exit code. To add a mode: add its options as rows of
/// <see cref="OptionsParser.Options"/>, write the class, and pick it in <see cref="AppModes.Choose"/>.
/// </summary>
public interface IAppMode
{
    int Run(AppOptions options, AppIo io);
}

/// <summary>Picks the mode the options ask for.</summary>
public static class AppModes
{
    public static IAppMode Choose(AppOptions options)
    {
        if (options.ScriptPath != null) return new ScriptMode();
        if (options.Level != null || options.Shot != null) return new PlaytestMode();
        if (options.Headless) return new HeadlessMode();
        return new WindowMode();
    }
}
