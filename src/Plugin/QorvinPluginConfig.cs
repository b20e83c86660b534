using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// The plugin's configuration as static names: each reads the configuration of the current
/// runtime (<see cref="PluginState.Config"/>). Addresses, the analytics key and the feedback
/// mailbox are deployment settings: each has a default and can be changed in settings.json or the
/// environment (see <see cref="PluginConfig.From"/>). The analytics key is never written to the log.
/// </summary>
public static class QorvinPluginConfig
{
    public const string DefaultAnalyticsKey = "QT4MBR7XKDN2WLPF8HZC";

    static PluginConfig Config => PluginState.Current.Config;

    /// <summary>Analytics service key for Android builds (setting "analyticsKeyAndroid").</summary>
    public static string ANALYTICS_KEY_ANDROID => Config.ANALYTICS_KEY_ANDROID;

    /// <summary>Analytics service key for iOS builds (setting "analyticsKeyIos").</summary>
    public static string ANALYTICS_KEY_IOS => Config.ANALYTICS_KEY_IOS;

    public static string SERVER_URL => Config.SERVER_URL;
    public static string XML_URL => Config.XML_URL;
    public static string VERSION_URL => Config.VERSION_URL;
    public static string APP_STORE_URL => Config.APP_STORE_URL;
    public static string PRIVACY_POLICY_URL => Config.PRIVACY_POLICY_URL;
    public static string TERMS_OF_SERVICE_URL => Config.TERMS_OF_SERVICE_URL;
    public const string REFERRER_NAME = "Brindlewick_Skelvan";
    /// <summary>The resource path of the localisation table (assets/Localization/plugin_texts.csv).</summary>
    public const string LOCALIZATION_TABLE = "Localization/plugin_texts";
    public static string FEEDBACK_URL => Config.FEEDBACK_URL;
    public static string FEEDBACK_MAIL => Config.FEEDBACK_MAIL;

    /// <summary>Address that analytics events are posted to in batches; empty keeps them in the local file only (setting "analyticsCollectorUrl").</summary>
    public static string ANALYTICS_COLLECTOR_URL => Config.ANALYTICS_COLLECTOR_URL;

    /// <summary>The shipped sample of the cross-promotion, under the assets folder.</summary>
    public const string SampleMoreAppsFolder = "MoreApps";

    /// <summary>
    /// Takes the deployment values of a runtime from its settings; absent settings keep the defaults.
    /// Without "xmlUrl" or "versionUrl", the cross-promotion reads the sample catalogue and version
    /// file shipped in the assets folder, through "file://" addresses.
    /// </summary>
    public static void Load(Runtime runtime) =>
        PluginState.Of(runtime).Config = PluginConfig.From(runtime.Settings, runtime.Log, runtime.Resources.AssetsFolder);

    /// <summary>The "file://" address of a file of the shipped cross-promotion sample.</summary>
    public static string SampleAddress(string assetsFolder, string file) =>
        new Uri(Path.Combine(Path.GetFullPath(assetsFolder), SampleMoreAppsFolder, file)).AbsoluteUri;
}

/// <summary>One runtime's plugin configuration; immutable once made.</summary>
public sealed record PluginConfig
{
    public static PluginConfig Defaults { get; } = new();

    public string ANALYTICS_KEY_ANDROID { get; init; } = QorvinPluginConfig.DefaultAnalyticsKey;
    public string ANALYTICS_KEY_IOS { get; init; } = QorvinPluginConfig.DefaultAnalyticsKey;
    public string SERVER_URL { get; init; } = "https://www.carrom-puzzle.example/";
    public string XML_URL { get; init; } = "https://promo.carrom-puzzle.example/xmlForThumbs/moreApps.xml";
    public string VERSION_URL { get; init; } = "https://promo.carrom-puzzle.example/versionInfo/version.txt";
    public string APP_STORE_URL { get; init; } = "https://store.carrom-puzzle.example/details?id=com.carrompuzzle.game";
    public string PRIVACY_POLICY_URL { get; init; } = "https://www.carrom-puzzle.example/privacy";
    public string TERMS_OF_SERVICE_URL { get; init; } = "https://www.carrom-puzzle.example/terms";
    public string FEEDBACK_URL { get; init; } = "https://www.carrom-puzzle.example/feedback";
    public string FEEDBACK_MAIL { get; init; } = "support@carrom-puzzle.example";
    public string ANALYTICS_COLLECTOR_URL { get; init; } = "";

