namespace Carrom.Engine.Desktop;

/// <summary>
/// Decodes the pictures a runtime loads as sprites on worker threads, as they load, so that their
/// first draw only uploads them. The window makes one for its runtime; the app can make it before
/// the window and hand it over, so that the first scene loads, and its pictures decode, before
/// the window opens. A decoded picture not drawn within a few frames is let go (it is decoded
/// again if it is drawn later), so pictures loaded but never shown do not stay in memory.
/// </summary>
public sealed class PictureLoader : IDisposable
{
    /// <summary>Frames a decoded picture waits for its first draw before it is let go.</summary>
    internal const int WaitingFrames = 3;

    sealed class Decoding(Task<MipChain?> work, long frame)
    {
        public Task<MipChain?> Work { get; } = work;
        public long Frame { get; } = frame;
    }

    readonly Runtime? runtime;
    readonly Action<Texture>? listener;
    readonly Dictionary<int, Decoding> waiting = new();
    long frame;
    bool disposed;

    /// <summary>Listens to the runtime's sprite loads from now on.</summary>
    public PictureLoader(Runtime runtime) : this()
    {
        this.runtime = runtime;
        listener = Add;
        runtime.Resources.TextureLoaded = listener;
    }

    /// <summary>Decodes only what is handed to <see cref="Add"/>.</summary>
    internal PictureLoader() =>
        // raylib's decoder logs each picture to standard output; keep that free for the program's output, as the window does.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);

    /// <summary>Pictures being decoded or waiting for their first draw.</summary>
    public int Waiting => waiting.Count;

    /// <summary>
    /// Starts decoding a picture on a worker thread, from its file when it has one (the file's
    /// bytes then stay out of the managed heap), else from its bytes; a texture whose pixels are
    /// already decoded needs none.
    /// </summary>
    internal void Add(Texture texture)
    {
        if (disposed || waiting.ContainsKey(texture.Id)) return;
        int w = texture.Width, h = texture.Height;
        if (texture.PictureFile is { } file) waiting[texture.Id] = new Decoding(Task.Run(() => MipChain.DecodeFile(file, w, h)), frame);
        else if (texture.Encoded is { } encoded) waiting[texture.Id] = new Decoding(Task.Run(() => MipChain.Decode(encoded, w, h)), frame);
    }

    /// <summary>The decoded picture, waiting for it if need be; false when it was not handed over (or was let go).</summary>
    internal bool TryTake(Texture texture, out MipChain? chain)
    {
        chain = null;
        if (!waiting.Remove(texture.Id, out var w)) return false;
        try { chain = w.Work.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { chain = null; }
        return true;
    }

    /// <summary>After each drawn frame: decoded pictures that were not drawn are let go.</summary>
    internal void EndFrame()
    {
        frame++;
        if (waiting.Count == 0) return;
        List<int>? stale = null;
        foreach (var (id, w) in waiting)
            if (frame - w.Frame > WaitingFrames && w.Work.IsCompleted) (stale ??= new()).Add(id);
        if (stale == null) return;
        foreach (int id in stale)
        {
            waiting.Remove(id, out var w);
            Release(w!);
        }
    }

    static void Release(Decoding w)
    {
        try { w.Work.GetAwaiter().GetResult()?.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    /// <summary>Stops listening and frees every decoded picture not drawn yet.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (runtime != null && runtime.Resources.TextureLoaded == listener) runtime.Resources.TextureLoaded = null;
        foreach (var w in waiting.Values) Release(w);
        waiting.Clear();
    }
}
