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

    public WebRequest Get(string url) => Send(url, "GET", null, null, MaxBodyBytes, null);

    public WebRequest Post(string url, WebForm form) => Send(url, "POST", form, null, MaxBodyBytes, null);

    /// <summary>A form POST with request headers of the caller's own (an Authorization header, say); file addresses ignore them.</summary>
    public WebRequest Post(string url, WebForm form, IReadOnlyList<KeyValuePair<string, string>> headers) => Send(url, "POST", form, headers, MaxBodyBytes, null);

    /// <summary>
    /// A GET whose body goes straight into <paramref name="filePath"/> (created or replaced) instead
    /// of memory, up to <paramref name="maxBodyBytes"/> (this download's own cap, in place of
    /// <see cref="MaxBodyBytes"/>). The file is left only after a success; <see cref="WebRequest.Bytes"/>
    /// stays empty and <see cref="WebRequest.DownloadedBytes"/> is the file's length. An error page
    /// is read into memory as for <see cref="Get"/>.
    /// </summary>
    public WebRequest Download(string url, string filePath, long maxBodyBytes) => Send(url, "GET", null, null, maxBodyBytes, filePath);

    /// <summary>
    /// A request of any method with a JSON body (none when <paramref name="json"/> is null) and
    /// headers of the caller's own: the calls of a JSON API. File addresses take only GET.
    /// </summary>
    public WebRequest SendJson(string url, string method, string? json, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Send(url, method, null, headers, MaxBodyBytes, null, json);

    WebRequest Send(string url, string method, WebForm? form, IReadOnlyList<KeyValuePair<string, string>>? headers, long cap, string? intoFile, string? json = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var request = new WebRequest(url, method);
        running.Add(request);
        var timeout = TimeoutSeconds > 0 ? TimeSpan.FromSeconds(TimeoutSeconds) : Timeout.InfiniteTimeSpan;

        Func<Task<WebOutcome>> work;
        if (FileUrl.IsFileUrl(url))
        {
            work = method == "GET"
                ? () => ReadFileAsync(request, cap, intoFile)
                : () => Task.FromResult(WebOutcome.Failed("Only GET is supported for file addresses"));
        }
        else if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            byte[]? body = json != null ? System.Text.Encoding.UTF8.GetBytes(json) : form?.Encode();
            string contentType = json != null ? JsonContentType : WebForm.ContentType;
            work = () => SendHttpAsync(request, uri, method, body, contentType, headers, timeout, cap, intoFile);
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
            // Redirects are followed here, so that each new address is checked before it is asked.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The timeout is ours (per request, whole transfer), not the client's.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    sealed class BodyTooLargeException(long cap) : Exception("Response body too large (the cap is " + cap + " bytes)");

    /// <summary>A failure the transfer ends with, its message the request's error as it stands.</summary>
    sealed class TransferException(string message) : Exception(message);

    static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    /// <summary>How many redirects one request follows.</summary>
    public const int MaxRedirects = 10;

    const string JsonContentType = "application/json; charset=utf-8";

    async Task<WebOutcome> SendHttpAsync(WebRequest request, Uri uri, string method, byte[]? body, string contentType,
        IReadOnlyList<KeyValuePair<string, string>>? headers, TimeSpan timeout, long cap, string? intoFile)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(request.CancelToken);
        timer.CancelAfter(timeout);
        var token = timer.Token;
        bool fileStarted = false;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var message = new HttpRequestMessage(new HttpMethod(method), uri);
                if (headers != null)
                    foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
                if (body != null)
                {
                    // A byte array gives a Content-Length; the body is never sent in chunks.
                    message.Content = new ByteArrayContent(body);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                }
                using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (IsRedirect(code) && response.Headers.NonValidated.TryGetValues("Location", out var locations))
                {
                    if (redirects == MaxRedirects) return WebOutcome.Failed("Too many redirects");
                    string location = locations.FirstOrDefault() ?? "";
                    if (!Uri.TryCreate(uri, location.Trim(), out var next)) return WebOutcome.Failed("Invalid redirect address");
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return WebOutcome.Failed("Redirect to a non-HTTP address refused");
                    // As browsers do: a 303, and a 301 or 302 of a POST, ask the new address with a GET
                    // and no body. The caller's own headers (a token) are for the first address only.
                    if (code == 303 || (code is 301 or 302 && method == "POST"))
                    {
                        method = "GET";
                        body = null;
                    }
                    headers = null;
                    uri = next;
                    continue;
                }
                long expected = ContentLength(response);
                if (cap > 0 && expected > cap) return WebOutcome.Failed(new BodyTooLargeException(cap).Message);
                request.ReportProgress(0, expected);

                var responseHeaders = CollectHeaders(response);
                if (code >= 400)
                {
                    byte[] page = await ReadBodyAsync(request, response.Content, expected, cap, null, token).ConfigureAwait(false);
                    string status = "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + code;
                    if (!string.IsNullOrEmpty(response.ReasonPhrase)) status += " " + response.ReasonPhrase;
                    return new WebOutcome(code, status, WebRequestResult.ProtocolError, page, responseHeaders);
                }
                if (intoFile == null)
                    return new WebOutcome(code, "", WebRequestResult.Success,
                        await ReadBodyAsync(request, response.Content, expected, cap, null, token).ConfigureAwait(false), responseHeaders);
                fileStarted = true;
                long length;
                await using (var file = new FileStream(intoFile, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true))
                {
                    await ReadBodyAsync(request, response.Content, expected, cap, file, token).ConfigureAwait(false);
                    length = file.Length;
                }
                fileStarted = false;
                return new WebOutcome(code, "", WebRequestResult.Success, [], responseHeaders, length);
            }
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
        catch (IOException) when (!fileStarted)
        {
            return WebOutcome.Failed("Connection closed before the response was complete");
        }
        catch (IOException e)
        {
            return WebOutcome.Failed(e is FileNotFoundException or DirectoryNotFoundException ? "Cannot write the file: " + e.Message : "Connection closed or file not written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return WebOutcome.Failed("Cannot write the file: " + e.Message);
        }
        catch (Exception e) when (e is BodyTooLargeException or TransferException)
        {
            return WebOutcome.Failed(e.Message);
        }
        finally
        {
            if (fileStarted) TryDelete(intoFile!);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The announced body length, -1 when none is announced; a Content-Length that is not one whole number of bytes fails the transfer.</summary>
    static long ContentLength(HttpResponseMessage response)
    {
        if (!response.Content.Headers.NonValidated.TryGetValues("Content-Length", out var values)) return -1;
        long length = -1;
        foreach (string raw in values)
            foreach (string part in raw.Split(','))
            {
                string text = part.Trim();
                if (text.Length == 0 || text.Length > 18 || !text.All(char.IsAsciiDigit)
                    || (length >= 0 && long.Parse(text, System.Globalization.CultureInfo.InvariantCulture) != length))
                    throw new TransferException("Invalid Content-Length in the response");
                length = long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            }
        return length;
    }

    /// <summary>
    /// The body into memory (an announced length gets one array of that size, filled in place) or,
    /// with <paramref name="into"/>, copied there chunk by chunk; never more than the cap or than announced.
    /// </summary>
    static async Task<byte[]> ReadBodyAsync(WebRequest request, HttpContent content, long expected, long cap, Stream? into, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = new byte[64 * 1024];
        if (into == null && expected >= 0 && expected <= Array.MaxLength)
        {
            var data = new byte[expected];
            int read = 0;
            while (read < data.Length)
            {
                int got = await stream.ReadAsync(data.AsMemory(read), token).ConfigureAwait(false);
                if (got == 0) throw new TransferException("Connection closed before the response was complete");
                read += got;
                request.ReportProgress(read, expected);
            }
            return data;
        }
        var buffer = into == null ? new MemoryStream() : null;
        long total = 0;
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (cap > 0 && total + n > cap) throw new BodyTooLargeException(cap);
            if (buffer != null) buffer.Write(chunk, 0, n);
            else await into!.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
            total += n;
            request.ReportProgress(total, expected);
        }
        if (expected >= 0 && total != expected) throw new TransferException("Connection closed before the response was complete");
        return buffer?.ToArray() ?? [];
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
            HttpRequestError.ConfigurationLimitExceeded => "Response headers too long",
            _ => "Cannot connect to destination host",
        };
    }

    static SocketError? FindSocketError(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is SocketException s) return s.SocketErrorCode;
        return null;
    }

    static async Task<WebOutcome> ReadFileAsync(WebRequest request, long cap, string? intoFile)
    {
        string? path = FileUrl.ToLocalPath(request.Url);
        if (path == null) return WebOutcome.Failed("Cannot resolve destination host");
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 16 * 1024, useAsync: true);
            long length = stream.Length;
            if (cap > 0 && length > cap) return WebOutcome.Failed(new BodyTooLargeException(cap).Message);
            request.ReportProgress(0, length);
            if (intoFile != null)
            {
                try
                {
                    await using var file = new FileStream(intoFile, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
                    await stream.CopyToAsync(file, request.CancelToken).ConfigureAwait(false);
                    length = file.Length;
                }
                catch
                {
                    TryDelete(intoFile);
                    throw;
                }
                request.ReportProgress(length, length);
                return new WebOutcome(200, "", WebRequestResult.Success, [], null, length);
            }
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
