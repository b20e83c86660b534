using System.Text;

namespace QorvinPlugin.Ui;

/// <summary>A catalogue document that cannot be read: not well-formed, with a document type, or too long.</summary>
internal sealed class CatalogueFormatException : Exception
{
    public CatalogueFormatException(string message) : base(message) { }
}

/// <summary>
/// A forward-only reader of the XML the promotion catalogue is written in, reporting start tags
/// only. It checks the whole document as a conforming XML 1.0 reader with namespaces does and
/// refuses what such a reader refuses: markup that is not well-formed, names outside the XML 1.0
/// name characters, undeclared prefixes, characters XML forbids, and any document type
/// declaration or entity other than the five predefined ones and character references, so a
/// document can neither pull in outside files nor expand entities. A document of more than the
/// given number of characters is refused as a whole.
/// <para>
/// The bytes are read as the document says: a byte order mark (UTF-8, UTF-16, UTF-32) or the
/// first characters tell the encoding family, and the XML declaration may name UTF-8, US-ASCII or
/// ISO-8859-1 for an 8-bit document. Attribute values come normalised (a literal tab, line feed,
/// carriage return or CR LF pair becomes one space; character references stay as written).
/// </para>
/// </summary>
internal sealed class CatalogueXmlReader
{
    public const string XmlNamespace = "http://www.w3.org/XML/1998/namespace";
    public const string XmlnsNamespace = "http://www.w3.org/2000/xmlns/";

    readonly string s;
    int pos;
    int line = 1, lineStart;

    // Open elements by qualified name, and the namespace bindings in scope (innermost last) with
    // how many each open element added.
    readonly List<string> open = new();
    readonly List<KeyValuePair<string, string>> bindings = new();
    readonly List<int> bindingCounts = new();
    bool rootSeen, emptyPending, finished;
    int declarationEnd;

    /// <summary>How many elements enclose the current one.</summary>
    public int Depth { get; private set; }
    public string Name { get; private set; } = "";
    public string LocalName { get; private set; } = "";
    public string NamespaceURI { get; private set; } = "";
    public bool IsEmptyElement { get; private set; }
    /// <summary>The attributes of the current element by qualified name, in the order written.</summary>
    public List<KeyValuePair<string, string>> Attributes { get; } = new();

    CatalogueXmlReader(string text) { s = text; }

    /// <summary>Decodes the document; throws <see cref="CatalogueFormatException"/> when it cannot be read or is longer than the cap.</summary>
    public static CatalogueXmlReader Create(byte[] bytes, int maxCharacters)
    {
        string text = Decode(bytes);
        if (text.Length > maxCharacters)
            throw new CatalogueFormatException("The document is longer than " + maxCharacters + " characters.");
        var reader = new CatalogueXmlReader(text);
        reader.ReadProlog();
        return reader;
    }

    // ---------------------------------------------------------------- encoding

    static string Decode(byte[] b)
    {
        int n = b.Length;
        int skip = 0;
        Encoding start;
        if (n >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) { start = Utf8; skip = 3; }
        else if (n >= 4 && b[0] == 0xFF && b[1] == 0xFE && b[2] == 0 && b[3] == 0) { start = new UTF32Encoding(false, false, true); skip = 4; }
        else if (n >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0xFE && b[3] == 0xFF) { start = new UTF32Encoding(true, false, true); skip = 4; }
        else if (n >= 2 && b[0] == 0xFF && b[1] == 0xFE) { start = new UnicodeEncoding(false, false, true); skip = 2; }
        else if (n >= 2 && b[0] == 0xFE && b[1] == 0xFF) { start = new UnicodeEncoding(true, false, true); skip = 2; }
        else if (n >= 4 && b[0] == 0x3C && b[1] == 0 && b[2] == 0 && b[3] == 0) start = new UTF32Encoding(false, false, true);
        else if (n >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0 && b[3] == 0x3C) start = new UTF32Encoding(true, false, true);
        else if (n >= 2 && b[0] == 0x3C && b[1] == 0) start = new UnicodeEncoding(false, false, true);
        else if (n >= 2 && b[0] == 0 && b[1] == 0x3C) start = new UnicodeEncoding(true, false, true);
        else start = Utf8;
        bool wide = start is not UTF8Encoding;

        Encoding encoding = start;
        string text;
        try
        {
            if (wide)
            {
                text = DecodeFrom(start, b, skip);
                string? declared = DeclaredEncoding(text);
                if (declared != null && !IsUcs4Name(declared)) CheckWideEncoding(declared, start);
            }
            else
            {
                // The declaration is ASCII in every 8-bit encoding: read it byte for byte.
                int end = DeclarationEnd(b, skip);
                string? declared = end < 0 ? null : DeclaredEncoding(Encoding.Latin1.GetString(b, skip, end - skip));
                if (declared != null && !IsUcs4Name(declared)) encoding = NarrowEncoding(declared);
                text = DecodeFrom(encoding, b, skip);
            }
        }
        catch (DecoderFallbackException e)
        {
            throw new CatalogueFormatException("Invalid character in the " + encoding.WebName + " encoding at byte " + (skip + e.Index) + ".");
        }
        catch (ArgumentException)
        {
            throw new CatalogueFormatException("Invalid character in the " + encoding.WebName + " encoding.");
        }
        return text;
    }

    static readonly UTF8Encoding Utf8 = new(false, true);

