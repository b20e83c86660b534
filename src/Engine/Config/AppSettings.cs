namespace Carrom.Engine;

/// <summary>Deployment settings: string values by key.</summary>
public sealed class AppSettings
{
    readonly Dictionary<string, string> values;

    public AppSettings(IDictionary<string, string>? values = null) =>
        this.values = values == null ? new() : new Dictionary<string, string>(values);

    public string Get(string key, string defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
}
