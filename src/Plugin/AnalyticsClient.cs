using System.Collections.Concurrent;
using System.Buffers;
using System.Text;
using System.Text.Json;
using Carrom.Engine;

namespace QorvinPlugin;

public enum AnalyticsLogLevel { None, Error, Warning, Info, Debug, All }

/// <summary>What the analytics client says about each call; the front ignores it.</summary>
public enum AnalyticsStatus { Recorded, NotStarted, InvalidArgument }

/// <summary>One recorded event or error report.</summary>
public sealed record AnalyticsRecord(DateTime Utc, string Name, IReadOnlyDictionary<string, string> Parameters, bool Timed, bool IsError);

/// <summary>
/// The analytics client. Every event is appended as one JSON line (UTC time, name, parameters,
/// timed flag) to analytics.jsonl in the data folder. When a collector address is set, events are
/// also posted to it in batches from a background task, so a frame never waits on the network;
/// the file keeps every event whatever the collector does.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    static readonly UTF8Encoding NoBom = new(false);
    readonly string? filePath;
    readonly string collectorUrl;
    readonly DebugLog log;
    readonly List<AnalyticsRecord> recorded = new();
    readonly BlockingCollection<string> outbox = new();
    readonly Task? sender;
    readonly object fileGate = new();

    public AnalyticsClient(string? filePath, string collectorUrl, DebugLog log)
    {
        this.filePath = filePath;
        this.collectorUrl = collectorUrl;
        this.log = log;
        if (string.IsNullOrEmpty(collectorUrl)) return;
        if (Uri.TryCreate(collectorUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            sender = Task.Run(SendLoop);
        else
            log.Error("analytics: the collector address is not an http or https address; nothing is posted and events stay in the local file");
    }

    public bool Started { get; private set; }
    public AnalyticsLogLevel LogLevel { get; private set; } = AnalyticsLogLevel.Error;

    /// <summary>Every event and error recorded in this run, in order.</summary>
    public IReadOnlyList<AnalyticsRecord> Recorded { get { lock (recorded) return recorded.ToArray(); } }

    public AnalyticsStatus Start(string apiKey)
    {
        if (string.IsNullOrEmpty(apiKey)) return AnalyticsStatus.InvalidArgument;
        Started = true;
        return AnalyticsStatus.Recorded;
    }

    public AnalyticsStatus SetLogLevel(AnalyticsLogLevel level)
    {
        LogLevel = level;
        return AnalyticsStatus.Recorded;
    }

    public AnalyticsStatus ReportError(string id, string message, object? context) =>
        Record(new AnalyticsRecord(DateTime.UtcNow, id, new Dictionary<string, string> { ["message"] = message }, false, true));

    public AnalyticsStatus LogEvent(string name) => LogEvent(name, new Dictionary<string, string>());

    public AnalyticsStatus LogEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        Record(new AnalyticsRecord(DateTime.UtcNow, name, new Dictionary<string, string>(parameters), false, false));

    public AnalyticsStatus LogEvent(string name, bool timed) =>
        Record(new AnalyticsRecord(DateTime.UtcNow, name, new Dictionary<string, string>(), timed, false));

    AnalyticsStatus Record(AnalyticsRecord r)
    {
        // Events before Start are kept as well: the front forwards them whatever the client's state.
        lock (recorded) recorded.Add(r);
        string line = ToJsonLine(r);
        if (filePath != null)
        {
            try
            {
                lock (fileGate) File.AppendAllText(filePath, line + "\n", NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Info("analytics: cannot write " + filePath + ": " + e.Message);
            }
        }
        if (sender != null && !outbox.IsAddingCompleted) outbox.Add(line);
        return Started ? AnalyticsStatus.Recorded : AnalyticsStatus.NotStarted;
    }

    public static string ToJsonLine(AnalyticsRecord r)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", r.Utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", r.Name);
            w.WriteStartObject("parameters");
            foreach (var (k, v) in r.Parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteBoolean("timed", r.Timed);
            if (r.IsError) w.WriteBoolean("error", true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The most of a collector's answer the client reads: it needs only the status, and a few words of a refusal for the log.</summary>
    public const int MaxAnswerBytes = 4 * 1024;

    /// <summary>How much of an answer or error the log line quotes.</summary>
    public const int ExcerptChars = 120;

    /// <summary>A collector's text as the log quotes it: printable ASCII only (anything else as '?'), one line, cut short.</summary>
    public static string Excerpt(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, ExcerptChars + 1));
        foreach (char c in text)
        {
            if (sb.Length == ExcerptChars) return sb.Append('…').ToString();
            sb.Append(c is >= ' ' and <= '~' ? c : c is '\r' or '\n' or '\t' ? ' ' : '?');
        }
        return sb.ToString().Trim();
    }

    async Task SendLoop()
    {
        // Made only where events are posted: without a collector the HTTP stack is never loaded.
        // Its answers are read by hand up to a small cap; the header cap keeps an endless header out too.
        using var http = new HttpClient(new SocketsHttpHandler { MaxResponseHeadersLength = 16 })
        {
            Timeout = TimeSpan.FromSeconds(30),
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        var batch = new List<string>();
        while (!outbox.IsCompleted)
        {
            batch.Clear();
            try
            {
                if (!outbox.TryTake(out var first, 2000)) continue;
                batch.Add(first);
                while (batch.Count < 50 && outbox.TryTake(out var more)) batch.Add(more);
                using var content = new StringContent(string.Join("\n", batch) + "\n", Encoding.UTF8, "application/x-ndjson");
                using var request = new HttpRequestMessage(HttpMethod.Post, collectorUrl) { Content = content };
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    string answer = await ReadAnswerAsync(response).ConfigureAwait(false);
                    log.Info("analytics: the collector answered " + (int)response.StatusCode + (answer.Length > 0 ? " (" + answer + ")" : "") + "; events stay in the local file");
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or NotSupportedException or IOException)
            {
                log.Info("analytics: the collector could not be reached (" + Excerpt(e.Message) + "); events stay in the local file");
            }
        }
    }

    /// <summary>At most <see cref="MaxAnswerBytes"/> of the answer, as an excerpt; the rest is never read.</summary>
    static async Task<string> ReadAnswerAsync(HttpResponseMessage response)
    {
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[MaxAnswerBytes];
        int read = 0, n;
        while (read < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(read)).ConfigureAwait(false)) > 0) read += n;
        return Excerpt(Encoding.UTF8.GetString(buffer, 0, read));
    }

    public void Dispose()
    {
        outbox.CompleteAdding();
        sender?.Wait(TimeSpan.FromSeconds(2));
    }
}