    /// <summary>
    /// The characters of the bytes from <paramref name="from"/> on. A sequence cut short by the end
    /// of the bytes (half a character, or the first half of a surrogate pair) is left out, as a
    /// stream decoder that is never flushed leaves it; a bad sequence anywhere else throws.
    /// </summary>
    static string DecodeFrom(Encoding encoding, byte[] b, int from)
    {
        if (encoding is UnicodeEncoding) return Utf16Units(b, from, encoding.WebName == "utf-16BE");
        var decoder = encoding.GetDecoder();
        var chars = new char[decoder.GetCharCount(b, from, b.Length - from, flush: false)];
        int count = decoder.GetChars(b, from, b.Length - from, chars, 0, flush: false);
        return new string(chars, 0, count);
    }

    /// <summary>
    /// UTF-16 as code units, two bytes each (an odd last byte left out). A surrogate without its
    /// partner is kept, so the character check refuses it where it stands.
    /// </summary>
    static string Utf16Units(byte[] b, int from, bool bigEndian)
    {
        var chars = new char[(b.Length - from) / 2];
        for (int i = 0; i < chars.Length; i++)
        {
            int hi = b[from + 2 * i], lo = b[from + 2 * i + 1];
            chars[i] = (char)(bigEndian ? hi << 8 | lo : lo << 8 | hi);
        }
        return new string(chars);
    }

    static bool IsDeclarationStart(string t) =>
        t.StartsWith("<?xml", StringComparison.Ordinal) && t.Length > 5 && (IsSpace(t[5]) || t[5] == '?');

    /// <summary>Where the XML declaration at <paramref name="from"/> ends (after its "?&gt;"), or -1 when there is none.</summary>
    static int DeclarationEnd(byte[] b, int from)
    {
        if (b.Length - from < 6 || b[from] != '<' || b[from + 1] != '?' || b[from + 2] != 'x' || b[from + 3] != 'm' || b[from + 4] != 'l') return -1;
        byte next = b[from + 5];
        if (next != ' ' && next != '\t' && next != '\r' && next != '\n' && next != '?') return -1;
        for (int i = from + 5; i + 1 < b.Length; i++)
            if (b[i] == '?' && b[i + 1] == '>') return i + 2;
        return -1;
    }

    /// <summary>The value of the encoding of a well-formed XML declaration at the start of <paramref name="t"/>, or null.</summary>
    static string? DeclaredEncoding(string t)
    {
        if (!IsDeclarationStart(t)) return null;
        int i = 5;
        while (i < t.Length && IsSpace(t[i])) i++;
        if (!Skip(t, ref i, "version")) return null;
        if (!SkipQuoted(t, ref i, out _)) return null;
        int afterVersion = i;
        while (i < t.Length && IsSpace(t[i])) i++;
        if (i == afterVersion || !Skip(t, ref i, "encoding")) return null;
        return SkipQuoted(t, ref i, out string value) ? value : null;

        static bool Skip(string t, ref int i, string word)
        {
            if (string.CompareOrdinal(t, i, word, 0, word.Length) != 0) return false;
            i += word.Length;
            return true;
        }
        static bool SkipQuoted(string t, ref int i, out string value)
        {
            value = "";
            while (i < t.Length && IsSpace(t[i])) i++;
            if (i >= t.Length || t[i] != '=') return false;
            i++;
            while (i < t.Length && IsSpace(t[i])) i++;
            if (i >= t.Length || (t[i] != '\'' && t[i] != '"')) return false;
            int close = t.IndexOf(t[i], i + 1);
            if (close < 0) return false;
            value = t.Substring(i + 1, close - i - 1);
            i = close + 1;
            return true;
        }
    }

    static bool IsUtf16Name(string name) =>
        name.Equals("utf-16", StringComparison.OrdinalIgnoreCase) || name.Equals("ucs-2", StringComparison.OrdinalIgnoreCase)
        || name.Equals("iso-10646-ucs-2", StringComparison.OrdinalIgnoreCase);

    /// <summary>"ucs-4" says only that the document is Unicode: it keeps whatever encoding the document was found in.</summary>
    static bool IsUcs4Name(string name) => name.Equals("ucs-4", StringComparison.OrdinalIgnoreCase);

    static Encoding Lookup(string name)
    {
        if (name.Equals("utf-8", StringComparison.OrdinalIgnoreCase)) return Utf8;
        try { return Encoding.GetEncoding(name); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            throw new CatalogueFormatException("The encoding '" + name + "' is not supported.");
        }
    }

    /// <summary>The encoding an 8-bit document declares: UTF-8, US-ASCII or ISO-8859-1; a 16- or 32-bit one needs its byte order mark.</summary>
    static Encoding NarrowEncoding(string name)
    {
        if (IsUtf16Name(name)) throw new CatalogueFormatException("The document declares '" + name + "' but has no Unicode byte order mark.");
        var e = Lookup(name);
        if (e is UTF8Encoding) return Utf8;
        if (e.CodePage is 20127 or 28591) return e;
        throw new CatalogueFormatException("The document declares '" + name + "', which an 8-bit document cannot switch to.");
    }

    /// <summary>A 16- or 32-bit document may only declare the encoding it is written in.</summary>
    static void CheckWideEncoding(string name, Encoding start)
    {
        if (IsUtf16Name(name) && start is UnicodeEncoding) return;
        if (!IsUtf16Name(name) && Lookup(name).WebName == start.WebName) return;
        throw new CatalogueFormatException("The document declares '" + name + "' but is written in " + start.WebName + ".");
    }

