/*
 * Feeds generated text to the JSON reader and checks each outcome in Check. Inputs take turns
 * between a mutated corpus entry, a mutated random document and plain random characters, so they
 * range from nearly valid to noise. A separate theory holds fixed texts that stop in the middle of
 * a token or container, for which Parse and TryParse must report the same message.
 */
using System.Globalization;
using System.Text;
using Carrom.Engine.Json;

namespace Carrom.Engine.Tests.Json;

/// <summary>
/// Random and mutated documents: the reader either returns a tree or throws its own parse error,
/// <c>TryParse</c> agrees without throwing, and whatever it read writes out as text that reads back
/// to the same tree. CARROM_JSON_FUZZ_INPUTS sets how many inputs (20,000 by default).
/// </summary>
public class JsonFuzzTests
{
    /// <summary>
    /// Mixes well-formed documents with forms that strict JSON does not allow, such as an
    /// upper-case FALSE, a number starting with a dot, a bare word and a byte order mark after
    /// spaces.
    /// </summary>
    static readonly string[] Corpus =
    [
        "{\"Level1\":{\"Object0\":{\"Name\":\"Striker\",\"pos\":[-5,-9,0],\"scale\":[1,1,1],\"rot\":0},\"Object1\":{\"Name\":\"Coin\",\"pos\":[0.5,-4.25,0],\"scale\":[1,1,1],\"rot\":90}}}",
        "{\"Level3\":{\"score\":3,\"gold\":10},\"Level1\":{\"score\":1}}",
        "{\"serverUrl\":\"http://127.0.0.1:8080/\",\"webMaxBodyBytes\":67108864,\"name\":\"caf\\u00e9 \\ud83d\\ude00\\n\"}",
        "[true, FALSE, null, 1e-7, -0, .5, word, \"\\\"quoted\\\\\", [], {}, [[[{}]]]]",
        "  \uFEFF{\"a\" : { \"b\" : [ 1 , 2 , { \"c\" : \"d\" } ] } }  ",
    ];

    /// <summary>
    /// Weighted towards characters that steer the reader: brackets, quotes, digits, exponent signs
    /// and the letters of the literals and escapes. Two surrogates, a byte order mark and a control
    /// character add rarer cases.
    /// </summary>
    const string Alphabet = "{}[]:,\"\\ \t\n0123456789.eE+-truefalsnulxu\uD800\uDC00\uFEFF\u0001é";

    static int Inputs()
    {
        string? text = Environment.GetEnvironmentVariable("CARROM_JSON_FUZZ_INPUTS");
        // A missing, non-numeric, zero or negative setting falls back to the default.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20_000;
    }

