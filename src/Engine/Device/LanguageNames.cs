using System.Globalization;

namespace Carrom.Engine;

/// <summary>
/// The engine's names of the system language ("English", "French", "ChineseSimplified", ...),
/// from a culture or a locale tag such as "pt-BR" or "pt_BR.UTF-8".
/// </summary>
public static class LanguageNames
{
    public const string Unknown = "Unknown";

    /// <summary>Every name the engine reports.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish",
        "Dutch", "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew",
        "Hungarian", "Icelandic", "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian",
        "Norwegian", "Polish", "Portuguese", "Romanian", "Russian", "SerboCroatian", "Slovak", "Slovenian",
        "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese", "ChineseSimplified",
        "ChineseTraditional", Unknown,
    ];

    // By the language subtag (ISO 639-1, with a few old or sibling codes).
    static readonly Dictionary<string, string> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch",
        ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["mo"] = "Romanian", ["ru"] = "Russian",
        ["sh"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    public static string FromCulture(CultureInfo culture) => FromTag(culture.Name);

    /// <summary>
    /// The name for a BCP 47 tag or a POSIX locale ("zh_TW.UTF-8@x"); "Unknown" for "C", "POSIX",
    /// an empty tag or a language outside the list.
    /// </summary>
    public static string FromTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return Unknown;
        string t = tag.Trim();
        int cut = t.IndexOfAny(['.', '@']);
        if (cut >= 0) t = t[..cut];
        var parts = t.Split('-', '_');
        string language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase)) return ChineseFrom(parts);
        return ByCode.TryGetValue(language, out var name) ? name : Unknown;
    }

    /// <summary>
    /// The desktop's language: the UI culture, or, when that is the invariant culture (as under
    /// LANG=C or without ICU data), the first usable of LC_ALL, LC_MESSAGES and LANG.
    /// </summary>
    public static string FromSystem()
    {
        string fromCulture = FromCulture(CultureInfo.CurrentUICulture);
        if (fromCulture != Unknown || CultureInfo.CurrentUICulture.Name.Length > 0) return fromCulture;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value)) continue;
            return FromTag(value);
        }
        return Unknown;
    }

    static string ChineseFrom(string[] parts)
    {
        foreach (var p in parts.Skip(1))
        {
            switch (p.ToUpperInvariant())
            {
                case "HANS": case "CN": case "SG": case "CHS": return "ChineseSimplified";
                case "HANT": case "TW": case "HK": case "MO": case "CHT": return "ChineseTraditional";
            }
        }
        return "Chinese";
    }
}
