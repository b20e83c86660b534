/*
 * Drives the engine's writer and Utf8JsonWriter through the same calls and compares the resulting
 * text. One test covers the characters, one the nesting and value types, and one the surrogates
 * that have no partner. Framework supplies the expected text, and the first two tests run both
 * compact and indented.
 */
using System.Text;
using System.Text.Json;
using Carrom.Engine.Json;

namespace Carrom.Engine.Tests.Json;

/// <summary>
/// The stored settings and the analytics lines were written by the framework's JSON writer; the
/// engine's own writer must give the same bytes for every character and shape they use.
/// </summary>
public class EscapedJsonWriterTests
{
    // Each character of the basic plane once (surrogates aside), in strings of a few each, plus pairs.
    static IEnumerable<string> Texts()
    {
        // Leaving out the 2,048 surrogates, 63,488 characters remain. In groups of seven they fill
        // 9,069 strings, and the last five characters go out in the yield after the loop.
        var sb = new StringBuilder();
        for (int c = 0; c <= 0xFFFF; c++)
        {
            // A surrogate on its own is not valid text; valid pairs follow below, and lone ones
            // have their own test.
            if (char.IsSurrogate((char)c)) continue;
            sb.Append((char)c);
            if (sb.Length == 7) { yield return sb.ToString(); sb.Clear(); }
        }
        yield return sb.ToString();
        yield return "";
        yield return "emoji \U0001F600 and \U0001F3AF, a pair at the end \U00010000";
        yield return "quotes \" and \\ and / and </script>";
    }

    static string Framework(bool indented, Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // buffer; without that the text could be cut short. No encoder is set, so the framework's
        // default escaping is the yardstick.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented })) write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_character_is_written_as_the_framework_writes_it(bool indented)
    {
        foreach (var t in Texts())
        {
            var ours = new EscapedJsonWriter(indented);
            ours.StartObject();
            // The same text serves as a property name here and as a value in the next call, so
            // escaping is checked in both places.
            ours.StartObject(t);
            ours.String("s", t);
            ours.EndObject();
            ours.EndObject();
            string expected = Framework(indented, w =>
            {
                w.WriteStartObject();
                w.WriteStartObject(t);
                w.WriteString("s", t);
                w.WriteEndObject();
                w.WriteEndObject();
            });
            Assert.Equal(expected, ours.ToString());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shapes_of_settings_and_analytics_lines_are_written_as_the_framework_writes_them(bool indented)
    {
        var ours = new EscapedJsonWriter(indented);
        ours.StartObject();
        ours.StartObject("empty");
        ours.EndObject();
        ours.StartObject("int");
        // The smallest int has no positive counterpart, so a writer that negates the number before
        // printing its digits would overflow.
        ours.Number("i", int.MinValue);
        ours.EndObject();
        ours.String("time", "2026-12-25T06:00:00.000Z");
        ours.StartObject("parameters");
        ours.String("level", "3");
        ours.String("stars", "★★★");
        ours.EndObject();
        ours.Bool("timed", false);
        ours.Bool("error", true);
        ours.EndObject();
        string expected = Framework(indented, w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("empty");
            w.WriteEndObject();
            w.WriteStartObject("int");
            w.WriteNumber("i", int.MinValue);
            w.WriteEndObject();
            w.WriteString("time", "2026-12-25T06:00:00.000Z");
            w.WriteStartObject("parameters");
            w.WriteString("level", "3");
            w.WriteString("stars", "★★★");
            w.WriteEndObject();
            w.WriteBoolean("timed", false);
            w.WriteBoolean("error", true);
            w.WriteEndObject();
        });
        Assert.Equal(expected, ours.ToString());

        // An empty object at the root is a case of its own when indenting, as no line break goes
        // between its braces.
        var empty = new EscapedJsonWriter(indented);
        empty.StartObject();
        empty.EndObject();
        Assert.Equal(Framework(indented, w => { w.WriteStartObject(); w.WriteEndObject(); }), empty.ToString());
    }

    /// <summary>
    /// The rows are a high surrogate at the end of the text, a low one with no high before it, and
    /// two high ones in a row.
    /// </summary>
    [Theory]
    [InlineData("\uD800")]
    [InlineData("a\uDC00b")]
    [InlineData("\uDBFF\uDBFF")]
    public void A_lone_surrogate_becomes_the_replacement_character_as_the_framework_writes_it(string bad)
    {
        var ours = new EscapedJsonWriter();
        ours.StartObject();
        ours.String(bad, bad);
        ours.EndObject();
        Assert.Equal(Framework(false, w => { w.WriteStartObject(); w.WriteString(bad, bad); w.WriteEndObject(); }), ours.ToString());
    }
}