    [Fact]
    public void Random_and_mutated_documents_give_a_tree_or_the_readers_own_error()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(20261225);
        int n = Inputs(), parsed = 0;
        for (int i = 0; i < n; i++)
        {
            string text = (i % 3) switch
            {
                0 => Mutate(random, Corpus[random.Next(Corpus.Length)]),
                1 => Mutate(random, RandomDocument(random, 0)),
                _ => RandomText(random),
            };
            if (Check(text)) parsed++;
        }
        // Mutations keep enough documents whole that both outcomes are exercised.
        Assert.InRange(parsed, 1, n - 1);
    }

    [Theory]
    [InlineData("{\"a\"")]
    [InlineData("{\"Level1\"")]
    [InlineData("{\"a\" ")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\":1")]
    [InlineData("[1")]
    [InlineData("\"\\u12")]
    [InlineData("\"\\")]
    public void Text_that_ends_early_is_the_readers_own_error(string text)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonParser.Parse(text));
        Assert.False(JsonParser.TryParse(text, out _, out var error));
        Assert.Equal(e.Message, error!.Message);
    }

    /// <summary>True when the text read as a tree; fails the test on any error other than the reader's own.</summary>
    static bool Check(string text)
    {
        JsonNode tree;
        // A parse error is an accepted outcome as long as TryParse refuses the text too. The
        // second catch takes everything else, such as an index error, and fails the test with the
        // input shown.
        try { tree = JsonParser.Parse(text); }
        catch (JsonParseException)
        {
            Assert.False(JsonParser.TryParse(text, out _), "TryParse accepted what Parse refused: " + Show(text));
            return false;
        }
        catch (Exception e)
        {
            Assert.Fail(e.GetType().Name + " on " + Show(text) + ": " + e.Message);
            // Assert.Fail has already thrown by this point. The statement satisfies the compiler,
            // which otherwise sees a path on which tree has no value.
            throw;
        }
        Assert.True(JsonParser.TryParse(text, out _), "TryParse refused what Parse accepted: " + Show(text));
        string written = tree.ToCompactString();
        Assert.True(JsonParser.TryParse(written, out var again), "the written text does not read back: " + Show(written));
        // Compares the two trees through their compact text: writing, reading and writing again
        // must change nothing.
        Assert.Equal(written, again.ToCompactString());
        return true;
    }

    static string Show(string text) => "\"" + string.Concat(text.Select(c => c < ' ' || c > '~' ? $"\\u{(int)c:x4}" : c.ToString())) + "\"";

    /// <summary>
    /// Applies one to four random edits, each to the result of the one before. Edits may empty the
    /// text, so each case has to cope with length zero.
    /// </summary>
    static string Mutate(Random random, string text)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + random.Next(4);
        for (int k = 0; k < edits; k++)
        {
            int at = sb.Length == 0 ? 0 : random.Next(sb.Length);
            switch (random.Next(6))
            {
                case 0: if (sb.Length > 0) sb.Remove(at, 1); break;
                case 1: sb.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                // Cuts off everything from the chosen position on, which makes documents that end
                // early.
                case 2: sb.Length = at; break;
                case 3: if (sb.Length > 0) sb[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                case 4:
                    // Repeats a piece of up to 12 characters, limited to what is left of the text.
                    // On empty text the length is 0 and nothing is inserted.
                    int len = Math.Min(sb.Length - at, 1 + random.Next(12));
                    sb.Insert(at, sb.ToString(at, len));
                    break;
                // Next(6) also yields 5, which changes nothing, so some documents come through
                // whole.
                default: break;
            }
        }
        return sb.ToString();
    }

    static string RandomText(Random random)
    {
        var chars = new char[random.Next(24)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = random.Next(8) == 0 ? (char)random.Next(0x10000) : Alphabet[random.Next(Alphabet.Length)];
        return new string(chars);
    }

    static string RandomDocument(Random random, int depth)
    {
        // Kinds 4 and 5 are the containers. From depth 5 on they are out of the draw, so the
        // recursion ends.
        int kind = depth > 4 ? random.Next(4) : random.Next(6);
        switch (kind)
        {
            case 0: return random.Next(2) == 0 ? "true" : "null";
            // The power of ten runs from -8 to 399, past the range of a double. Beyond it the
            // result is infinite, and its text is a word where a number belongs.
            case 1: return (random.NextDouble() * Math.Pow(10, random.Next(-8, 400)) * (random.Next(2) * 2 - 1)).ToString("R", CultureInfo.InvariantCulture);
            case 2: return random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
            // Backslashes must be doubled first. In the other order, the backslash added before a
            // quote would itself be doubled, and the quote would end the string early.
            case 3: return "\"" + RandomText(random).Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
            case 4: return "[" + string.Join(",", Enumerable.Range(0, random.Next(4)).Select(_ => RandomDocument(random, depth + 1))) + "]";
            default:
                // Up to three members share five possible names, so an object can hold the same
                // name twice.
                return "{" + string.Join(",", Enumerable.Range(0, random.Next(4)).Select(i =>
                    "\"k" + random.Next(5) + "\":" + RandomDocument(random, depth + 1))) + "}";
        }
    }
}