    // ---------------------------------------------------------------- document structure

    /// <summary>
    /// Moves to the next start tag (or empty-element tag) of the document and returns true, or
    /// checks the rest of the document and returns false at its end.
    /// </summary>
    public bool Read()
    {
        if (finished) return false;
        if (emptyPending)
        {
            emptyPending = false;
            PopBindings();
        }
        while (true)
        {
            if (open.Count == 0)
            {
                SkipMisc();
                if (pos >= s.Length)
                {
                    if (!rootSeen) throw Error("The root element is missing.");
                    finished = true;
                    return false;
                }
                // SkipMisc stops only at a start tag.
                if (rootSeen) throw Error("There are multiple root elements.");
                rootSeen = true;
                ReadStartTag();
                return true;
            }
            SkipText();
            if (pos >= s.Length) throw Error("Unexpected end of the document: the element '" + open[^1] + "' is not closed.");
            // At '<'.
            char next = pos + 1 < s.Length ? s[pos + 1] : '\0';
            if (next == '/') ReadEndTag();
            else if (next == '?') ReadProcessingInstruction();
            else if (next == '!')
            {
                if (At("<!--")) ReadComment();
                else if (At("<![CDATA[")) ReadCData();
                else if (AtIgnoreCase("<!DOCTYPE")) throw Error("A document type declaration is not allowed inside an element.");
                else throw Error("Expected a comment or CDATA section after '<!'.");
            }
            else
            {
                ReadStartTag();
                return true;
            }
        }
    }

    /// <summary>The XML declaration, if any; it may only stand at the very start.</summary>
    void ReadProlog()
    {
        if (!IsDeclarationStart(s)) return;
        // Every value stands before the first "?>", which ends the declaration.
        declarationEnd = s.IndexOf("?>", 5, StringComparison.Ordinal);
        if (declarationEnd < 0) declarationEnd = s.Length;
        pos = 5;
        bool space = SkipSpaces();
        if (!space || !At("version")) throw Error("Syntax for an XML declaration is invalid: 'version' expected.");
        pos += "version".Length;
        string version = ReadPseudoAttribute();
        if (!IsVersion10(version)) throw Error("Version number '" + version + "' is not supported.");
        space = SkipSpaces();
        if (space && At("encoding"))
        {
            pos += "encoding".Length;
            ReadPseudoAttribute(); // the encoding was taken into account when the bytes were decoded
            space = SkipSpaces();
        }
        if (space && At("standalone"))
        {
            pos += "standalone".Length;
            string standalone = ReadPseudoAttribute();
            if (standalone is not ("yes" or "no")) throw Error("Syntax for an XML declaration is invalid: standalone must be 'yes' or 'no'.");
            SkipSpaces();
        }
        if (!At("?>")) throw Error("Syntax for an XML declaration is invalid: '?>' expected.");
        pos += 2;
    }

    /// <summary>Version 1.0, with any further printable ASCII after it taken as a minor revision (quotes, '&amp;', '&lt;' and '&gt;' aside).</summary>
    static bool IsVersion10(string version)
    {
        if (!version.StartsWith("1.0", StringComparison.Ordinal)) return false;
        for (int i = 3; i < version.Length; i++)
            if (version[i] is < ' ' or > '~' or '&' or '\'' or '"' or '<' or '>') return false;
        return true;
    }

    string ReadPseudoAttribute()
    {
        SkipSpaces();
        if (pos >= s.Length || s[pos] != '=') throw Error("Syntax for an XML declaration is invalid: '=' expected.");
        pos++;
        SkipSpaces();
        if (pos >= s.Length || (s[pos] != '\'' && s[pos] != '"')) throw Error("Syntax for an XML declaration is invalid: a quoted value expected.");
        int close = s.IndexOf(s[pos], pos + 1);
        if (close < 0) throw Error("Unexpected end of the document in the XML declaration.");
        if (close > declarationEnd) throw Error("Syntax for an XML declaration is invalid: a value runs past '?>'.");
        string value = s.Substring(pos + 1, close - pos - 1);
        CheckChars(pos + 1, close);
        pos = close + 1;
        return value;
    }

    /// <summary>Outside the root: white space, comments and processing instructions, up to a start tag or the end.</summary>
    void SkipMisc()
    {
        while (true)
        {
            SkipSpaces();
            if (pos >= s.Length) return;
            if (s[pos] != '<') throw Error("Data at the root level is invalid.");
            if (At("<?")) ReadProcessingInstruction();
            else if (At("<!--")) ReadComment();
            else if (AtIgnoreCase("<!DOCTYPE")) throw Error("Document type declarations are prohibited in this document.");
            else if (pos + 1 < s.Length && (s[pos + 1] == '!' || s[pos + 1] == '/')) throw Error("Data at the root level is invalid.");
            else return;
        }
    }

    /// <summary>Character data inside an element, up to the next '&lt;' or the end: references checked, "]]&gt;" refused.</summary>
    void SkipText()
    {
        while (pos < s.Length)
        {
            char c = s[pos];
            if (c == '<') return;
            if (c == '&') { ReadReference(); continue; }
            if (c == '>' && pos >= 2 && s[pos - 1] == ']' && s[pos - 2] == ']') throw Error("']]>' is not allowed in character data.");
            CheckChar();
        }
    }

