using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Carrom.Engine;

/// <summary>
/// The HTTP client of the engine: GET, URL-encoded form POST and "file://" reads.
///
/// Requests are made and read on the main thread. Each transfer runs on the thread pool; when it
/// ends, its outcome goes into a queue that <see cref="Pump"/> drains at the start of the next
/// frame, so a request never completes in the middle of a frame. The client writes nothing to the
/// debug log: what a failure means is for the caller to say.
/// </summary>
public sealed class WebClient : IDisposable
{
    readonly ConcurrentQueue<(WebRequest Request, WebOutcome Outcome)> finished = new();
    readonly List<WebRequest> running = new();
    readonly object transferGate = new();
    int transfersInFlight;
    HttpClient? http;
    bool disposed;

    /// <summary>Real seconds a whole transfer may take before it fails with "Request timeout"; 0 or less waits forever.</summary>
    public double TimeoutSeconds { get; set; } = 30;

    /// <summary>The setting that caps a response body, in bytes.</summary>
    public const string MaxBodySetting = "webMaxBodyBytes";

    public const long DefaultMaxBodyBytes = 64L << 20;

    /// <summary>The largest response body (or file) a transfer takes; a larger one fails with "Response body too large". 0 or less: no cap.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>The cap from the deployment setting <see cref="MaxBodySetting"/>; a value that is not a whole number is logged and the default used.</summary>
    public static long MaxBodyBytesFrom(AppSettings settings, DebugLog log)
    {
        if (!settings.Has(MaxBodySetting)) return DefaultMaxBodyBytes;
        string text = settings.Get(MaxBodySetting, "");
        if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long n)) return n;
        log.Error("The setting " + MaxBodySetting + " is not a whole number of bytes; the default of " + DefaultMaxBodyBytes + " is used.");
        return DefaultMaxBodyBytes;
    }

    /// <summary>Requests sent and not yet delivered to the main thread.</summary>
    public int RunningCount => running.Count;

    public WebRequest Get(string url) => Send(url, "GET", null, null);

    public WebRequest Post(string url, WebForm form) => Send(url, "POST", form, null);

    /// <summary>A form POST with request headers of the caller's own (an Authorization header, say); file addresses ignore them.</summary>
    public WebRequest Post(string url, WebForm form, IReadOnlyList<KeyValuePair<string, string>> headers) => Send(url, "POST", form, headers);

    WebRequest Send(string url, string method, WebForm? form, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var request = new WebRequest(url, method);
        running.Add(request);
        var timeout = TimeoutSeconds > 0 ? TimeSpan.FromSeconds(TimeoutSeconds) : Timeout.InfiniteTimeSpan;

        Func<Task<WebOutcome>> work;
        if (FileUrl.IsFileUrl(url))
        {
            long cap = MaxBodyBytes;
            work = method == "GET"
                ? () => ReadFileAsync(request, cap)
                : () => Task.FromResult(WebOutcome.Failed("Only GET is supported for file addresses"));
        }
        else if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            byte[]? body = form?.Encode();
            long cap = MaxBodyBytes;
            work = () => SendHttpAsync(request, uri, method, body, headers, timeout, cap);
        }
        else
        {
            string error = Uri.TryCreate(url, UriKind.Absolute, out _) ? "Unsupported protocol" : "Malformed URL";
            work = () => Task.FromResult(WebOutcome.Failed(error));
        }
        StartTransfer(request, work);
        return request;
    }

    void StartTransfer(WebRequest request, Func<Task<WebOutcome>> work)
    {
        lock (transferGate) transfersInFlight++;
        Task.Run(async () =>
        {
            WebOutcome outcome;
            try { outcome = await work().ConfigureAwait(false); }
            catch (Exception e) { outcome = WebOutcome.Failed(e.GetType().Name + ": " + e.Message); }
            finished.Enqueue((request, outcome));
            lock (transferGate)
            {
                transfersInFlight--;
                Monitor.PulseAll(transferGate);
            }
        });
    }

    /// <summary>
    /// Runs at the start of every frame (the runtime registers it): refreshes the progress of running
    /// requests, then completes those whose transfer has ended.
    /// </summary>
    internal void Pump()
    {
        foreach (var r in running) r.SnapshotProgress();
        while (finished.TryDequeue(out var item))
        {
            item.Request.Complete(item.Outcome);
            running.Remove(item.Request);
        }
    }

    /// <summary>
    /// Blocks until every transfer started so far has ended (so the next frame delivers them), or
    /// until the timeout. For tests only: the game itself never waits for the network.
    /// </summary>
    public bool WaitForPendingForTests(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (transferGate)
        {
            while (transfersInFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(transferGate, left)) return transfersInFlight == 0;
            }
            return true;
        }
    }

    /// <summary>Aborts every running request; those not yet delivered never complete.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var r in running.ToArray()) r.Abort();
        http?.Dispose();
    }

    // ---------------------------------------------------------------- transfers (thread pool)

    HttpClient Http => http ??= MakeHttpClient();

    static HttpClient MakeHttpClient()
    {
        var handler = new SocketsHttpHandler
        {
            // No tracing headers: the request carries only what the caller asked for.
            ActivityHeadersPropagator = null,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The timeout is ours (per request, whole transfer), not the client's.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    sealed class BodyTooLargeException(long cap) : Exception("Response body too large (the cap is " + cap + " bytes)");

    static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    async Task<WebOutcome> SendHttpAsync(WebRequest request, Uri uri, string method, byte[]? body,
        IReadOnlyList<KeyValuePair<string, string>>? headers, TimeSpan timeout, long cap)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(request.CancelToken);
        timer.CancelAfter(timeout);
        var token = timer.Token;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri);
            if (headers != null)
                foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
            if (body != null)
            {
                // A byte array gives a Content-Length; the body is never sent in chunks.
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(WebForm.ContentType);
            }
            using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            // The handler follows redirects up to its limit; one still standing is a loop (or one it may not follow).
            if (IsRedirect(code) && response.Headers.Location != null) return WebOutcome.Failed("Too many redirects");
            long expected = response.Content.Headers.ContentLength ?? -1;
            if (cap > 0 && expected > cap) return WebOutcome.Failed(new BodyTooLargeException(cap).Message);
            request.ReportProgress(0, expected);
            byte[] data = await ReadBodyAsync(request, response.Content, expected, cap, token).ConfigureAwait(false);

            var responseHeaders = CollectHeaders(response);
            if (code >= 400)
            {
                string status = "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + code;
                if (!string.IsNullOrEmpty(response.ReasonPhrase)) status += " " + response.ReasonPhrase;
                return new WebOutcome(code, status, WebRequestResult.ProtocolError, data, responseHeaders);
            }
            return new WebOutcome(code, "", WebRequestResult.Success, data, responseHeaders);
        }
        catch (OperationCanceledException) when (request.AbortRequested)
        {
            return WebOutcome.Failed("Request aborted");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return WebOutcome.Failed("Request timeout");
        }
        catch (HttpRequestException e)
        {
            return WebOutcome.Failed(TransportError(e));
        }
        catch (IOException)
        {
            return WebOutcome.Failed("Connection closed before the response was complete");
        }
        catch (BodyTooLargeException e)
        {
            return WebOutcome.Failed(e.Message);
        }
    }

    static async Task<byte[]> ReadBodyAsync(WebRequest request, HttpContent content, long expected, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream(expected > 0 && expected < int.MaxValue ? (int)expected : 0);
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (cap > 0 && buffer.Length + n > cap) throw new BodyTooLargeException(cap);
            buffer.Write(chunk, 0, n);
            request.ReportProgress(buffer.Length, expected);
        }
        return buffer.ToArray();
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) map[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) map[h.Key] = string.Join(", ", h.Value);
        return map;
    }

    static string TransportError(HttpRequestException e)
    {
        var socket = FindSocketError(e);
        if (e.HttpRequestError == HttpRequestError.NameResolutionError
            || socket is SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData)
            return "Cannot resolve destination host";
        return e.HttpRequestError switch
        {
            HttpRequestError.ResponseEnded => "Connection closed before the response was complete",
            HttpRequestError.InvalidResponse => "Invalid response from destination host",
            HttpRequestError.SecureConnectionError => "Secure connection failed",
            _ => "Cannot connect to destination host",
        };
    }

    static SocketError? FindSocketError(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is SocketException s) return s.SocketErrorCode;
        return null;
    }

    static async Task<WebOutcome> ReadFileAsync(WebRequest request, long cap)
    {
        string? path = FileUrl.ToLocalPath(request.Url);
        if (path == null) return WebOutcome.Failed("Cannot resolve destination host");
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 16 * 1024, useAsync: true);
            long length = stream.Length;
            if (cap > 0 && length > cap) return WebOutcome.Failed(new BodyTooLargeException(cap).Message);
            request.ReportProgress(0, length);
            var data = new byte[length];
            int read = 0;
            while (read < data.Length)
            {
                int n = await stream.ReadAsync(data.AsMemory(read), request.CancelToken).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
                request.ReportProgress(read, length);
            }
            if (read < data.Length) Array.Resize(ref data, read);
            return new WebOutcome(200, "", WebRequestResult.Success, data);
        }
        catch (OperationCanceledException)
        {
            return WebOutcome.Failed("Request aborted");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WebOutcome.Failed("File not found: " + path);
        }
        catch (UnauthorizedAccessException)
        {
            return WebOutcome.Failed("Cannot read file (access denied): " + path);
        }
        catch (IOException e)
        {
            return WebOutcome.Failed("Cannot read file: " + e.Message);
        }
    }
}
