using System.Text;

namespace Carrom.Engine;

/// <summary>
/// Fields of an HTML form, sent as one application/x-www-form-urlencoded body in the order they
/// were added. Names and values are encoded as UTF-8, then percent-encoded; a space becomes "+".
/// </summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public WebForm AddField(string name, string value)
    {
        fields.Add(new(name, value));
        return this;
    }

    public WebForm AddField(string name, int value) =>
        AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The body as sent: "name=value&amp;name=value" in ASCII.</summary>
    public byte[] Encode() => Encoding.ASCII.GetBytes(EncodeToString());

    public string EncodeToString()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            AppendEscaped(sb, name);
            sb.Append('=');
            AppendEscaped(sb, value);
        }
        return sb.ToString();
    }

    /// <summary>Percent-encodes one name or value the way browsers encode form fields.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        AppendEscaped(sb, text);
        return sb.ToString();
    }

    static void AppendEscaped(StringBuilder sb, string text)
    {
        // Lone surrogates become U+FFFD, as the UTF-8 encoder replaces them.
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (IsKept(b)) sb.Append((char)b);
            else if (b == (byte)' ') sb.Append('+');
            else sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
        }
    }

    const string Hex = "0123456789ABCDEF";

    static bool IsKept(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
          or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_';
}