    void ReadStartTag()
    {
        pos++; // '<'
        string name = ReadQName();
        Attributes.Clear();
        while (true)
        {
            bool space = SkipSpaces();
            if (pos >= s.Length) throw Error("Unexpected end of the document in the start tag of '" + name + "'.");
            char c = s[pos];
            if (c == '>') { pos++; IsEmptyElement = false; break; }
            if (c == '/')
            {
                if (pos + 1 < s.Length && s[pos + 1] == '>') { pos += 2; IsEmptyElement = true; break; }
                throw Error("'>' expected after '/' in the tag of '" + name + "'.");
            }
            if (!space) throw Error("White space expected before the attribute in the tag of '" + name + "'.");
            int at = pos;
            string attribute = ReadQName();
            SkipSpaces();
            if (pos >= s.Length || s[pos] != '=') throw Error("'=' expected after the attribute '" + attribute + "'.");
            pos++;
            SkipSpaces();
            string value = ReadAttributeValue();
            foreach (var a in Attributes)
                if (a.Key == attribute) throw ErrorAt(at, "'" + attribute + "' is a duplicate attribute name.");
            Attributes.Add(new(attribute, value));
        }
        Name = name;
        Depth = open.Count;
        BindNamespaces();
        ResolveNames();
        if (IsEmptyElement) emptyPending = true;
        else open.Add(name);
    }

    void ReadEndTag()
    {
        int at = pos;
        pos += 2; // "</"
        string name = ReadQName();
        SkipSpaces();
        if (pos >= s.Length || s[pos] != '>') throw Error("'>' expected at the end of the end tag of '" + name + "'.");
        pos++;
        if (name != open[^1]) throw ErrorAt(at, "The start tag '" + open[^1] + "' does not match the end tag '" + name + "'.");
        open.RemoveAt(open.Count - 1);
        PopBindings();
    }

    void ReadComment()
    {
        pos += 4; // "<!--"
        while (true)
        {
            if (pos >= s.Length) throw Error("Unexpected end of the document in a comment.");
            if (s[pos] == '-' && pos + 1 < s.Length && s[pos + 1] == '-')
            {
                if (pos + 2 < s.Length && s[pos + 2] == '>') { pos += 3; return; }
                throw Error("A comment cannot contain '--', nor end in '-'.");
            }
            CheckChar();
        }
    }

    void ReadCData()
    {
        pos += 9; // "<![CDATA["
        int end = s.IndexOf("]]>", pos, StringComparison.Ordinal);
        if (end < 0) throw Error("Unexpected end of the document in a CDATA section.");
        CheckChars(pos, end);
        pos = end + 3;
    }

    void ReadProcessingInstruction()
    {
        int at = pos;
        pos += 2; // "<?"
        string target = ReadNCName("processing instruction target");
        if (pos < s.Length && s[pos] == ':') throw Error("The ':' character cannot be included in a processing instruction target.");
        if (target == "xml") throw ErrorAt(at, "Unexpected XML declaration: it must be the first thing in the document.");
        if (target.Equals("xml", StringComparison.OrdinalIgnoreCase)) throw ErrorAt(at, "'" + target + "' is an invalid name for processing instructions.");
        if (At("?>")) { pos += 2; return; }
        if (!SkipSpaces()) throw Error("White space or '?>' expected after the processing instruction target '" + target + "'.");
        int end = s.IndexOf("?>", pos, StringComparison.Ordinal);
        if (end < 0) throw Error("Unexpected end of the document in a processing instruction.");
        CheckChars(pos, end);
        pos = end + 2;
    }

    // ---------------------------------------------------------------- names and namespaces

    /// <summary>A name of one or two parts around a colon, each a name without a colon.</summary>
    string ReadQName()
    {
        int start = pos;
        ReadNCName("name");
        if (pos < s.Length && s[pos] == ':')
        {
            pos++;
            ReadNCName("name");
            if (pos < s.Length && s[pos] == ':') throw Error("The ':' character cannot be included in a name twice.");
        }
        return s.Substring(start, pos - start);
    }

    string ReadNCName(string what)
    {
        int start = pos;
        if (pos >= s.Length) throw Error("Unexpected end of the document while reading a " + what + ".");
        if (!IsNameStart(s[pos])) throw Error("A " + what + " cannot begin with " + Describe(pos) + ".");
        pos++;
        while (pos < s.Length && IsNameChar(s[pos])) pos++;
        if (pos < s.Length && char.IsSurrogate(s[pos])) throw Error(Describe(pos) + " cannot be included in a " + what + ".");
        return s.Substring(start, pos - start);
    }

    /// <summary>Takes in the namespace declarations among the current element's attributes.</summary>
    void BindNamespaces()
    {
        int added = 0;
        foreach (var a in Attributes)
        {
            string prefix;
            if (a.Key == "xmlns") prefix = "";
            else if (a.Key.StartsWith("xmlns:", StringComparison.Ordinal)) prefix = a.Key.Substring(6);
            else continue;
            string uri = a.Value;
            if (prefix == "xmlns") throw Error("The prefix 'xmlns' is reserved for use by XML.");
            if (prefix == "xml")
            {
                if (uri != XmlNamespace) throw Error("The prefix 'xml' is reserved for use by XML and can be bound only to " + XmlNamespace + ".");
            }
            else
            {
                if (prefix.Length > 0 && uri.Length == 0) throw Error("Invalid namespace declaration: the prefix '" + prefix + "' cannot be bound to an empty name.");
                if (uri == XmlNamespace || uri == XmlnsNamespace) throw Error("The prefix '" + prefix + "' cannot be bound to a namespace name reserved for 'xml' or 'xmlns'.");
            }
            bindings.Add(new(prefix, uri));
            added++;
        }
        bindingCounts.Add(added);
    }