    /// <summary>The sites the connectivity check asks, in order (setting "connectivityProbeUrls": addresses separated by spaces or commas).</summary>
    public IReadOnlyList<string> CONNECTIVITY_PROBE_URLS { get; init; } =
        ["https://www.carrom-puzzle.example/ping", "https://promo.carrom-puzzle.example/ping", "https://store.carrom-puzzle.example/ping"];

    /// <summary>The largest asset pack taken, as a file and unpacked (setting "assetPackMaxBytes", default 100 MiB).</summary>
    public long ASSET_PACK_MAX_BYTES { get; init; } = 100L * 1024 * 1024;

    /// <summary>
    /// The values from the app's settings; absent settings keep the defaults. Given the assets
    /// folder, the cross-promotion addresses default to the sample shipped there.
    /// </summary>
    public static PluginConfig From(AppSettings settings, DebugLog? log = null, string? assetsFolder = null)
    {
        var d = Defaults;
        return new PluginConfig
        {
            ANALYTICS_KEY_ANDROID = settings.Get("analyticsKeyAndroid", d.ANALYTICS_KEY_ANDROID),
            ANALYTICS_KEY_IOS = settings.Get("analyticsKeyIos", d.ANALYTICS_KEY_IOS),
            SERVER_URL = settings.Get("serverUrl", d.SERVER_URL),
            XML_URL = settings.Get("xmlUrl", assetsFolder == null ? d.XML_URL : QorvinPluginConfig.SampleAddress(assetsFolder, "moreApps.xml")),
            VERSION_URL = settings.Get("versionUrl", assetsFolder == null ? d.VERSION_URL : QorvinPluginConfig.SampleAddress(assetsFolder, "version.txt")),
            APP_STORE_URL = settings.Get("appStoreUrl", d.APP_STORE_URL),
            PRIVACY_POLICY_URL = settings.Get("privacyPolicyUrl", d.PRIVACY_POLICY_URL),
            TERMS_OF_SERVICE_URL = settings.Get("termsOfServiceUrl", d.TERMS_OF_SERVICE_URL),
            FEEDBACK_URL = settings.Get("feedbackUrl", d.FEEDBACK_URL),
            FEEDBACK_MAIL = settings.Get("feedbackMail", d.FEEDBACK_MAIL),
            ANALYTICS_COLLECTOR_URL = settings.Get("analyticsCollectorUrl", d.ANALYTICS_COLLECTOR_URL),
            CONNECTIVITY_PROBE_URLS = settings.Has("connectivityProbeUrls")
                ? settings.Get("connectivityProbeUrls", "").Split([' ', ',', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries)
                : d.CONNECTIVITY_PROBE_URLS,
            ASSET_PACK_MAX_BYTES = PositiveLong(settings, "assetPackMaxBytes", d.ASSET_PACK_MAX_BYTES, log),
        };
    }

    static long PositiveLong(AppSettings settings, string key, long defaultValue, DebugLog? log)
    {
        if (!settings.Has(key)) return defaultValue;
        string text = settings.Get(key, "");
        if (long.TryParse(text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v) && v > 0) return v;
        log?.Info("The setting " + key + " is not a whole number of bytes above 0; " + defaultValue + " is used.");
        return defaultValue;
    }
}

/// <summary>Layout constants of the plugin.</summary>
public static class Constants
{
    /// <summary>Pixels per world unit.</summary>
    public const float PPU = 100f;
}
