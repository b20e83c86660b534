using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Runs a runtime in a window. Each frame: the window's size goes to the runtime's screen, mouse
/// and keyboard become queued input events, the runtime steps once, then the frame is drawn
/// (background, world sprites, UI, immediate GUI) and shown. Only one host can be open at a time,
/// since raylib keeps one window per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly InputPump input;
    readonly FrameRenderer renderer;
    // Bytes each of the last frames' drawing allocated on this thread, in a ring.
    readonly long[] drawBytes = new long[DrawBytesFrames];
    bool disposed;
    // The scene whose load the memory was last settled after, and frames until the next settling.
    Scene? settledScene;
    int framesToSettle;

    /// <summary>Frames the closing log line counts the drawing's allocations over.</summary>
    public const int DrawBytesFrames = 60;

    /// <summary>
    /// Frames after a scene load at which its leftovers are given back: by then its pictures are
    /// on the GPU and its texts rasterised. A load leaves megabytes of short-lived objects (what
    /// was read and built on the way) that the collector would not look at for a long while, as
    /// steady frames allocate nothing: every byte of them would stay resident, and later
    /// allocations would take fresh memory. One full collection then, and the C heaps' freed
    /// pages returned (<see cref="WindowOptions.ReturnFreedNativeMemory"/>), cost a few
    /// milliseconds once per load.
    /// </summary>
    public const int SettleFrames = 10;

    /// <summary>Times the memory was settled after a scene load.</summary>
    public int Settlings { get; private set; }

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no window can be had (no display).</summary>
    /// <param name="pictures">
    /// The runtime's picture loader, when it was made before the window (the host frees it); by
    /// default the host makes its own.
    /// </param>
    /// <param name="whileOpening">
    /// Work on the runtime (loading its first scene) done on a thread of its own while the window
    /// opens, which takes the window system a good while (the renderer is made there too, after
    /// it); the host touches the runtime only once that thread has ended. Its exception is thrown
    /// from here, after the window closed again.
    /// </param>
    public DesktopHost(Runtime runtime, WindowOptions? options = null, PictureLoader? pictures = null, Action? whileOpening = null)
    {
        options ??= new WindowOptions();
        Runtime = runtime;
        Options = options;
        // Nothing of the renderer needs the window before it draws: it is made, after the caller's
        // work on the runtime, on a thread of its own while the window opens.
        FrameRenderer? made = null;
        GraphicsFacts.GetString? getString = null;
        var meanwhile = new Meanwhile(() =>
        {
            whileOpening?.Invoke();
            getString = GraphicsFacts.FindGetString();
            // Pictures loaded from now on are decoded on worker threads while the scene goes on loading.
            made = new FrameRenderer(runtime, options.DefaultFontPath ?? FontCache.FindDefaultFont(runtime.Resources.AssetsFolder),
                pictures ?? new PictureLoader(runtime), options.CopySteadySprites, options.DriverMipmaps, options.LikelyTexts);
        });
        try { OpenWindow(runtime.Log, options); }
        catch
        {
            // The runtime is the caller's again only once nothing else works on it.
            meanwhile.Finish(rethrow: false);
            made?.Dispose();
            throw;
        }
        try { meanwhile.Finish(rethrow: true); }
        catch
        {
            made?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        renderer = made!;
        // Escape belongs to the game (it is the back key), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(1, options.TargetFps));
        Raylib.SetWindowMinSize(160, 160);
        runtime.Device.GraphicsDeviceName = GraphicsFacts.DeviceName(getString);
        ReadInput = options.ReadInput;
        input = new InputPump(runtime.Input);
        SyncScreenSize();
    }

    static void OpenWindow(DebugLog log, WindowOptions options)
    {
        // The display connection is held until the window is open (see DisplayCheck.Acquire).
        using (var display = DisplayCheck.Acquire(out string? problem))
        {
            if (problem != null)
                throw new InvalidOperationException("The window could not be opened: " + problem + ".");
            // raylib writes its own log to standard output; keep that free for the program's output.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
            RaylibLog.WatchWindowStart(log, () => Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title));
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
    }

    /// <summary>
    /// Work run on a thread of its own (not a pool thread, which would keep the runtime it made
    /// current after the work ended).
    /// </summary>
    sealed class Meanwhile
    {
        readonly Thread thread;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        public Meanwhile(Action work)
        {
            thread = new Thread(() =>
            {
                try { work(); }
                catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            }) { IsBackground = true, Name = "window start: runtime work" };
            thread.Start();
        }

        public void Finish(bool rethrow)
        {
            thread.Join();
            if (rethrow) failure?.Throw();
        }
    }

    /// <summary>Why no window can be opened on this machine now (no display, no OpenGL), or null when one can.</summary>
    public static string? WindowUnavailableReason() => DisplayCheck.Problem();

    public Runtime Runtime { get; }
    public WindowOptions Options { get; }

    /// <summary>Whether the mouse and keyboard are read each frame.</summary>
    public bool ReadInput { get; set; }

    /// <summary>World sprites copied from the kept picture of the steady ones in the last frame drawn (0: all were drawn).</summary>
    public int CopiedSprites => renderer.StaticLayer.Sprites;

    /// <summary>Frames stepped and drawn by this host.</summary>
    public long FramesRun { get; private set; }

    /// <summary>The user closed the window, or the app asked to quit.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || Runtime.QuitRequested;

    /// <summary>The font file used for text without a font of its own (null: raylib's built-in font).</summary>
    public string? DefaultFontPath => renderer.DefaultFontPath;

    /// <summary>One frame: size, input, one step of the runtime, drawing; waits for the frame rate.</summary>
    public void RunFrame()
    {
        SyncScreenSize();
        if (ReadInput) input.Pump();
        Runtime.Step();
        (Runtime.Audio as RaylibAudio)?.Update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Present(null);
        drawBytes[FramesRun % DrawBytesFrames] = GC.GetAllocatedBytesForCurrentThread() - before;
        FramesRun++;
        SettleAfterLoad();
    }

    void SettleAfterLoad()
    {
        if (!ReferenceEquals(Runtime.ActiveScene, settledScene))
        {
            settledScene = Runtime.ActiveScene;
            framesToSettle = SettleFrames;
        }
        if (framesToSettle == 0 || --framesToSettle > 0) return;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Options.ReturnFreedNativeMemory?.Invoke();
        Settlings++;
    }

    /// <summary>Runs frames until the window closes, the app quits, or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(long? maxFrames = null)
    {
        long start = FramesRun;
        while (!CloseRequested && (maxFrames == null || FramesRun - start < maxFrames)) RunFrame();
    }

    /// <summary>
    /// Draws the current state again and writes it as a PNG of the window's size. The frame is
    /// read back before it is shown, while the drawn picture is still in the back buffer.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Present(full);
    }

    void Present(string? capturePath)
    {
        Raylib.BeginDrawing();
        renderer.Draw();
        if (capturePath != null) Capture(capturePath);
        Raylib.EndDrawing();
    }

    static void Capture(string path)
    {
        // raylib picks the file format by extension, so write to a .png name and move it into place.
        bool png = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        string target = png ? path : path + ".tmp.png";
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, target)) throw new IOException("The screenshot could not be written to " + path + ".");
        }
        finally { Raylib.UnloadImage(image); }
        if (!png) File.Move(target, path, overwrite: true);
    }

    void SyncScreenSize()
    {
        // The game asks; the window follows (borderless, so the desktop's resolution is kept).
        if (Runtime.Screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Runtime.Screen.Width || h != Runtime.Screen.Height)) Runtime.Screen.Resize(w, h);
    }

    /// <summary>Frees the GPU copies and closes the window. The runtime stays open: the app disposes it (saving the settings).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var layer = renderer.StaticLayer;
        Runtime.Log.Info("Window closed after " + FramesRun + " frames; steady sprites copied in " + layer.Frames + " of them, taken " + layer.Builds + " times; "
            + "hidden draws left out in " + renderer.HidingFrames + " frames; " + renderer.UploadedTextures + " pictures uploaded, " + renderer.ReducedTextures + " without their finest levels; "
            + "drawing allocated " + drawBytes.Sum() + " bytes in the last " + Math.Min(FramesRun, DrawBytesFrames) + " frames; "
            + "memory settled after " + Settlings + " scene loads");
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
