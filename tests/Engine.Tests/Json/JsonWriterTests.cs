/*
 * Fixes the exact text produced for numbers, strings and containers, and reads it back where a
 * round trip matters. The expected texts are literals, so a change of a single digit or of member
 * order fails a test. OneLevel is the shared sample: it is built from engine values, parsed,
 * searched for its closing braces and read again under foreign cultures. The culture test changes
 * the ambient CurrentCulture and has to restore it.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Engine.Tests.Json;

public class JsonWriterTests
{
    /// <summary>
    /// A float is widened before formatting, so 0.1f shows its real value 0.100000001490116 and not
    /// the shorter 0.1. 16777217 is 2^24 + 1, which a float cannot hold, so it is already 16777216
    /// when it reaches JsonNumber.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(45f, "45")]
    [InlineData(0.1f, "0.100000001490116")]
    [InlineData(-3.2f, "-3.20000004768372")]
    [InlineData(-9.1f, "-9.10000038146973")]
    [InlineData(0.8f, "0.800000011920929")]
    [InlineData(1.2f, "1.20000004768372")]
    [InlineData(1e-7f, "1.0000000116861E-07")]
    [InlineData(330f, "330")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(16777217f, "16777216")]
    public void Single_precision_values_are_written_widened_to_double(float value, string expected)
    {
        Assert.Equal(expected, new JsonNumber(value).ToCompactString());
    }

    /// <summary>
    /// Rounding to fifteen digits comes before the choice of form: 999999999999999.9 rounds up to
    /// 1E+15 and so gets an exponent. Plain digits are used from 0.0001 up to just below 1e15, and
    /// exponents have at least two digits.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(0.1, "0.1")]
    [InlineData(-1.0, "-1")]
    [InlineData(2147483647.0, "2147483647")]
    [InlineData(1e14, "100000000000000")]
    [InlineData(123456789012345.0, "123456789012345")]
    [InlineData(1e15, "1E+15")]
    [InlineData(1234567890123456.0, "1.23456789012346E+15")]
    [InlineData(123456789012345678.0, "1.23456789012346E+17")]
    [InlineData(999999999999999.9, "1E+15")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.00012345, "0.00012345")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(-0.000012345, "-1.2345E-05")]
    [InlineData(1e300, "1E+300")]
    [InlineData(5e-324, "4.94065645841247E-324")]
    [InlineData(0.30000000000000004, "0.3")]
    public void Doubles_use_fifteen_significant_digits_and_exponent_form_outside_the_plain_range(double value, string expected)
    {
        Assert.Equal(expected, new JsonNumber(value).ToCompactString());
        // AsString has to agree with the compact text, since a number may be read either way.
        Assert.Equal(expected, new JsonNumber(value).AsString());
    }

    [Fact]
    public void Negative_zero_is_written_as_plain_zero()
    {
        float negativeZero = -1f * 0f;
        // Guards the input: if the product had lost its sign, the checks below would prove
        // nothing.
        Assert.True(float.IsNegative(negativeZero));
        Assert.Equal("[0,0,0]", JsonVector.Write(new Vector3(negativeZero, -0f, 0)).ToCompactString());
        Assert.Equal("0", new JsonNumber(-0.0).AsString());
    }

    /// <summary>
    /// JSON has no literal for these values, so both a member and an array element turn into null.
    /// The member or element itself is kept, which leaves the count and later positions intact, but
    /// the value cannot be recovered by reading the text.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Values_without_a_json_number_text_are_written_as_null(double value)
    {
        var doc = new JsonObject { ["v"] = value, ["a"] = new JsonArray(value, 1) };
        Assert.Equal("{\"v\":null,\"a\":[null,1]}", doc.ToCompactString());
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("", "\"\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u0000\u0001\u001B\u001F", "\"\\u0000\\u0001\\u001B\\u001F\"")]
    [InlineData("\u000B", "\"\\u000B\"")]
    [InlineData("a/b", "\"a/b\"")]
    [InlineData("Ünïcödé ✓ 😀", "\"Ünïcödé ✓ 😀\"")]
    [InlineData("\u007F \u0020", "\"\u007F \u0020\"")]
    public void Strings_escape_only_the_quotation_mark_backslash_and_control_characters(string value, string expected)
    {
        Assert.Equal(expected, new JsonString(value).ToCompactString());
        Assert.Equal(value, JsonParser.Parse(expected).AsString());
    }

    [Fact]
    public void Compact_form_has_no_white_space_and_keeps_member_order()
    {
        // The names are out of alphabetical order so that sorting would be noticed. The cast on
        // the last member selects the conversion from string, whose null must also come out as
        // JSON null.
        var doc = new JsonObject
        {
            ["z"] = 1,
            ["a"] = new JsonArray(true, false, null, "x"),
            ["m"] = new JsonObject(),
            ["e"] = new JsonArray(),
            ["n"] = (string?)null,
        };
        Assert.Equal("{\"z\":1,\"a\":[true,false,null,\"x\"],\"m\":{},\"e\":[],\"n\":null}", doc.ToCompactString());
    }

    /// <summary>
    /// The values 1.2f and -9.1f appear in widened form, while whole coordinates carry no decimal
    /// point.
    /// </summary>
    const string OneLevel =
        "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[0,-3.5,0],\"scale\":[1,1,1],\"rot\":0}," +
        "\"Object1\":{\"Name\":\"Portal\",\"pos\":[1.20000004768372,2,-9.10000038146973],\"scale\":[0.5,0.5,1],\"rot\":45}}}";

    [Fact]
    public void A_level_document_built_from_engine_values_gives_the_exact_text_and_reads_back()
    {
        // Members are written in the order they are added, so this initializer's order decides
        // whether the text equals OneLevel.
        JsonObject Entry(string name, Vector3 pos, Vector3 scale, float rot) => new()
        {
            ["Name"] = name,
            ["pos"] = JsonVector.Write(pos),
            ["scale"] = JsonVector.Write(scale),
            ["rot"] = rot,
        };
        var level = new JsonObject
        {
            ["Object0"] = Entry("Striker", new Vector3(0, -3.5f, 0), Vector3.One, 0),
            ["Object1"] = Entry("Portal", new Vector3(1.2f, 2, -9.1f), new Vector3(0.5f, 0.5f, 1), 45),
        };
        var doc = new JsonObject { ["Level1"] = level };

        string text = doc.ToCompactString();
        Assert.Equal(OneLevel, text);
        Assert.Equal(OneLevel, JsonParser.Parse(text).ToCompactString());

        var portal = JsonParser.Parse(text).AsObject()["Level1"]!.AsObject()["Object1"]!.AsObject();
        // Exact equality holds because the widened decimals narrow back to the same floats.
        Assert.Equal(new Vector3(1.2f, 2, -9.1f), JsonVector.Read(portal["pos"]));
        Assert.Equal(45f, portal["rot"]!.AsFloat());
    }

    [Fact]
    public void An_object_entry_of_the_level_form_contains_no_double_closing_brace()
    {
        // The editor finds the end of a level by the first "}}" after its name.
        string text = JsonParser.Parse(OneLevel).ToCompactString();
        int level = text.IndexOf("\"Level1\":", StringComparison.Ordinal);
        // The text ends in three braces, closing the entry, the level and the document. The first
        // "}}" must therefore start at Length - 3, and adding 2 gives Length - 1. An entry whose
        // last member was an object would put a "}}" earlier and cut the level short.
        Assert.Equal(text.Length - 1, text.IndexOf("}}", level, StringComparison.Ordinal) + 2);
    }

    /// <summary>
    /// The last name is no real culture; the test recognises it and builds that one itself.
    /// </summary>
    public static TheoryData<string> Cultures => new() { "de-DE", "fr-FR", "ar-SA", "comma-and-odd-minus" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Reading_and_writing_ignore_the_current_culture(string cultureName)
    {
        CultureInfo culture;
        if (cultureName == "comma-and-odd-minus")
        {
            // InvariantCulture is read-only, so a clone is needed before its separators can be
            // changed. With comma and point swapped and U+2212 as minus sign, any
            // culture-dependent formatting or parsing would give a different result.
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ",";
            culture.NumberFormat.NumberGroupSeparator = ".";
            culture.NumberFormat.NegativeSign = "\u2212";
        }
        else
        {
            culture = CultureInfo.GetCultureInfo(cultureName);
        }

        // Saved so that the finally block can put it back even when an assertion fails; otherwise
        // later code in the same context would run under the foreign culture.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var pos = JsonVector.Write(new Vector3(0.1f, -3.2f, 0));
            Assert.Equal("[0.100000001490116,-3.20000004768372,0]", pos.ToCompactString());
            Assert.Equal("1.0000000116861E-07", new JsonNumber(1e-7f).AsString());

            // The quoted "-2.5" covers the conversion from string to number, which happens in
            // AsFloat and not while parsing, so it has to ignore the culture separately.
            var read = JsonParser.Parse("{\"pos\":[0.100000001490116,-3.20000004768372,0],\"q\":\"-2.5\",\"big\":1.5E+20}").AsObject();
            Assert.Equal(new Vector3(0.1f, -3.2f, 0), JsonVector.Read(read["pos"]));
            Assert.Equal(-2.5f, read["q"]!.AsFloat());
            Assert.Equal(1.5e20, read["big"]!.AsDouble());
            Assert.Equal(OneLevel, JsonParser.Parse(OneLevel).ToCompactString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_tree_that_holds_itself_is_refused_instead_of_overflowing_the_stack()
    {
        var obj = new JsonObject();
        obj["self"] = obj;
        // Following the cycle would recurse without end, and a stack overflow ends the whole
        // process, whereas this exception can be caught.
        Assert.Throws<InvalidOperationException>(() => obj.ToCompactString());
    }
}
