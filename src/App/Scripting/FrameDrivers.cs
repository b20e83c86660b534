using Carrom.Engine;
using Carrom.Engine.Desktop;

namespace Carrom.App;

/// <summary>How a script advances the game: one frame at a time, with or without a window.</summary>
public interface IFrameDriver
{
    Runtime Runtime { get; }

    /// <summary>Runs one frame (and draws it, in a window).</summary>
    void StepFrame();

    /// <summary>Saves the last drawn frame as PNG; throws <see cref="ScriptException"/> where nothing is drawn.</summary>
    void Screenshot(string path);
}

public sealed class HeadlessDriver : IFrameDriver
{
    public HeadlessDriver(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public void StepFrame() => Runtime.Step();

    public void Screenshot(string path) =>
        throw new ScriptException("there is no window to take a screenshot of in a headless run; run the script without --headless");
}

public sealed class WindowDriver : IFrameDriver
{
    readonly DesktopHost host;

    public WindowDriver(DesktopHost host) => this.host = host;

    public Runtime Runtime => host.Runtime;

    public void StepFrame() => host.RunFrame();

    public void Screenshot(string path) => host.SaveScreenshot(path);
}
