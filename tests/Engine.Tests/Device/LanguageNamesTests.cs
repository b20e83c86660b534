/*
 * Checks the mapping from locale tags and cultures to the engine's language names. The tags come
 * in two spellings, with hyphens and in the POSIX form with underscores, an encoding after a dot
 * or a modifier after an at sign, and both must give the same names.
 */
using System.Globalization;

namespace Carrom.Engine.Tests.Device;

public class LanguageNamesTests
{
    /// <summary>
    /// Chinese is the one language here split by script or region: CN, SG and Hans give the
    /// simplified name, TW and Hant the traditional one, and a bare "zh" the general one. Elsewhere
    /// several codes share a name, such as "nb" and "nn", or "sr" and "hr". Unlisted languages, the
    /// C and POSIX locales, empty text and null give "Unknown".
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("fr-CA", "French")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("es-419", "Spanish")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("it", "Italian")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ko_KR.UTF-8", "Korean")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh_SG.GB2312", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("ar-EG", "Arabic")]
    [InlineData("nl-BE", "Dutch")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("pl", "Polish")]
    [InlineData("sv-FI", "Swedish")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("nn", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("iw", "Hebrew")]
    [InlineData("id-ID", "Indonesian")]
    [InlineData("eu-ES", "Basque")]
    [InlineData("fo", "Faroese")]
    [InlineData("uk-UA", "Ukrainian")]
    [InlineData("vi", "Vietnamese")]
    [InlineData("C", "Unknown")]
    [InlineData("C.UTF-8", "Unknown")]
    [InlineData("POSIX", "Unknown")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Locale_tags_map_to_the_engine_language_names(string? tag, string name) =>
        Assert.Equal(name, LanguageNames.FromTag(tag));

    [Fact]
    public void Every_known_culture_maps_to_a_listed_name()
    {
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
            Assert.Contains(LanguageNames.FromCulture(culture), LanguageNames.All);
        // The loop would also pass if every culture gave the same listed name, so one exact result
        // is checked too.
        Assert.Equal("French", LanguageNames.FromCulture(CultureInfo.GetCultureInfo("fr-FR")));
    }
}
