using System.Numerics;
using System.Text;

namespace Carrom.Engine;

public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: the host could not be found or reached, the transfer broke off, timed out or was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP (or file) request, made by <see cref="WebClient"/> and sent at once. The transfer runs
/// off the main thread; its outcome is handed over at the start of a frame, so within one frame
/// every property keeps its value. A routine waits for it with <c>yield return request;</c> and
/// resumes in the first frame whose start saw it complete.
/// </summary>
public sealed class WebRequest : IWait, IDisposable
{
    readonly CancellationTokenSource cancel = new();
    byte[] bytes = Array.Empty<byte>();
    string? text;
    Texture? texture;
    bool textureDecoded;
    IReadOnlyDictionary<string, string> headers = EmptyHeaders;

    // Written by the transfer thread, read by the frame-start pump.
    long received;
    long expected = -1;
    volatile bool abortRequested;

    static readonly IReadOnlyDictionary<string, string> EmptyHeaders = new Dictionary<string, string>();

    internal WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Becomes true only in the frame-start pump, never in the middle of a frame.</summary>
    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status; 200 for a file read; 0 while running and after a transport failure.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Empty on success. "HTTP/1.1 404 Not Found" for an error status; otherwise what failed.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The response body (also for error statuses); empty until done.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The body decoded as UTF-8, without a leading byte-order mark.</summary>
    public string Text => text ??= DecodeText(bytes);

    /// <summary>0 to 1 while the body arrives, from its announced length; 1 once done. Updated at frame start.</summary>
    public float DownloadProgress { get; private set; }

    /// <summary>Bytes of the body received so far, as seen at the start of this frame.</summary>
    public long DownloadedBytes { get; private set; }

    public bool IsAborted => abortRequested;

    /// <summary>A response header by case-insensitive name, or null.</summary>
    public string? GetResponseHeader(string name) => headers.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> ResponseHeaders => headers;

    /// <summary>Stops the transfer; the request completes at a later frame start with a connection error.</summary>
    public void Abort()
    {
        if (IsDone || abortRequested) return;
        abortRequested = true;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Releases the request; one still running is aborted.</summary>
    public void Dispose() => Abort();

    /// <summary>The body decoded as a PNG or JPEG picture, or null (not done, failed, or not a picture).</summary>
    public Texture? GetTexture()
    {
        if (!IsDone || Result != WebRequestResult.Success) return null;
        if (!textureDecoded)
        {
            textureDecoded = true;
            texture = Texture.Decode(NameFromUrl(), bytes);
        }
        return texture;
    }

    /// <summary>A sprite over the whole decoded picture; the pivot defaults to the centre.</summary>
    public Sprite? GetSprite(Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        var t = GetTexture();
        return t == null ? null : new Sprite(t.Name, t, pivot, pixelsPerUnit);
    }

    bool IWait.KeepWaiting(Runtime runtime) => !IsDone;

    public override string ToString() => Method + " " + Url + (IsDone ? " (" + Result + ")" : " (running)");

    // ---------------------------------------------------------------- transfer side

    internal CancellationToken CancelToken => cancel.Token;

    internal bool AbortRequested => abortRequested;

    internal void ReportProgress(long receivedSoFar, long expectedLength)
    {
        Interlocked.Exchange(ref expected, expectedLength);
        Interlocked.Exchange(ref received, receivedSoFar);
    }

    // ---------------------------------------------------------------- main-thread side

    internal void SnapshotProgress()
    {
        if (IsDone) return;
        long got = Interlocked.Read(ref received);
        long total = Interlocked.Read(ref expected);
        DownloadedBytes = got;
        // Without an announced length the share is unknown; it stays 0 until done.
        DownloadProgress = total > 0 ? Math.Clamp((float)((double)got / total), 0f, 0.999f) : 0f;
    }

    internal void Complete(WebOutcome outcome)
    {
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Result = outcome.Result;
        bytes = outcome.Body;
        headers = outcome.Headers ?? EmptyHeaders;
        DownloadedBytes = outcome.Length ?? bytes.Length;
        DownloadProgress = 1f;
        IsDone = true;
        cancel.Dispose();
    }

    string NameFromUrl()
    {
        string path = Url;
        int cut = path.IndexOfAny(['?', '#']);
        if (cut >= 0) path = path[..cut];
        int slash = path.LastIndexOf('/');
        return slash >= 0 && slash < path.Length - 1 ? path[(slash + 1)..] : path;
    }

    static string DecodeText(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>What a finished transfer hands to the main thread.</summary>
internal sealed record WebOutcome(
    long Code, string Error, WebRequestResult Result, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null, long? Length = null)
{
    public static WebOutcome Failed(string error) => new(0, error, WebRequestResult.ConnectionError, Array.Empty<byte>());
}
