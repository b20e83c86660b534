/*
 * Tests the text edits behind the level store on plain strings, without a game. Append and
 * WriteOver return a new document text, and Check then compares that text with the parsed store
 * from before; it gives null for a sound edit and a message otherwise. The edits do not guard
 * themselves, so a caller has to run Check before keeping their result. Expected texts come from
 * the small Level and Store builders, which write through LevelDocument.
 */
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

public class LevelStoreTests
{
    /// <summary>
    /// Two entries, so the piece under test is Object1 and closes the level.
    /// </summary>
    static JsonObject Level(string name, float x) => LevelDocument.WriteLevel(new[]
    {
        new LevelEntry("Striker", new(0, -8, 0), new(1, 1, 1), 0),
        new LevelEntry(name, new(x, 2, -9.1f), new(1, 1, 1), 45),
    });

    /// <summary>
    /// Builds the expected document in one go, with the members in the order given.
    /// </summary>
    static string Store(params (int N, JsonObject Level)[] levels)
    {
        var doc = new JsonObject();
        foreach (var (n, l) in levels) doc[LevelDocument.LevelKey(n)] = l;
        return doc.ToCompactString();
    }

    [Fact]
    public void Appending_builds_the_document_member_by_member()
    {
        string one = LevelStore.Append("", 1, Level("Wall", 1));
        Assert.Equal(Store((1, Level("Wall", 1))), one);
        string two = LevelStore.Append(one, 2, Level("Portal", 2));
        Assert.Equal(Store((1, Level("Wall", 1)), (2, Level("Portal", 2))), two);
    }

    [Fact]
    public void Writing_over_level_1_leaves_level_10_and_the_order_alone_and_keeps_the_final_braces()
    {
        // Level10 begins with the same letters as Level1, so a match on the bare prefix would hit
        // the wrong member.
        string stored = Store((1, Level("Wall", 1)), (2, Level("Hoop", 2)), (10, Level("Portal", 10)));
        Assert.Equal(Store((1, Level("Coin", 5)), (2, Level("Hoop", 2)), (10, Level("Portal", 10))), LevelStore.WriteOver(stored, 1, Level("Coin", 5)));
        string last = LevelStore.WriteOver(stored, 10, Level("Coin", 7));
        Assert.Equal(Store((1, Level("Wall", 1)), (2, Level("Hoop", 2)), (10, Level("Coin", 7))), last);
        // The last entry, its level and the document close with one brace each. A fourth brace
        // would mean that the edit had doubled one.
        Assert.EndsWith("}}}", last);
        Assert.False(last.EndsWith("}}}}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_replacement_is_literal_so_a_dollar_in_a_name_is_kept()
    {
        string stored = Store((1, Level("Wall", 1)));
        // These are substitution patterns in a regular expression's replacement text. Taken as
        // such, "$0" would paste in the old match instead of the name.
        foreach (string name in new[] { "$0", "$1", "$&", "a$$b", "${x}" })
        {
            string text = LevelStore.WriteOver(stored, 1, Level(name, 1));
            Assert.Equal(name, JsonParser.Parse(text).AsObject()["Level1"]!.AsObject()["Object1"]!.AsObject()["Name"]!.AsString());
        }
    }

    /// <summary>
    /// Spaces around the number and a sign are accepted. Text that is not a whole number gives 0
    /// instead of an exception, so 0 can also mean unreadable input.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("  -3 ", -3)]
    [InlineData("+4", 4)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("1.5", 0)]
    public void ParseToNo_reads_a_whole_number_or_gives_0(string text, int expected) => Assert.Equal(expected, LevelStore.ParseToNo(text));

    [Fact]
    public void Check_refuses_edits_that_lose_or_garble_a_level()
    {
        string stored = Store((1, Level("Wall", 1)), (2, Level("Hoop", 2)));
        var before = LevelStore.Parse(stored);
        // Appending under a key that is already there would drop the older level.
        string dup = LevelStore.Append(stored, 2, Level("Portal", 3));
        Assert.NotNull(LevelStore.Check(before, dup, "Level2", Level("Portal", 3), append: true));
        // An empty level has no "}}" of its own: writing over it would eat the next level.
        string withEmpty = "{\"Level1\":{}," + stored[1..].Replace("Level1", "Level3");
        var emptyBefore = LevelStore.Parse(withEmpty);
        string garbled = LevelStore.WriteOver(withEmpty, 1, Level("Coin", 9));
        Assert.NotNull(LevelStore.Check(emptyBefore, garbled, "Level1", Level("Coin", 9), append: false));
        // The sound edits pass.
        Assert.Null(LevelStore.Check(before, LevelStore.Append(stored, 3, Level("Coin", 1)), "Level3", Level("Coin", 1), append: true));
        Assert.Null(LevelStore.Check(before, LevelStore.WriteOver(stored, 2, Level("Coin", 1)), "Level2", Level("Coin", 1), append: false));
    }

    /// <summary>
    /// An empty store is valid and parses to null. An array and a cut-off text both raise the same
    /// exception, so callers have one case to catch for an unreadable store.
    /// </summary>
    [Fact]
    public void A_store_that_is_not_an_object_is_an_invalid_cast()
    {
        Assert.Null(LevelStore.Parse(""));
        Assert.Throws<InvalidCastException>(() => LevelStore.Parse("[1,2]"));
        Assert.Throws<InvalidCastException>(() => LevelStore.Parse("{\"Level1\":"));
    }
}
