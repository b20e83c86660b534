/*
 * Fixes the text form of level documents: how entries are written and read, how odd or missing
 * values are treated, and how whole levels are located and joined as text. Written text is
 * compared character by character, so key order, number format and the absence of spaces all
 * count. Reading is checked on the same text, which shows that nothing is lost on the way.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

public class LevelDocumentTests
{
    /// <summary>
    /// Positions are floats written with up to 15 significant digits of their double value, so 0.1
    /// appears as 0.100000001490116. Rotations are brought into 0..360, so -30 is written as 330.
    /// </summary>
    public static TheoryData<LevelEntry, string> Entries => new()
    {
        { new LevelEntry("Coin", new Vector3(0.1f, -3.2f, 0), Vector3.One, 0), "{\"Name\":\"Coin\",\"pos\":[0.100000001490116,-3.20000004768372,0],\"scale\":[1,1,1],\"rot\":0}" },
        { new LevelEntry("Wall", new Vector3(1.5f, 2, -9.1f), new Vector3(0.5f, 0.5f, 1), -30), "{\"Name\":\"Wall\",\"pos\":[1.5,2,-9.10000038146973],\"scale\":[0.5,0.5,1],\"rot\":330}" },
        { new LevelEntry("Odd \"quoted\" name", Vector3.Zero, Vector3.One, 45), "{\"Name\":\"Odd \\\"quoted\\\" name\",\"pos\":[0,0,0],\"scale\":[1,1,1],\"rot\":45}" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entries_are_written_in_the_compact_form_and_read_back(LevelEntry entry, string text)
    {
        Assert.Equal(text, LevelDocument.WriteEntry(entry).ToCompactString());
        var back = LevelDocument.ReadEntry(JsonParser.Parse(text));
        Assert.Equal(entry.Name, back.Name);
        // The position must match exactly: the written digits are enough to restore the same
        // float.
        Assert.Equal(entry.Pos, back.Pos);
        Assert.Equal(entry.Scale, back.Scale);
        // Adding 360 before the second remainder handles negative angles: -30 gives 330, and 45
        // stays 45.
        Assert.Equal((entry.Rot % 360 + 360) % 360, back.Rot, 3);
    }

    /// <summary>
    /// Missing components count as 0, whether the array is short or the object lacks a key, and a
    /// value that is neither gives the zero vector.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", 1, 2, 0)]
    [InlineData("{\"x\":1,\"y\":2,\"z\":3}", 1, 2, 3)]
    [InlineData("{\"y\":2}", 0, 2, 0)]
    [InlineData("5", 0, 0, 0)]
    public void Vectors_read_from_arrays_objects_or_nothing(string pos, float x, float y, float z)
    {
        var e = LevelDocument.ReadEntry(JsonParser.Parse("{\"Name\":\"Coin\",\"pos\":" + pos + "}"));
        Assert.Equal(new Vector3(x, y, z), e.Pos);
        // A missing scale reads as zero, not as one, so a caller cannot take it for normal size.
        Assert.Equal(Vector3.Zero, e.Scale);
        Assert.Equal(0, e.Rot);
    }

    [Fact]
    public void A_decimal_comma_culture_changes_nothing()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // This culture writes 0,1 for 0.1, which would break both the number and the array's
            // separators if formatting followed it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var entry = new LevelEntry("Coin", new Vector3(0.1f, -3.2f, 0), Vector3.One, 12.5f);
            string text = LevelDocument.WriteEntry(entry).ToCompactString();
            Assert.Contains("0.100000001490116,-3.20000004768372", text);
            Assert.Equal(entry.Pos, LevelDocument.ReadEntry(JsonParser.Parse(text)).Pos);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_example_document_and_its_text_properties_hold()
    {
        const string doc = "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-3.5,0],\"scale\":[1,1,1],\"rot\":0},\"Object1\":{\"Name\":\"Portal\",\"pos\":[1.20000004768372,2,-9.10000038146973],\"scale\":[0.5,0.5,1],\"rot\":45}}}";
        // Entries get their keys from their position in the list: Object0, then Object1.
        var level = LevelDocument.WriteLevel(new[]
        {
            new LevelEntry("Striker", new Vector3(0, -3.5f, 0), Vector3.One, 0),
            new LevelEntry("Portal", new Vector3(1.2f, 2, -9.1f), new Vector3(0.5f, 0.5f, 1), 45),
        });
        string written = new JsonObject { ["Level1"] = level }.ToCompactString();
        Assert.Equal(doc, written);
        Assert.EndsWith("}}}", written);
        // The three closing braces end the last object, the level and the document. The result is
        // the index just past the level's own brace, which is where the document's brace stands.
        Assert.Equal(written.Length - 1, LevelDocument.LevelTextEnd(written, 1));
        string joined = LevelDocument.Join(written, "{\"Level2\":{}}");
        // Joining gives one valid document with the levels of the first text ahead of those of the
        // second.
        Assert.Equal(new[] { "Level1", "Level2" }, JsonParser.Parse(joined).AsObject().Keys);
        // A level that is not in the text gives -1.
        Assert.Equal(-1, LevelDocument.LevelTextEnd(written, 2));
    }

    [Fact]
    public void Pretty_text_becomes_compact_with_the_same_order()
    {
        // Level2 stands before Level1 on purpose, so that sorting the keys would show up.
        const string pretty = "{\n  \"Level2\" : {\n    \"Object1\" : { \"Name\" : \"Coin\", \"pos\" : [ 1, 2, 0 ], \"scale\" : [1,1,1], \"rot\" : 0 }\n  },\n  \"Level1\" : { }\n}\n";
        Assert.Equal("{\"Level2\":{\"Object1\":{\"Name\":\"Coin\",\"pos\":[1,2,0],\"scale\":[1,1,1],\"rot\":0}},\"Level1\":{}}",
            JsonParser.Parse(pretty).ToCompactString());
    }
}
