/*
 * Pins down which texts JsonParser accepts, what nodes they become and where a fault is reported.
 * Most tests parse a text and compare the tree's ToCompactString with a literal, so they depend on
 * the writer as much as on the parser. Node types and string values are checked directly where
 * compact text alone would say too little. Refused texts go through both Parse and TryParse, which
 * have to agree on the position. The tests share no state and can run in any order.
 */
using Carrom.Engine.Json;

namespace Carrom.Engine.Tests.Json;

public class JsonParserTests
{
    /// <summary>
    /// Booleans match in any letter case but null only in lower case, so "Null" becomes a string. A
    /// word that is no complete number, such as "1.2.3" or "-", also falls back to a string, while
    /// 1e999 exceeds the range of double and is written as null.
    /// </summary>
    [Theory]
    [InlineData("true", "true")]
    [InlineData("TRUE", "true")]
    [InlineData("False", "false")]
    [InlineData("fAlSe", "false")]
    [InlineData("null", "null")]
    [InlineData("12", "12")]
    [InlineData("-3.5e2", "-350")]
    [InlineData("1E-7", "1E-07")]
    [InlineData("+4", "4")]
    [InlineData(".5", "0.5")]
    [InlineData("007", "7")]
    [InlineData("1e999", "null")]
    [InlineData("abc", "\"abc\"")]
    [InlineData("Null", "\"Null\"")]
    [InlineData("NaN", "\"NaN\"")]
    [InlineData("Infinity", "\"Infinity\"")]
    [InlineData("1.2.3", "\"1.2.3\"")]
    [InlineData("-", "\"-\"")]
    [InlineData("1,5", null)]
    [InlineData("\"12\"", "\"12\"")]
    [InlineData("\"true\"", "\"true\"")]
    public void Unquoted_words_read_as_booleans_null_numbers_or_strings(string value, string? expectedInArray)
    {
        // Inside an array so that the word's end at ',' and ']' is exercised too.
        string text = "[ " + value + " ]";
        // A null expectation marks the row "1,5": its comma separates elements, so the array holds
        // 1 and 5 and only the count is checked.
        if (expectedInArray is null)
        {
            Assert.Equal(2, JsonParser.Parse(text).AsArray().Count);
            return;
        }
        Assert.Equal("[" + expectedInArray + "]", JsonParser.Parse(text).ToCompactString());
        // Without the padding, the closing bracket directly after the word has to end it; in the
        // first form a space does.
        Assert.Equal("[" + expectedInArray + "]", JsonParser.Parse("[" + value + "]").ToCompactString());
    }

    [Fact]
    public void Node_kinds_follow_quoting()
    {
        var a = JsonParser.Parse("[12,\"12\",abc,TRUE,null]").AsArray();
        Assert.IsType<JsonNumber>(a[0]);
        // Quotes decide the kind: "12" stays a JsonString although its content is numeric, and
        // AsInt below converts it only on reading.
        Assert.IsType<JsonString>(a[1]);
        Assert.Equal("abc", Assert.IsType<JsonString>(a[2]).Value);
        Assert.True(Assert.IsType<JsonBool>(a[3]).Value);
        // JSON null is one shared instance, so it can be compared by reference.
        Assert.Same(JsonNull.Instance, a[4]);
        Assert.Equal(12, a[1].AsInt());
    }

    [Theory]
    [InlineData(@"""\""\\\/\b\f\n\r\t""", "\"\\/\b\f\n\r\t")]
    [InlineData(@"""\u0041\u00e9\u00E9\u20AC""", "Aéé€")]
    [InlineData(@"""\uD83D\uDE00!""", "😀!")]
    [InlineData(@"""no escapes at all""", "no escapes at all")]
    [InlineData(@"""ends in escape\n""", "ends in escape\n")]
    [InlineData("\"raw 😀 é\"", "raw 😀 é")]
    public void String_escapes_decode(string text, string expected)
    {
        Assert.Equal(expected, JsonParser.Parse(text).AsString());
    }

    [Fact]
    public void A_lone_surrogate_half_is_kept_as_it_is()
    {
        // Test data cannot carry a lone half through the runner, hence a fact of its own.
        string s = JsonParser.Parse("\"lone \\uD800 half\"").AsString();
        // "lone " takes indexes 0 to 4, so the half sits at 5; with " half" after it the length is
        // 5 + 1 + 5 = 11, which shows that nothing was dropped or replaced by a longer sequence.
        Assert.Equal(5, s.IndexOf('\uD800'));
        Assert.Equal(11, s.Length);
    }

    [Fact]
    public void Pretty_text_is_written_back_compact_in_the_same_order()
    {
        // The text starts with a byte order mark and mixes CRLF, LF, tabs and spaces, all of which
        // must be skipped. Level2 stands before Level1 so that sorting the members would show up.
        const string pretty = "\uFEFF{\r\n  \"Level2\" : {\n\t\"Object0\" : {\n      \"Name\" : \"Coin\",\n      \"pos\" : [ 1 , 2 , 3 ],\n" +
                              "      \"scale\" : { \"x\" : 1, \"y\" : 1 },\n      \"rot\" : 90\n    }\n  },\n  \"Level1\" : { }\n}\n";
        Assert.Equal("{\"Level2\":{\"Object0\":{\"Name\":\"Coin\",\"pos\":[1,2,3],\"scale\":{\"x\":1,\"y\":1},\"rot\":90}},\"Level1\":{}}",
            JsonParser.Parse(pretty).ToCompactString());
    }