    void PopBindings()
    {
        int added = bindingCounts[^1];
        bindingCounts.RemoveAt(bindingCounts.Count - 1);
        bindings.RemoveRange(bindings.Count - added, added);
    }

    string NamespaceOf(string prefix)
    {
        if (prefix == "xml") return XmlNamespace;
        if (prefix == "xmlns") return XmlnsNamespace;
        for (int i = bindings.Count - 1; i >= 0; i--)
            if (bindings[i].Key == prefix) return bindings[i].Value;
        if (prefix.Length == 0) return "";
        throw Error("'" + prefix + "' is an undeclared prefix.");
    }

    void ResolveNames()
    {
        int colon = Name.IndexOf(':');
        NamespaceURI = NamespaceOf(colon < 0 ? "" : Name.Substring(0, colon));
        LocalName = colon < 0 ? Name : Name.Substring(colon + 1);
        if (Attributes.Count == 0) return;
        var seen = new HashSet<(string, string)>();
        foreach (var a in Attributes)
        {
            colon = a.Key.IndexOf(':');
            string local = colon < 0 ? a.Key : a.Key.Substring(colon + 1);
            // An unprefixed attribute is in no namespace, whatever the default.
            string uri = a.Key == "xmlns" ? XmlnsNamespace : colon < 0 ? "" : NamespaceOf(a.Key.Substring(0, colon));
            if (!seen.Add((local, uri))) throw Error("'" + a.Key + "' is a duplicate attribute name.");
            if (uri == XmlNamespace && local == "space" && a.Value.Trim(' ', '\t', '\r', '\n') is not ("default" or "preserve"))
                throw Error("'" + a.Value + "' is an invalid xml:space value.");
        }
    }

    // ---------------------------------------------------------------- values, references, characters

    /// <summary>A quoted attribute value, normalised: a literal tab, line feed, carriage return or CR LF becomes one space.</summary>
    string ReadAttributeValue()
    {
        if (pos >= s.Length || (s[pos] != '\'' && s[pos] != '"')) throw Error("A quoted attribute value expected.");
        char quote = s[pos++];
        int start = pos;
        StringBuilder? sb = null;
        while (true)
        {
            if (pos >= s.Length) throw Error("Unexpected end of the document in an attribute value.");
            char c = s[pos];
            if (c == quote) break;
            if (c == '<') throw Error("'<' is not allowed in an attribute value.");
            if (c == '&' || c == '\t' || c == '\n' || c == '\r')
            {
                sb ??= new StringBuilder();
                sb.Append(s, start, pos - start);
                if (c == '&') sb.Append(ReadReference());
                else
                {
                    sb.Append(' ');
                    pos += c == '\r' && pos + 1 < s.Length && s[pos + 1] == '\n' ? 2 : 1;
                    if (c == '\n' || c == '\r') NewLine();
                }
                start = pos;
                continue;
            }
            CheckChar();
        }
        string value = sb == null ? s.Substring(start, pos - start) : sb.Append(s, start, pos - start).ToString();
        pos++; // the closing quote
        return value;
    }

    /// <summary>A reference at '&amp;': one of the five predefined entities or a character reference; returns what it stands for.</summary>
    string ReadReference()
    {
        int at = pos;
        pos++;
        if (pos < s.Length && s[pos] == '#')
        {
            pos++;
            bool hex = pos < s.Length && s[pos] == 'x';
            if (hex) pos++;
            int digitsStart = pos;
            long code = 0;
            while (pos < s.Length && (hex ? char.IsAsciiHexDigit(s[pos]) : char.IsAsciiDigit(s[pos])))
            {
                code = code * (hex ? 16 : 10) + HexValue(s[pos]);
                if (code > 0x10FFFF) throw ErrorAt(at, "Invalid value of a character reference.");
                pos++;
            }
            if (pos == digitsStart || pos >= s.Length || s[pos] != ';')
                throw ErrorAt(at, "Invalid syntax for a " + (hex ? "hexadecimal" : "decimal") + " character reference.");
            pos++;
            int c = (int)code;
            if (!(c == 0x9 || c == 0xA || c == 0xD || (c >= 0x20 && c <= 0xD7FF) || (c >= 0xE000 && c <= 0xFFFD) || (c >= 0x10000 && c <= 0x10FFFF)))
                throw ErrorAt(at, "The character reference to 0x" + c.ToString("X") + " names a character XML does not allow.");
            return char.ConvertFromUtf32(c);
        }
        if (pos >= s.Length || !IsNameStart(s[pos])) throw ErrorAt(at, "An entity name expected after '&'.");
        string name = ReadQName();
        if (pos >= s.Length || s[pos] != ';') throw ErrorAt(at, "';' expected after the entity name '" + name + "'.");
        pos++;
        return name switch
        {
            "amp" => "&",
            "lt" => "<",
            "gt" => ">",
            "quot" => "\"",
            "apos" => "'",
            _ => throw ErrorAt(at, "Reference to undeclared entity '" + name + "'."),
        };
    }

