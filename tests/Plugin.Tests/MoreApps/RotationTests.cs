/*
 * Checks how thumbnail entries become a weighted rotation, and how the bottom icons are drawn. The
 * tests share one path: the constructor runs the plugin's start-up to its end with no server
 * behind it, then Load puts a catalogue built in memory into MoreAppsThumb and has it parsed and
 * shuffled. After that a test reads the resulting slots, or asks GetXmlContent for the entry due
 * at the stored "index". Replacing the random source with a seeded one makes each order and draw
 * repeatable.
 */
using System.Globalization;
using System.Text;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>The parse of thumbnail entries, the weighted rotation and the draw of the bottom icons.</summary>
public class RotationTests : IDisposable
{
    /// <summary>
    /// With no server the settings point at an address where each fetch fails, so the entries under
    /// test come only from Load.
    /// </summary>
    readonly PromoHost host = new(null);

    /// <summary>
    /// Start-up has to end first, or its own handling of the failed fetches could run in between a
    /// test's steps.
    /// </summary>
    public RotationTests() => host.SettleStartup();

    public void Dispose() => host.Dispose();

    MoreAppsThumb Thumb => host.Thumb;

    /// <summary>
    /// Feeds catalogue text through the plugin's own parse. The random source must be set before
    /// DownloadXmlContents, because that call also shuffles the slots.
    /// </summary>
    void Load(string xml, int seed = 1)
    {
        Thumb.catalogue = MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml));
        Thumb.random = new Random(seed);
        Thumb.DownloadXmlContents();
    }

    /// <summary>
    /// Builds one valid entry. The name ends the click link, so a test can tell entries apart by
    /// the last character of that link.
    /// </summary>
    static string Img(string priority, string scale = "0.12", string align = "bottomright", string name = "a") =>
        $"<Img priority=\"{priority}\" scale=\"{scale}\" Align=\"{align}\" Imagelink=\"https://x.example/{name}.png\" ImageClicklink=\"https://x.example/{name}\"/>";

    /// <summary>
    /// Priorities 3, 1 and 2 add up to 6 slots, and each slot holds the priority of its entry, not
    /// its position, hence 1, 2, 2, 3, 3, 3 once sorted. Shuffling again from a fresh seed 42 must
    /// repeat the order Load produced.
    /// </summary>
    [Fact]
    public void Each_entry_owns_as_many_slots_as_its_priority_and_the_same_seed_gives_the_same_order()
    {
        Load("<LOAD>" + Img("3", name: "a") + Img("1", name: "b") + Img("2", name: "c") + "</LOAD>", seed: 42);
        Assert.Equal(6, Thumb.totalDisplay);
        Assert.Equal([1, 2, 2, 3, 3, 3], Thumb.priorities.Order());
        var first = Thumb.priorities.ToArray();
        Thumb.random = new Random(42);
        Thumb.InitializePrioritiesArray();
        Assert.Equal(first, Thumb.priorities);
        // Over many seeds every slot order turns up: the shuffle is not stuck.
        var orders = Enumerable.Range(0, 300).Select(s => { Thumb.random = new Random(s); Thumb.InitializePrioritiesArray(); return string.Join(",", Thumb.priorities); }).Distinct().Count();
        Assert.Equal(60, orders); // 6! / (3! 1! 2!)
    }

    /// <summary>
    /// The slots hold 3, 3, 3, 1, 1 in some order. A slot value of 1 matches b before c, so b is
    /// shown for both of those slots: a three times, b twice, c not at all.
    /// </summary>
    [Fact]
    public void The_due_entry_is_found_by_priority_so_a_later_entry_of_the_same_priority_is_never_shown()
    {
        Load("<LOAD>" + Img("3", name: "a") + Img("1", name: "b") + Img("1", name: "c") + "</LOAD>");
        Assert.Equal(5, Thumb.totalDisplay);
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Sets the rotation position by hand, so the five slots are visited once each whatever
            // the shuffle gave.
            host.Runtime.Prefs.SetInt("index", i);
            shown.Add(Thumb.GetXmlContent()!.buttonClickLink[^1..]);
        }
        Assert.Equal(3, shown.Count(s => s == "a"));
        Assert.Equal(2, shown.Count(s => s == "b"));
        Assert.DoesNotContain("c", shown);
    }

    /// <summary>
    /// The rotation has 3 + 2 = 5 slots, so valid indexes are 0 to 4. The cases are the first index
    /// past the end, one further out and one below zero.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(-1)]
    public void An_index_outside_the_rotation_is_reset_to_zero_and_stored(int index)
    {
        Load("<LOAD>" + Img("3", name: "a") + Img("2", name: "b") + "</LOAD>");
        host.Runtime.Prefs.SetInt("index", index);
        int saves = host.Prefs.SaveCount;
        Assert.NotNull(Thumb.GetXmlContent());
        // The default of 99 tells a stored zero from a missing key.
        Assert.Equal(0, host.Runtime.Prefs.GetInt("index", 99));
        Assert.True(host.Prefs.SaveCount > saves);
    }

    [Fact]
    public void A_catalogue_without_thumbnails_gives_no_entry()
    {
        Load("<LOAD><Icon/></LOAD>");
        Assert.Equal(0, Thumb.totalDisplay);
        Assert.Empty(Thumb.priorities);
        Assert.Null(Thumb.GetXmlContent());
    }

    /// <summary>
    /// A valid entry precedes the bad one in each case, so the empty result shows that one bad
    /// entry discards the whole catalogue, not just itself. The last case is a well-formed number
    /// that fails only on the limit for the slot total.
    /// </summary>
    [Theory]
    [InlineData("<Img scale=\"0.1\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "no \"priority\"")]
    [InlineData("<Img priority=\"1\" scale=\"0.1\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "no \"Align\"")]
    [InlineData("<Img priority=\"1\" scale=\"0.1\" Align=\"topleft\" ImageClicklink=\"b\"/>", "no \"Imagelink\"")]
    [InlineData("<Img priority=\"high\" scale=\"0.1\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "not a whole number")]
    [InlineData("<Img priority=\"1.5\" scale=\"0.1\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "not a whole number")]
    [InlineData("<Img priority=\"-2\" scale=\"0.1\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "negative")]
    [InlineData("<Img priority=\"1\" scale=\"big\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "not a number")]
    [InlineData("<Img priority=\"1\" scale=\"Infinity\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "not a number")]
    [InlineData("<Img priority=\"2000000000\" scale=\"0.1\" Align=\"topleft\" Imagelink=\"a\" ImageClicklink=\"b\"/>", "more than 100000 slots")]
    public void An_unusable_catalogue_gives_no_thumbnails_and_a_log_line(string bad, string reason)
    {
        Load("<LOAD>" + Img("2") + bad + "</LOAD>");
        Assert.Empty(Thumb.xmlContents);
        Assert.Equal(0, Thumb.totalDisplay);
        Assert.Null(Thumb.GetXmlContent());
        Assert.Contains(host.Lines, l => l.StartsWith("The more-apps catalogue is not usable", StringComparison.Ordinal) && l.Contains(reason));
    }

    [Fact]
    public void Numbers_are_read_the_same_whatever_the_machine_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German number format uses a comma for decimals and a point for grouping, so a parse that
        // followed the culture would not read "0.25" as a quarter. The culture is put back in the
        // finally block so that it cannot leak into other tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Load("<LOAD>" + Img("2", scale: "0.25") + "</LOAD>");
        }
        finally { CultureInfo.CurrentCulture = before; }
        var entry = Assert.Single(Thumb.xmlContents);
        Assert.Equal(0.25f, entry.scale);
        Assert.Equal("priority = 2 scale = 0.25 align = bottomright button = https://x.example/a.png click = https://x.example/a", entry.ToString());
    }

    /// <summary>
    /// The draw size is the smaller of 3 and the icon count: 5 icons give 3 positions, 2 give 2,
    /// and none gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_icon_draw_gives_distinct_positions_three_or_as_many_as_there_are(int icons, int expected)
    {
        Thumb.xmlContentBottoms = Enumerable.Range(0, icons).Select(_ => new XmlContentBottom()).ToList();
        // Repeats the draw over 50 seeds, since a duplicate or out-of-range position might show up
        // only for some of them.
        for (int seed = 0; seed < 50; seed++)
        {
            Thumb.random = new Random(seed);
            var drawn = Thumb.GetIconArray();
            Assert.Equal(expected, drawn.Length);
            Assert.Equal(expected, drawn.Distinct().Count());
            Assert.All(drawn, p => Assert.InRange(p, 0, icons - 1));
        }
    }
}
