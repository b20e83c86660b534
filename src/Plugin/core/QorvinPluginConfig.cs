using Carrom.Engine;

namespace QorvinPlugin;

/// <summary>
/// The plugin's configuration. Addresses, the analytics key and the feedback mailbox are
/// deployment settings: each has a default here and can be changed in settings.json or the
/// environment (see <see cref="Load"/>). The analytics key is never written to the log.
/// </summary>
public static class QorvinPluginConfig
{
    public const string DefaultAnalyticsKey = "QT4MBR7XKDN2WLPF8HZC";

    /// <summary>Analytics service key for Android builds (setting "analyticsKeyAndroid").</summary>
    public static string ANALYTICS_KEY_ANDROID { get; private set; } = DefaultAnalyticsKey;

    /// <summary>Analytics service key for iOS builds (setting "analyticsKeyIos").</summary>
    public static string ANALYTICS_KEY_IOS { get; private set; } = DefaultAnalyticsKey;

    public static string SERVER_URL { get; private set; } = "https://www.carrom-puzzle.example/";
    public static string XML_URL { get; private set; } = "https://promo.carrom-puzzle.example/xmlForThumbs/moreApps.xml";
    public static string VERSION_URL { get; private set; } = "https://promo.carrom-puzzle.example/versionInfo/version.txt";
    public static string APP_STORE_URL { get; private set; } = "https://store.carrom-puzzle.example/details?id=com.carrompuzzle.game";
    public static string PRIVACY_POLICY_URL { get; private set; } = "https://www.carrom-puzzle.example/privacy";
    public static string TERMS_OF_SERVICE_URL { get; private set; } = "https://www.carrom-puzzle.example/terms";
    public const string REFERRER_NAME = "Brindlewick_Skelvan";
    public const string LOCALIZATION_FILE = "testFile";
    public static string FEEDBACK_URL { get; private set; } = "https://www.carrom-puzzle.example/feedback";
    public static string FEEDBACK_MAIL { get; private set; } = "support@carrom-puzzle.example";

    /// <summary>Address that analytics events are posted to in batches; empty keeps them in the local file only (setting "analyticsCollectorUrl").</summary>
    public static string ANALYTICS_COLLECTOR_URL { get; private set; } = "";

    /// <summary>The shipped sample of the cross-promotion, under the assets folder.</summary>
    public const string SampleMoreAppsFolder = "MoreApps";

    /// <summary>
    /// Takes the deployment values from the app's settings; absent settings keep the defaults.
    /// Without "xmlUrl" or "versionUrl", the cross-promotion reads the sample catalogue and version
    /// file shipped in the assets folder, through "file://" addresses.
    /// </summary>
    public static void Load(AppSettings settings, string? assetsFolder = null)
    {
        ANALYTICS_KEY_ANDROID = settings.Get("analyticsKeyAndroid", DefaultAnalyticsKey);
        ANALYTICS_KEY_IOS = settings.Get("analyticsKeyIos", DefaultAnalyticsKey);
        SERVER_URL = settings.Get("serverUrl", SERVER_URL);
        XML_URL = settings.Get("xmlUrl", assetsFolder == null ? XML_URL : SampleAddress(assetsFolder, "moreApps.xml"));
        VERSION_URL = settings.Get("versionUrl", assetsFolder == null ? VERSION_URL : SampleAddress(assetsFolder, "version.txt"));
        APP_STORE_URL = settings.Get("appStoreUrl", APP_STORE_URL);
        PRIVACY_POLICY_URL = settings.Get("privacyPolicyUrl", PRIVACY_POLICY_URL);
        TERMS_OF_SERVICE_URL = settings.Get("termsOfServiceUrl", TERMS_OF_SERVICE_URL);
        FEEDBACK_URL = settings.Get("feedbackUrl", FEEDBACK_URL);
        FEEDBACK_MAIL = settings.Get("feedbackMail", FEEDBACK_MAIL);
        ANALYTICS_COLLECTOR_URL = settings.Get("analyticsCollectorUrl", "");
    }

    /// <summary>The "file://" address of a file of the shipped cross-promotion sample.</summary>
    public static string SampleAddress(string assetsFolder, string file) =>
        new Uri(Path.Combine(Path.GetFullPath(assetsFolder), SampleMoreAppsFolder, file)).AbsoluteUri;
}

/// <summary>Layout constants of the plugin.</summary>
public static class Constants
{
    /// <summary>Pixels per world unit.</summary>
    public const float PPU = 100f;
}