    /// <summary>Steps over the character at the position (a surrogate pair as one), refusing one XML does not allow.</summary>
    void CheckChar()
    {
        char c = s[pos];
        if (c >= 0x20 && c < 0xD800 || c >= 0xE000 && c <= 0xFFFD || c == '\t') { pos++; return; }
        if (c == '\n') { pos++; NewLine(); return; }
        if (c == '\r') { pos++; if (pos >= s.Length || s[pos] != '\n') NewLine(); return; }
        if (char.IsHighSurrogate(c) && pos + 1 < s.Length && char.IsLowSurrogate(s[pos + 1])) { pos += 2; return; }
        throw Error(Describe(pos) + " is a character XML does not allow.");
    }

    void CheckChars(int from, int to)
    {
        int keep = pos;
        pos = from;
        while (pos < to) CheckChar();
        pos = keep;
    }

    /// <summary>Steps over XML white space; true when there was any.</summary>
    bool SkipSpaces()
    {
        int start = pos;
        while (pos < s.Length && IsSpace(s[pos]))
        {
            char c = s[pos++];
            if (c == '\n' || (c == '\r' && (pos >= s.Length || s[pos] != '\n'))) NewLine();
        }
        return pos > start;
    }

    static bool IsSpace(char c) => c is ' ' or '\t' or '\r' or '\n';

    static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    bool At(string text) => string.CompareOrdinal(s, pos, text, 0, text.Length) == 0;

    bool AtIgnoreCase(string text) => pos + text.Length <= s.Length && string.Compare(s, pos, text, 0, text.Length, StringComparison.OrdinalIgnoreCase) == 0;

    void NewLine()
    {
        line++;
        lineStart = pos;
    }

    string Describe(int at)
    {
        int code = char.IsHighSurrogate(s[at]) && at + 1 < s.Length && char.IsLowSurrogate(s[at + 1]) ? char.ConvertToUtf32(s[at], s[at + 1]) : s[at];
        return code >= 0x20 && code != 0x7F && !char.IsSurrogate((char)code) && code <= 0xFFFD
            ? "the character '" + char.ConvertFromUtf32(code) + "' (0x" + code.ToString("X") + ")"
            : "the character 0x" + code.ToString("X");
    }

    CatalogueFormatException Error(string message) => ErrorAt(pos, message);

    /// <summary>The message with the line and column of <paramref name="at"/> (counted on the current line when it lies there).</summary>
    CatalogueFormatException ErrorAt(int at, string message)
    {
        int column = at >= lineStart ? at - lineStart + 1 : 0;
        return new CatalogueFormatException(message + (column > 0 ? " Line " + line + ", position " + column + "." : " Line " + line + "."));
    }

    // ---------------------------------------------------------------- name characters

    // The characters a name may begin with, and those it may go on with (the colon aside, which
    // separates a prefix), as ranges of first and last character: the letters, digits, combining
    // characters and extenders of the XML 1.0 character classes.
    const string NameStartRanges =
        "\u0041\u005A\u005F\u005F\u0061\u007A\u00C0\u00D6\u00D8\u00F6\u00F8\u0131\u0134\u013E\u0141\u0148" +
        "\u014A\u017E\u0180\u01C3\u01CD\u01F0\u01F4\u01F5\u01FA\u0217\u0250\u02A8\u02BB\u02C1\u0386\u0386" +
        "\u0388\u038A\u038C\u038C\u038E\u03A1\u03A3\u03CE\u03D0\u03D6\u03DA\u03DA\u03DC\u03DC\u03DE\u03DE" +
        "\u03E0\u03E0\u03E2\u03F3\u0401\u040C\u040E\u044F\u0451\u045C\u045E\u0481\u0490\u04C4\u04C7\u04C8" +
        "\u04CB\u04CC\u04D0\u04EB\u04EE\u04F5\u04F8\u04F9\u0531\u0556\u0559\u0559\u0561\u0586\u05D0\u05EA" +
        "\u05F0\u05F2\u0621\u063A\u0641\u064A\u0671\u06B7\u06BA\u06BE\u06C0\u06CE\u06D0\u06D3\u06D5\u06D5" +
        "\u06E5\u06E6\u0905\u0939\u093D\u093D\u0958\u0961\u0985\u098C\u098F\u0990\u0993\u09A8\u09AA\u09B0" +
        "\u09B2\u09B2\u09B6\u09B9\u09DC\u09DD\u09DF\u09E1\u09F0\u09F1\u0A05\u0A0A\u0A0F\u0A10\u0A13\u0A28" +
        "\u0A2A\u0A30\u0A32\u0A33\u0A35\u0A36\u0A38\u0A39\u0A59\u0A5C\u0A5E\u0A5E\u0A72\u0A74\u0A85\u0A8B" +
        "\u0A8D\u0A8D\u0A8F\u0A91\u0A93\u0AA8\u0AAA\u0AB0\u0AB2\u0AB3\u0AB5\u0AB9\u0ABD\u0ABD\u0AE0\u0AE0" +
        "\u0B05\u0B0C\u0B0F\u0B10\u0B13\u0B28\u0B2A\u0B30\u0B32\u0B33\u0B36\u0B39\u0B3D\u0B3D\u0B5C\u0B5D" +
        "\u0B5F\u0B61\u0B85\u0B8A\u0B8E\u0B90\u0B92\u0B95\u0B99\u0B9A\u0B9C\u0B9C\u0B9E\u0B9F\u0BA3\u0BA4" +
        "\u0BA8\u0BAA\u0BAE\u0BB5\u0BB7\u0BB9\u0C05\u0C0C\u0C0E\u0C10\u0C12\u0C28\u0C2A\u0C33\u0C35\u0C39" +
        "\u0C60\u0C61\u0C85\u0C8C\u0C8E\u0C90\u0C92\u0CA8\u0CAA\u0CB3\u0CB5\u0CB9\u0CDE\u0CDE\u0CE0\u0CE1" +
        "\u0D05\u0D0C\u0D0E\u0D10\u0D12\u0D28\u0D2A\u0D39\u0D60\u0D61\u0E01\u0E2E\u0E30\u0E30\u0E32\u0E33" +
        "\u0E40\u0E45\u0E81\u0E82\u0E84\u0E84\u0E87\u0E88\u0E8A\u0E8A\u0E8D\u0E8D\u0E94\u0E97\u0E99\u0E9F" +
        "\u0EA1\u0EA3\u0EA5\u0EA5\u0EA7\u0EA7\u0EAA\u0EAB\u0EAD\u0EAE\u0EB0\u0EB0\u0EB2\u0EB3\u0EBD\u0EBD" +
        "\u0EC0\u0EC4\u0F40\u0F47\u0F49\u0F69\u10A0\u10C5\u10D0\u10F6\u1100\u1100\u1102\u1103\u1105\u1107" +
        "\u1109\u1109\u110B\u110C\u110E\u1112\u113C\u113C\u113E\u113E\u1140\u1140\u114C\u114C\u114E\u114E" +
        "\u1150\u1150\u1154\u1155\u1159\u1159\u115F\u1161\u1163\u1163\u1165\u1165\u1167\u1167\u1169\u1169" +
        "\u116D\u116E\u1172\u1173\u1175\u1175\u119E\u119E\u11A8\u11A8\u11AB\u11AB\u11AE\u11AF\u11B7\u11B8" +
        "\u11BA\u11BA\u11BC\u11C2\u11EB\u11EB\u11F0\u11F0\u11F9\u11F9\u1E00\u1E9B\u1EA0\u1EF9\u1F00\u1F15" +
        "\u1F18\u1F1D\u1F20\u1F45\u1F48\u1F4D\u1F50\u1F57\u1F59\u1F59\u1F5B\u1F5B\u1F5D\u1F5D\u1F5F\u1F7D" +
        "\u1F80\u1FB4\u1FB6\u1FBC\u1FBE\u1FBE\u1FC2\u1FC4\u1FC6\u1FCC\u1FD0\u1FD3\u1FD6\u1FDB\u1FE0\u1FEC" +
        "\u1FF2\u1FF4\u1FF6\u1FFC\u2126\u2126\u212A\u212B\u212E\u212E\u2180\u2182\u3007\u3007\u3021\u3029" +
        "\u3041\u3094\u30A1\u30FA\u3105\u312C\u4E00\u9FA5\uAC00\uD7A3";