    /// <summary>
    /// In the second row "a" is set again last, yet it stays in front with the value [4]. Names
    /// differing only in case are separate members.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{\"a\":3,\"b\":2}")]
    [InlineData("{\"a\":1,\"b\":2,\"b\":{\"c\":1},\"a\":[4]}", "{\"a\":[4],\"b\":{\"c\":1}}")]
    [InlineData("{\"A\":1,\"a\":2}", "{\"A\":1,\"a\":2}")]
    public void A_member_named_twice_keeps_its_first_position_and_last_value(string text, string expected)
    {
        Assert.Equal(expected, JsonParser.Parse(text).ToCompactString());
    }

    /// <summary>
    /// Positions are zero-based character indexes. An object, array or string that is never closed
    /// is reported at its opening character, so "[1,2" gives 0, but a missing value is reported
    /// where it was expected, so {"a": gives 5. A bad escape is reported at its backslash.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("   \n ", 5)]
    [InlineData("{", 0)]
    [InlineData("{\"a\":1", 0)]
    [InlineData("{\"a\":", 5)]
    [InlineData("{\"a\" 1}", 5)]
    [InlineData("{\"a\":1 \"b\":2}", 7)]
    [InlineData("{\"a\":1,}", 7)]
    [InlineData("{a:1}", 1)]
    [InlineData("{,}", 1)]
    [InlineData("[1,2,]", 5)]
    [InlineData("[1 2]", 3)]
    [InlineData("[,1]", 1)]
    [InlineData("[1,2", 0)]
    [InlineData("[1}", 2)]
    [InlineData("{\"a\":1]", 6)]
    [InlineData("]", 0)]
    [InlineData("{}}", 2)]
    [InlineData("{} x", 3)]
    [InlineData("[1][2]", 3)]
    [InlineData("\"open", 0)]
    [InlineData("\"bad \\x escape\"", 5)]
    [InlineData("\"bad \\u12G4\"", 5)]
    [InlineData("\"short \\u12\"", 7)]
    [InlineData("\"ends \\", 0)]
    [InlineData("\"raw\nline\"", 4)]
    [InlineData("[abc\"def\"]", 4)]
    public void Text_that_is_not_json_is_refused_with_its_position(string text, int position)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonParser.Parse(text));
        Assert.Equal(position, e.Position);
        Assert.Contains("character " + position, e.Message);

        // TryParse has to return the same fault through its out parameter instead of throwing, and
        // leave the node null.
        Assert.False(JsonParser.TryParse(text, out var node, out var error));
        Assert.Null(node);
        Assert.Equal(position, error!.Position);
    }

    [Fact]
    public void A_fault_reports_its_line_and_column()
    {
        // Lines and columns count from one, unlike Position. The stray bracket follows two spaces,
        // "b", a colon and a space, which fill columns 1 to 7 of the third line.
        var e = Assert.Throws<JsonParseException>(() => JsonParser.Parse("{\n  \"a\": 1,\n  \"b\": ]\n}"));
        Assert.Equal(3, e.Line);
        Assert.Equal(8, e.Column);
    }

    /// <summary>
    /// MaxDepth itself is still accepted and one more is refused, so the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(JsonParser.MaxDepth, true)]
    [InlineData(JsonParser.MaxDepth + 1, false)]
    [InlineData(100_000, false)]
    public void Nesting_is_limited_instead_of_overflowing_the_stack(int depth, bool accepted)
    {
        string arrays = new string('[', depth) + new string(']', depth);
        var objects = new System.Text.StringBuilder();
        // Depth 2 gives {"a":{"a":1}}; the innermost number does not count as a level.
        for (int i = 0; i < depth; i++) objects.Append("{\"a\":");
        objects.Append('1').Append('}', depth);

        foreach (string text in new[] { arrays, objects.ToString() })
        {
            if (accepted)
            {
                // Writing the tree back shows that the writer also copes with the deepest tree the
                // parser lets through.
                Assert.Equal(text, JsonParser.Parse(text).ToCompactString());
            }
            else
            {
                var e = Assert.Throws<JsonParseException>(() => JsonParser.Parse(text));
                // The wording tells a refusal for depth from an ordinary syntax fault.
                Assert.Contains("deeper", e.Message);
            }
        }
    }

    [Fact]
    public void A_large_catalogue_reads_and_writes_back_unchanged()
    {
        // About the size of a full level catalogue: 40 levels of 60 objects each.
        var doc = new JsonObject();
        for (int l = 1; l <= 40; l++)
        {
            var level = new JsonObject();
            for (int o = 0; o < 60; o++)
            {
                // Quotation marks in the coin names force escapes, and multiples of 0.1f and 0.37f
                // widen to long decimals, so the bulk of the text is not trivial to read back.
                level["Object" + o] = new JsonObject
                {
                    ["Name"] = o == 0 ? "Striker" : "Coin \"" + o + "\"",
                    ["pos"] = JsonVector.Write(new(o * 0.1f, -l * 0.37f, 0)),
                    ["scale"] = JsonVector.Write(new(1, 1, 1)),
                    ["rot"] = (float)(o * 13 % 360),
                };
            }
            doc["Level" + l] = level;
        }
        string text = doc.ToCompactString();
        // Guards the test itself: a smaller document would no longer exercise a large input.
        Assert.True(text.Length > 200_000);
        var back = JsonParser.Parse(text).AsObject();
        Assert.Equal(40, back.Count);
        Assert.Equal(text, back.ToCompactString());
    }
}
