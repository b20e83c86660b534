using Carrom.Engine;

namespace Carrom.App;

/// <summary>
/// Runs a script of commands (see <see cref="ScriptRunner"/>) headless or in the window. The first
/// failing command stops the run with its line number on standard error and exit code 1.
/// </summary>
public sealed class ScriptMode : IAppMode
{
    public int Run(AppOptions options, AppIo io)
    {
        string path = options.ScriptPath!;
        TextReader script;
        if (path == "-") script = io.In;
        else if (File.Exists(path)) script = new StreamReader(path);
        else throw new UsageException("--script: no such file: " + path);
        using var _ = path == "-" ? null : script;

        if (options.Headless)
        {
            using var runtime = AppBoot.CreateRuntime(options);
            AppBoot.StartScene(runtime, options.Scene);
            return Execute(new HeadlessDriver(runtime), script, path, io);
        }
        var audio = new Carrom.Engine.Desktop.RaylibAudio();
        using var windowRuntime = AppBoot.CreateRuntime(options, audio);
        audio.Log = windowRuntime.Log;
        // Only the script's events reach the game, not the pointer over the window.
        using var host = WindowMode.OpenWindow(windowRuntime, options, readInput: false);
        AppBoot.StartScene(windowRuntime, options.Scene);
        return Execute(new WindowDriver(host), script, path, io);
    }

    static int Execute(IFrameDriver driver, TextReader script, string path, AppIo io)
    {
        var result = new ScriptRunner(driver, io.Out).Run(script);
        io.Out.Flush();
        if (result.Ok) return ExitCodes.Ok;
        string name = path == "-" ? "standard input" : path;
        io.Error.WriteLine("script " + name + " line " + result.Line + ": " + result.Command + ": " + result.Message);
        return ExitCodes.Failure;
    }
}