    const string NameRanges =
        "\u002D\u002E\u0030\u0039\u0041\u005A\u005F\u005F\u0061\u007A\u00B7\u00B7\u00C0\u00D6\u00D8\u00F6" +
        "\u00F8\u0131\u0134\u013E\u0141\u0148\u014A\u017E\u0180\u01C3\u01CD\u01F0\u01F4\u01F5\u01FA\u0217" +
        "\u0250\u02A8\u02BB\u02C1\u02D0\u02D1\u0300\u0345\u0360\u0361\u0386\u038A\u038C\u038C\u038E\u03A1" +
        "\u03A3\u03CE\u03D0\u03D6\u03DA\u03DA\u03DC\u03DC\u03DE\u03DE\u03E0\u03E0\u03E2\u03F3\u0401\u040C" +
        "\u040E\u044F\u0451\u045C\u045E\u0481\u0483\u0486\u0490\u04C4\u04C7\u04C8\u04CB\u04CC\u04D0\u04EB" +
        "\u04EE\u04F5\u04F8\u04F9\u0531\u0556\u0559\u0559\u0561\u0586\u0591\u05A1\u05A3\u05B9\u05BB\u05BD" +
        "\u05BF\u05BF\u05C1\u05C2\u05C4\u05C4\u05D0\u05EA\u05F0\u05F2\u0621\u063A\u0640\u0652\u0660\u0669" +
        "\u0670\u06B7\u06BA\u06BE\u06C0\u06CE\u06D0\u06D3\u06D5\u06E8\u06EA\u06ED\u06F0\u06F9\u0901\u0903" +
        "\u0905\u0939\u093C\u094D\u0951\u0954\u0958\u0963\u0966\u096F\u0981\u0983\u0985\u098C\u098F\u0990" +
        "\u0993\u09A8\u09AA\u09B0\u09B2\u09B2\u09B6\u09B9\u09BC\u09BC\u09BE\u09C4\u09C7\u09C8\u09CB\u09CD" +
        "\u09D7\u09D7\u09DC\u09DD\u09DF\u09E3\u09E6\u09F1\u0A02\u0A02\u0A05\u0A0A\u0A0F\u0A10\u0A13\u0A28" +
        "\u0A2A\u0A30\u0A32\u0A33\u0A35\u0A36\u0A38\u0A39\u0A3C\u0A3C\u0A3E\u0A42\u0A47\u0A48\u0A4B\u0A4D" +
        "\u0A59\u0A5C\u0A5E\u0A5E\u0A66\u0A74\u0A81\u0A83\u0A85\u0A8B\u0A8D\u0A8D\u0A8F\u0A91\u0A93\u0AA8" +
        "\u0AAA\u0AB0\u0AB2\u0AB3\u0AB5\u0AB9\u0ABC\u0AC5\u0AC7\u0AC9\u0ACB\u0ACD\u0AE0\u0AE0\u0AE6\u0AEF" +
        "\u0B01\u0B03\u0B05\u0B0C\u0B0F\u0B10\u0B13\u0B28\u0B2A\u0B30\u0B32\u0B33\u0B36\u0B39\u0B3C\u0B43" +
        "\u0B47\u0B48\u0B4B\u0B4D\u0B56\u0B57\u0B5C\u0B5D\u0B5F\u0B61\u0B66\u0B6F\u0B82\u0B83\u0B85\u0B8A" +
        "\u0B8E\u0B90\u0B92\u0B95\u0B99\u0B9A\u0B9C\u0B9C\u0B9E\u0B9F\u0BA3\u0BA4\u0BA8\u0BAA\u0BAE\u0BB5" +
        "\u0BB7\u0BB9\u0BBE\u0BC2\u0BC6\u0BC8\u0BCA\u0BCD\u0BD7\u0BD7\u0BE7\u0BEF\u0C01\u0C03\u0C05\u0C0C" +
        "\u0C0E\u0C10\u0C12\u0C28\u0C2A\u0C33\u0C35\u0C39\u0C3E\u0C44\u0C46\u0C48\u0C4A\u0C4D\u0C55\u0C56" +
        "\u0C60\u0C61\u0C66\u0C6F\u0C82\u0C83\u0C85\u0C8C\u0C8E\u0C90\u0C92\u0CA8\u0CAA\u0CB3\u0CB5\u0CB9" +
        "\u0CBE\u0CC4\u0CC6\u0CC8\u0CCA\u0CCD\u0CD5\u0CD6\u0CDE\u0CDE\u0CE0\u0CE1\u0CE6\u0CEF\u0D02\u0D03" +
        "\u0D05\u0D0C\u0D0E\u0D10\u0D12\u0D28\u0D2A\u0D39\u0D3E\u0D43\u0D46\u0D48\u0D4A\u0D4D\u0D57\u0D57" +
        "\u0D60\u0D61\u0D66\u0D6F\u0E01\u0E2E\u0E30\u0E3A\u0E40\u0E4E\u0E50\u0E59\u0E81\u0E82\u0E84\u0E84" +
        "\u0E87\u0E88\u0E8A\u0E8A\u0E8D\u0E8D\u0E94\u0E97\u0E99\u0E9F\u0EA1\u0EA3\u0EA5\u0EA5\u0EA7\u0EA7" +
        "\u0EAA\u0EAB\u0EAD\u0EAE\u0EB0\u0EB9\u0EBB\u0EBD\u0EC0\u0EC4\u0EC6\u0EC6\u0EC8\u0ECD\u0ED0\u0ED9" +
        "\u0F18\u0F19\u0F20\u0F29\u0F35\u0F35\u0F37\u0F37\u0F39\u0F39\u0F3E\u0F47\u0F49\u0F69\u0F71\u0F84" +
        "\u0F86\u0F8B\u0F90\u0F95\u0F97\u0F97\u0F99\u0FAD\u0FB1\u0FB7\u0FB9\u0FB9\u10A0\u10C5\u10D0\u10F6" +
        "\u1100\u1100\u1102\u1103\u1105\u1107\u1109\u1109\u110B\u110C\u110E\u1112\u113C\u113C\u113E\u113E" +
        "\u1140\u1140\u114C\u114C\u114E\u114E\u1150\u1150\u1154\u1155\u1159\u1159\u115F\u1161\u1163\u1163" +
        "\u1165\u1165\u1167\u1167\u1169\u1169\u116D\u116E\u1172\u1173\u1175\u1175\u119E\u119E\u11A8\u11A8" +
        "\u11AB\u11AB\u11AE\u11AF\u11B7\u11B8\u11BA\u11BA\u11BC\u11C2\u11EB\u11EB\u11F0\u11F0\u11F9\u11F9" +
        "\u1E00\u1E9B\u1EA0\u1EF9\u1F00\u1F15\u1F18\u1F1D\u1F20\u1F45\u1F48\u1F4D\u1F50\u1F57\u1F59\u1F59" +
        "\u1F5B\u1F5B\u1F5D\u1F5D\u1F5F\u1F7D\u1F80\u1FB4\u1FB6\u1FBC\u1FBE\u1FBE\u1FC2\u1FC4\u1FC6\u1FCC" +
        "\u1FD0\u1FD3\u1FD6\u1FDB\u1FE0\u1FEC\u1FF2\u1FF4\u1FF6\u1FFC\u20D0\u20DC\u20E1\u20E1\u2126\u2126" +
        "\u212A\u212B\u212E\u212E\u2180\u2182\u3005\u3005\u3007\u3007\u3021\u302F\u3031\u3035\u3041\u3094" +
        "\u3099\u309A\u309D\u309E\u30A1\u30FA\u30FC\u30FE\u3105\u312C\u4E00\u9FA5\uAC00\uD7A3";

    internal static bool IsNameStart(char c) => c < 0x80 ? c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or '_' : InRanges(NameStartRanges, c);

    internal static bool IsNameChar(char c) => c < 0x80 ? c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-' or '.' : InRanges(NameRanges, c);

    static bool InRanges(string ranges, char c)
    {
        int lo = 0, hi = ranges.Length / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (c < ranges[2 * mid]) hi = mid - 1;
            else if (c > ranges[2 * mid + 1]) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
