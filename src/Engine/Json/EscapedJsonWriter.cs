using System.Globalization;
using System.Text;

namespace Carrom.Engine.Json;

/// <summary>
/// Writes objects of strings, whole numbers and booleans as the framework's JSON writer does with
/// its default settings, byte for byte: every character outside printable ASCII and the
/// HTML-sensitive ones (<c>" &amp; ' + &lt; &gt; `</c>) as <c>\uXXXX</c> (upper-case hex; line feed,
/// carriage return, tab, backspace and form feed as their short escapes; backslash doubled), and,
/// indented, two spaces a level and ": " after a name; a lone surrogate becomes the replacement
/// character. The stored settings and the analytics lines are written with it, so that files
/// written before and after read the same and a game that has only written them never loads the
/// framework's JSON library.
/// </summary>
public sealed class EscapedJsonWriter
{
    readonly StringBuilder text = new();
    readonly bool indented;
    readonly string newLine;
    int depth;
    // Whether the object being written has a member yet.
    bool hasMember;

    /// <param name="indented">New lines and two spaces a level, as the framework's writer's Indented option.</param>
    /// <param name="newLine">The line break of indented text (the framework's default is the platform's).</param>
    public EscapedJsonWriter(bool indented = false, string? newLine = null)
    {
        this.indented = indented;
        this.newLine = newLine ?? Environment.NewLine;
    }

    public void StartObject()
    {
        if (depth > 0) throw new InvalidOperationException("A member of an object needs a name.");
        text.Append('{');
        depth++;
        hasMember = false;
    }

    public void StartObject(string name)
    {
        Name(name);
        text.Append('{');
        depth++;
        hasMember = false;
    }

    public void EndObject()
    {
        if (depth == 0) throw new InvalidOperationException("No object is open.");
        depth--;
        if (hasMember) LineBreak();
        text.Append('}');
        hasMember = true;
    }

    public void String(string name, string value)
    {
        Name(name);
        Quoted(value);
    }

    public void Number(string name, long value)
    {
        Name(name);
        text.Append(value.ToString(CultureInfo.InvariantCulture));
    }

    public void Bool(string name, bool value)
    {
        Name(name);
        text.Append(value ? "true" : "false");
    }

    /// <summary>The text so far (all of it ASCII).</summary>
    public override string ToString() => text.ToString();

    void Name(string name)
    {
        if (depth == 0) throw new InvalidOperationException("A named member needs an open object.");
        if (hasMember) text.Append(',');
        LineBreak();
        Quoted(name);
        text.Append(indented ? ": " : ":");
        hasMember = true;
    }

    void LineBreak()
    {
        if (!indented) return;
        text.Append(newLine);
        text.Append(' ', 2 * depth);
    }

    void Quoted(string value)
    {
        text.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                Hex(c);
                Hex(value[++i]);
                continue;
            }
            // A lone surrogate has no character to write: the replacement character stands for it.
            if (char.IsSurrogate(c)) c = '\uFFFD';
            switch (c)
            {
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\\': text.Append("\\\\"); break;
                default:
                    if (c < 0x20 || c > 0x7E || c is '"' or '&' or '\'' or '+' or '<' or '>' or '`') Hex(c);
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }

    void Hex(char c) => text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
}
