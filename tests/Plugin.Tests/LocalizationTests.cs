using Carrom.Engine;

namespace QorvinPlugin.Tests;

public class LocalizationTests
{
    // Two columns per language; French leaves "later" empty and German is not in the table.
    const string Table =
        "id;English;;French;\n" +
        "2;Text;Note\n" +
        "ok;OK;en-ok;D'accord;fr-ok\n" +
        "later;Later;en-later;;fr-later\n" +
        " spaced ;Spaced;;Espacé;\n" +
        ";ignored;;ignored;\n";

    static LocalizationManager Load(string? table, string language)
    {
        using var host = new PluginHost(language: language, localization: table);
        return host.Manager.localization;
    }

    [Theory]
    [InlineData("French", "ok", "D'accord")]
    [InlineData("french", "ok", "D'accord")]        // language names match without regard to case
    [InlineData("French", "later", "Later")]        // an empty French cell falls back to English
    [InlineData("French", "spaced", "Espacé")]      // ids are trimmed
    [InlineData("French", "missing", "default")]    // neither language has it
    [InlineData("English", "later", "Later")]
    [InlineData("German", "ok", "OK")]              // not in the table: the first block is read
    [InlineData("Unknown", "later", "Later")]
    public void Lookups_go_device_language_then_English_then_the_default(string language, string id, string expected)
    {
        Assert.Equal(expected, Load(Table, language).GetText(id, "default"));
    }

    [Fact]
    public void Other_columns_are_kept_apart_and_a_value_of_another_type_falls_back()
    {
        var l = Load(Table, "French");
        Assert.Equal("fr-later", l.Get("later", "x", "Note"));
        Assert.Equal("en-ok", Load(Table, "English").Get("ok", "x", "Note"));
        Assert.Equal(7, l.Get("ok", 7, "Text"));            // a text is not an int
        Assert.Equal("x", l.Get("ok", "x", "NoSuchColumn"));
    }

    [Fact]
    public void A_table_with_Windows_line_ends_reads_like_one_with_line_feeds()
    {
        var l = Load(Table.Replace("\n", "\r\n"), "French");
        Assert.Equal("fr-later", l.Get("later", "x", "Note"));   // the last cell carries no carriage return
        Assert.Equal("Later", l.GetText("later", "x"));
        Assert.True(l.isReady);
    }

    [Theory]
    [InlineData("id;English\nx;Text\nok;OK\n")]                 // the column count is not a number
    [InlineData("id;English;;French;\n2;Text;Note\nok;OK;a;b\n")] // the French block is one cell short
    [InlineData("id;English\n1;Text\nok;OK\nok;Again\n")]       // an id twice
    [InlineData("id;English")]                                   // one line only
    public void A_broken_table_fails_whole_with_an_exception_report_and_every_lookup_gives_the_default(string table)
    {
        using var host = new PluginHost(language: "French", localization: table);
        var l = host.Manager.localization;
        Assert.False(l.isReady);
        Assert.Equal("Ok", l.GetText("ok", "Ok"));
        Assert.Contains(host.Runtime.Log.Recent, e => e.Level == LogLevel.Exception && e.Text.Contains(nameof(LocalizationFormatException)));
    }

    [Fact]
    public void Without_a_table_every_lookup_gives_the_default()
    {
        var l = Load(null, "French");
        Assert.False(l.isReady);
        Assert.Equal("Ok", l.GetText("ok", "Ok"));
        Assert.Equal("tap_text", l.GetText("tap_text"));
    }

    [Theory]
    [InlineData("english", 1)]
    [InlineData("FRENCH", 2)]
    [InlineData("id", 0)]
    [InlineData("German", -1)]
    public void IndexOf_counts_only_the_non_empty_header_cells(string language, int expected)
    {
        Assert.Equal(expected, LocalizationData.IndexOf(["id", "English", "", "", "French", ""], language));
    }

    // The shipped table: every text the plugin's dialogs show, in five languages.
    static readonly string ShippedTable = File.ReadAllText(Path.Combine(Repo.Assets, "Localization", "plugin_texts.csv"));

    public static TheoryData<string, string> Samples => new()
    {
        { "English", "Later" }, { "French", "Plus tard" }, { "German", "Später" }, { "Spanish", "Más tarde" }, { "Portuguese", "Mais tarde" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_shipped_table_answers_in_each_of_its_languages_with_no_id_left_to_English(string language, string later)
    {
        var l = Load(ShippedTable, language);
        Assert.True(l.isReady);
        Assert.Equal(later, l.GetText("later", "?"));
        var own = l.localizationData_2!.data[LocalizationData.TextColumn];
        var english = l.defLocalizationData!.data[LocalizationData.TextColumn];
        Assert.Empty(english.Keys.Except(own.Keys));
        foreach (var id in new[] { "ok", "later", "feedback", "enjoy", "tap_text", "parental_title", "feedback_title", "feedback_send" })
            Assert.True(own.ContainsKey(id), language + " has no text for " + id);
        Assert.DoesNotContain(own.Values.Cast<string>(), t => t != t.Trim() || t.Contains('\r'));
    }
}
