using System.Text;
using System.Text.Json;

namespace Carrom.Engine;

/// <summary>
/// Deployment settings (server addresses, keys, mailboxes): string values by key from a flat JSON
/// object of strings, usually settings.json beside the program. An environment variable named
/// CARROM_ plus the key upper-cased, with every other character than a letter or digit turned into
/// an underscore, overrides the file ("analyticsCollectorUrl" → CARROM_ANALYTICSCOLLECTORURL).
/// Values are never written to the log: some of them are keys.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "CARROM_";

    readonly Dictionary<string, string> values;
    readonly Func<string, string?>? environment;

    /// <param name="values">The file's values.</param>
    /// <param name="environment">Looks up an environment variable by name; null ignores the environment.</param>
    public AppSettings(IReadOnlyDictionary<string, string>? values = null, Func<string, string?>? environment = null)
    {
        this.values = values == null ? new Dictionary<string, string>() : new Dictionary<string, string>(values);
        this.environment = environment;
    }

    /// <summary>No values and no environment: every key reads as its default (tests, tools).</summary>
    public static AppSettings Empty { get; } = new();

    /// <summary>The values that came from the file (before environment overrides).</summary>
    public IReadOnlyDictionary<string, string> FileValues => values;

    /// <summary>The environment variable's value, else the file's, else <paramref name="defaultValue"/>.</summary>
    public string Get(string key, string defaultValue)
    {
        if (environment?.Invoke(EnvironmentName(key)) is { } fromEnv) return fromEnv;
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool Has(string key) => environment?.Invoke(EnvironmentName(key)) != null || values.ContainsKey(key);

    /// <summary>The environment variable that overrides a key.</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length);
        foreach (char c in key.ToUpperInvariant())
            sb.Append(c is >= 'A' and <= 'Z' or >= '0' and <= '9' ? c : '_');
        return sb.ToString();
    }

    /// <summary>Keys of the file whose values are not strings (and so were left out).</summary>
    public IReadOnlyList<string> UnreadableKeys { get; private init; } = [];

    /// <summary>
    /// Reads a settings file and overlays the process environment. A missing file gives no file
    /// values; a broken one is reported on the log and ignored; a value that is not a string is
    /// reported by its key and skipped.
    /// </summary>
    public static AppSettings Load(string path, DebugLog log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        AppSettings settings;
        try
        {
            settings = Read(path, environment);
        }
        catch (SettingsReadException e)
        {
            log.Error(e.Message + "; using the defaults.");
            return new AppSettings(null, environment);
        }
        foreach (string key in settings.UnreadableKeys)
            log.Error("The deployment setting " + key + " in " + path + " is not a string; it is ignored.");
        return settings;
    }

    /// <summary>
    /// Reads a settings file strictly, for a program that must not run on a file it cannot read:
    /// a missing file gives no file values, a file that cannot be read or parsed throws, and keys
    /// whose values are not strings are listed in <see cref="UnreadableKeys"/>.
    /// </summary>
    /// <exception cref="SettingsReadException">The file exists and cannot be read as settings; the message names it and why.</exception>
    public static AppSettings Read(string path, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!File.Exists(path)) return new AppSettings(null, environment);
        try
        {
            var (values, unreadable) = Parse(File.ReadAllText(path));
            return new AppSettings(values, environment) { UnreadableKeys = unreadable };
        }
        // InvalidOperationException: an escape that makes no string, such as a lone surrogate.
        // DecoderFallbackException: bytes that are not UTF-8 (ArgumentException below covers it).
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // The message of a JSON error names the line and position, never the text around it.
            string why = e is InvalidOperationException ? "it holds an escape that makes no text, such as a lone surrogate" : e.Message;
            throw new SettingsReadException("The deployment settings in " + path + " could not be read (" + why + ")");
        }
    }

    static (Dictionary<string, string> Values, List<string> Unreadable) Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var result = new Dictionary<string, string>();
        var unreadable = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
            else unreadable.Add(p.Name);
        }
        return (result, unreadable);
    }
}

/// <summary>A settings file that exists and cannot be read; the message says which and why, never a value.</summary>
public sealed class SettingsReadException(string message) : Exception(message);
