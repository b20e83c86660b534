using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Carrom.Engine.Json;

/// <summary>
/// Reads JSON text into a tree. Strict on structure, lenient on values:
/// <list type="bullet">
/// <item>white space may stand between any two tokens; a leading byte-order mark is skipped;</item>
/// <item>unquoted true and false in any letter case are booleans, null is null;</item>
/// <item>any other unquoted word is a number when it reads as one ("." decimal separator, whatever
/// the device's language), otherwise a string; a word ends at white space or , : [ ] { } "</item>
/// <item>quoted values stay strings even when they look like numbers (they still read as numbers
/// through <see cref="JsonNode.AsInt"/> and friends);</item>
/// <item>a member named twice keeps its first position and its last value.</item>
/// </list>
/// Member names must be quoted; trailing commas, raw control characters inside strings and
/// text after the top-level value are faults. A fault throws <see cref="JsonParseException"/>
/// and no tree is returned.
/// </summary>
public static class JsonParser
{
    /// <summary>Most objects and arrays that may nest inside each other; deeper text is refused rather than overflowing the stack.</summary>
    public const int MaxDepth = 512;

    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new Reader(text).ReadDocument();
    }

    public static bool TryParse(string? text, [NotNullWhen(true)] out JsonNode? node) =>
        TryParse(text, out node, out _);

    public static bool TryParse(string? text, [NotNullWhen(true)] out JsonNode? node, out JsonParseException? error)
    {
        node = null;
        error = null;
        if (text is null)
        {
            error = new JsonParseException("no text", 0, 1, 1);
            return false;
        }
        try
        {
            node = new Reader(text).ReadDocument();
            return true;
        }
        catch (JsonParseException e)
        {
            error = e;
            return false;
        }
    }

    sealed class Reader(string text)
    {
        int pos;
        StringBuilder? scratch;

        public JsonNode ReadDocument()
        {
            if (text.Length > 0 && text[0] == '\uFEFF') pos = 1;
            SkipWhite();
            if (pos == text.Length) throw Fault("the text is empty", pos);
            var root = ReadValue(0);
            SkipWhite();
            if (pos < text.Length) throw Fault($"unexpected {Describe(pos)} after the value", pos);
            return root;
        }

        JsonNode ReadValue(int depth)
        {
            SkipWhite();
            if (pos == text.Length) throw Fault("the text ends where a value should be", pos);
            char c = text[pos];
            switch (c)
            {
                case '{': return ReadObject(depth + 1);
                case '[': return ReadArray(depth + 1);
                case '"': return new JsonString(ReadString());
                case ',' or ':' or ']' or '}': throw Fault($"unexpected {Describe(pos)} where a value should be", pos);
                default: return ReadWord();
            }
        }

        JsonObject ReadObject(int depth)
        {
            if (depth > MaxDepth) throw Fault($"objects and arrays nest deeper than {MaxDepth} levels", pos);
            int open = pos++;
            var obj = new JsonObject();
            SkipWhite();
            if (Peek() == '}')
            {
                pos++;
                return obj;
            }
            while (true)
            {
                SkipWhite();
                if (pos == text.Length) throw Fault("the object opened here is not closed", open);
                if (text[pos] != '"')
                {
                    string reason = text[pos] == '}' ? "a comma before the closing brace" : $"unexpected {Describe(pos)} where a member name in quotation marks should be";
                    throw Fault(reason, pos);
                }
                string name = ReadString();
                SkipWhite();
                if (Peek() != ':') throw Fault($"expected ':' after the member name, found {Describe(pos)}", pos);
                pos++;
                obj[name] = ReadValue(depth);
                SkipWhite();
                if (pos == text.Length) throw Fault("the object opened here is not closed", open);
                char c = text[pos++];
                if (c == '}') return obj;
                if (c != ',') throw Fault($"expected ',' or '}}' in the object, found {Describe(pos - 1)}", pos - 1);
            }
        }

        JsonArray ReadArray(int depth)
        {
            if (depth > MaxDepth) throw Fault($"objects and arrays nest deeper than {MaxDepth} levels", pos);
            int open = pos++;
            var array = new JsonArray();
            SkipWhite();
            if (Peek() == ']')
            {
                pos++;
                return array;
            }
            while (true)
            {
                SkipWhite();
                if (Peek() == ']') throw Fault("a comma before the closing bracket", pos);
                array.Add(ReadValue(depth));
                SkipWhite();
                if (pos == text.Length) throw Fault("the array opened here is not closed", open);
                char c = text[pos++];
                if (c == ']') return array;
                if (c != ',') throw Fault($"expected ',' or ']' in the array, found {Describe(pos - 1)}", pos - 1);
            }
        }

        /// <summary>Reads a quoted string starting at its opening quotation mark.</summary>
        string ReadString()
        {
            int open = pos++;
            int start = pos;
            // Most strings hold no escapes: take them straight out of the text.
            while (pos < text.Length)
            {
                char c = text[pos];
                if (c == '"')
                {
                    pos++;
                    return text.Substring(start, pos - 1 - start);
                }
                if (c == '\\') break;
                if (c < ' ') throw Fault("a control character inside a string must be escaped", pos);
                pos++;
            }
            if (pos == text.Length) throw Fault("the string opened here is not closed", open);

            var sb = scratch ??= new StringBuilder();
            sb.Clear().Append(text, start, pos - start);
            while (pos < text.Length)
            {
                char c = text[pos];
                if (c == '"')
                {
                    pos++;
                    return sb.ToString();
                }
                if (c < ' ') throw Fault("a control character inside a string must be escaped", pos);
                if (c != '\\')
                {
                    sb.Append(c);
                    pos++;
                    continue;
                }
                if (pos + 1 >= text.Length) break;
                char e = text[pos + 1];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // A surrogate pair arrives as two escapes in a row; appending each
                        // half as it comes rebuilds the pair.
                        if (pos + 6 > text.Length || !TryHex4(pos + 2, out char u))
                            throw Fault("\\u must be followed by four hexadecimal digits", pos);
                        sb.Append(u);
                        pos += 4;
                        break;
                    default:
                        throw Fault($"unknown escape \\{e}", pos);
                }
                pos += 2;
            }
            throw Fault("the string opened here is not closed", open);
        }

        bool TryHex4(int at, out char value)
        {
            int v = 0;
            for (int i = at; i < at + 4; i++)
            {
                int d = HexValue(text[i]);
                if (d < 0)
                {
                    value = '\0';
                    return false;
                }
                v = (v << 4) | d;
            }
            value = (char)v;
            return true;
        }

        static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        /// <summary>An unquoted value: a boolean, null, a number, or else a string of the word itself.</summary>
        JsonNode ReadWord()
        {
            int start = pos;
            while (pos < text.Length && !EndsWord(text[pos])) pos++;
            var word = text.AsSpan(start, pos - start);
            if (word.Equals("true", StringComparison.OrdinalIgnoreCase)) return JsonBool.True;
            if (word.Equals("false", StringComparison.OrdinalIgnoreCase)) return JsonBool.False;
            if (word.SequenceEqual("null")) return JsonNull.Instance;
            return JsonNumberText.TryParse(word, out double number) ? new JsonNumber(number) : new JsonString(word.ToString());
        }

        static bool EndsWord(char c) => c is ',' or ':' or '[' or ']' or '{' or '}' or '"' || char.IsWhiteSpace(c);

        void SkipWhite()
        {
            while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
        }

        char Peek() => pos < text.Length ? text[pos] : '\0';

        string Describe(int at)
        {
            if (at >= text.Length) return "the end of the text";
            char c = text[at];
            return c < ' ' || char.IsWhiteSpace(c) ? $"character U+{(int)c:X4}" : $"'{c}'";
        }

        JsonParseException Fault(string reason, int at)
        {
            int line = 1, lineStart = 0;
            for (int i = 0; i < at && i < text.Length; i++)
            {
                if (text[i] == '\n')
                {
                    line++;
                    lineStart = i + 1;
                }
            }
            return new JsonParseException(reason, at, line, at - lineStart + 1);
        }
    }
}
