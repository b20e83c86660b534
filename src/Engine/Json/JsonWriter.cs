using System.Text;

namespace Carrom.Engine.Json;

/// <summary>
/// Writes the compact text form that stored settings, the level server and the editor's text
/// operations rely on: no white space anywhere, members in document order, numbers from
/// <see cref="JsonNumberText.Format(double)"/>, and only quotation mark, backslash and control
/// characters escaped (slash and non-ASCII letters pass unchanged).
/// </summary>
public static class JsonWriter
{
    /// <summary>Deeper trees are refused; the reader refuses the same depth, and a tree that holds itself would never end.</summary>
    public const int MaxDepth = JsonParser.MaxDepth;

    public static string ToCompactString(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(node, sb);
        return sb.ToString();
    }

    public static void Write(JsonNode node, StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(node);
        WriteNode(node, sb, 0);
    }

    static void WriteNode(JsonNode node, StringBuilder sb, int depth)
    {
        switch (node)
        {
            case JsonObject obj:
                if (++depth > MaxDepth) throw TooDeep();
                sb.Append('{');
                bool firstMember = true;
                foreach (var (name, value) in obj)
                {
                    if (!firstMember) sb.Append(',');
                    firstMember = false;
                    WriteString(name, sb);
                    sb.Append(':');
                    WriteNode(value, sb, depth);
                }
                sb.Append('}');
                break;
            case JsonArray array:
                if (++depth > MaxDepth) throw TooDeep();
                sb.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteNode(array[i], sb, depth);
                }
                sb.Append(']');
                break;
            case JsonString str:
                WriteString(str.Value, sb);
                break;
            case JsonNumber number:
                WriteNumber(number.Value, sb);
                break;
            case JsonBool b:
                sb.Append(b.Value ? "true" : "false");
                break;
            default:
                sb.Append("null");
                break;
        }
    }

    /// <summary>NaN and the infinities have no JSON text; they are written as null.</summary>
    public static void WriteNumber(double value, StringBuilder sb)
    {
        if (!double.IsFinite(value))
        {
            sb.Append("null");
            return;
        }
        Span<char> buffer = stackalloc char[32];
        sb.Append(buffer[..JsonNumberText.Format(value, buffer)]);
    }

    public static void WriteString(string value, StringBuilder sb)
    {
        sb.Append('"');
        int start = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= ' ' && c != '"' && c != '\\') continue;
            sb.Append(value, start, i - start);
            start = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    sb.Append("\\u00").Append(Hex[c >> 4]).Append(Hex[c & 0xF]);
                    break;
            }
        }
        sb.Append(value, start, value.Length - start);
        sb.Append('"');
    }

    const string Hex = "0123456789ABCDEF";

    static InvalidOperationException TooDeep() =>
        new($"the JSON tree is nested deeper than {MaxDepth} levels (does it hold itself?)");
}
