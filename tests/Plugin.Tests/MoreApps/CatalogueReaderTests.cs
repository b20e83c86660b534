/*
 * Holds the catalogue reader to the behaviour of the .NET XML library, which serves as the
 * reference. Documents are read both ways and turned into strings of the same form, so that one
 * comparison covers depth, names, namespaces, attributes and refusals. This is done for chosen
 * documents, for thousands of randomly edited ones and for the length cap; other tests check name
 * characters, error texts and attribute lookup directly. The last test makes sure that the
 * plugin's own assembly does not reference the library.
 */
using System.Text;
using System.Xml;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>
/// The catalogue reader against the XML library the promotion read its catalogue with before:
/// the same entries, in the same order, with the same attributes, and the same documents refused.
/// </summary>
public class CatalogueReaderTests
{
    /// <summary>
    /// Gives one string per entry with the attributes in document order, such as "a=[1] b=[2]". The
    /// brackets make empty values and white space visible, and an entry without attributes still
    /// counts, as an empty string.
    /// </summary>
    static List<string> Entries(IEnumerable<MoreAppsCatalogue.Entry> entries) =>
        entries.Select(e => string.Join(" ", e.Attributes.Select(a => a.Key + "=[" + a.Value + "]"))).ToList();

    /// <summary>
    /// Must produce the same form as the overload above. Name includes the prefix, as in "p:a", so
    /// the catalogue's keys have to carry it as well.
    /// </summary>
    static List<string> Entries(XmlNodeList nodes) =>
        nodes.Cast<XmlElement>().Select(e => string.Join(" ", e.Attributes.Cast<XmlAttribute>().Select(a => a.Name + "=[" + a.Value + "]"))).ToList();

    /// <summary>
    /// Shared by every library reading here, so that both sides prohibit document types and have
    /// the same length cap; with other limits the comparison would report differences that are
    /// none.
    /// </summary>
    static XmlReaderSettings LibrarySettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MoreAppsCatalogue.MaxCharacters,
    };

    /// <summary>
    /// The expected entries are not written down, since the path queries supply them. In the first
    /// document they are the Img with a=1 and a=4 and the Bottom with b=1: the others sit too deep
    /// or under the wrong parent.
    /// </summary>
    [Theory]
    // Entries of those names at other depths, under the wrong parent or in a namespace are not entries.
    [InlineData("<LOAD><Img a='1'/><X><Img a='2'/></X><Icon><Img a='3'/><Bottom b='1'/><X><Bottom b='2'/></X></Icon><Bottom b='3'/><Img a='4'><Img a='5'/></Img></LOAD>")]
    // Several icon groups, an empty one and one with only text between them; text, comments and CDATA around entries.
    [InlineData("<LOAD>text<Icon/><Icon><Bottom b='1'/><!-- c --><Bottom b='2'>x</Bottom></Icon><Img a='1'><![CDATA[<Img a='9'/>]]></Img><Icon><Bottom b='3'/></Icon></LOAD>")]
    // A root of another name, or LOAD in a namespace, has no entries.
    [InlineData("<CATALOGUE><Img a='1'/><Icon><Bottom b='1'/></Icon><LOAD><Img a='2'/></LOAD></CATALOGUE>")]
    [InlineData("<LOAD xmlns='urn:apps'><Img a='1'/><Icon><Bottom b='1'/></Icon></LOAD>")]
    [InlineData("<LOAD xmlns:p='urn:apps'><p:Img a='1'/><Img a='2' p:a='3'/><Icon xmlns='urn:apps'><Bottom b='1'/></Icon><Icon><p:Bottom b='2'/><Bottom xmlns='' b='3'/></Icon></LOAD>")]
    [InlineData("<p:LOAD xmlns:p='urn:apps'><Img a='1'/></p:LOAD>")]
    [InlineData("<load><img a='1'/></load>")]
    // Attributes missing, in any order, with references and line breaks in their values.
    [InlineData("<LOAD><Img/><Img scale='2' priority='1'/><Img priority='&#49;&amp;&lt;' Align='a\nb\tc'/><Icon><Bottom/><Bottom ImageClicklink='x'/></Icon></LOAD>")]
    [InlineData("<?xml version='1.0' encoding='utf-8'?>\n<!-- before -->\n<LOAD/>\n<?after it?>")]
    public void The_same_entries_are_read_as_by_the_path_queries(string xml)
    {
        // The catalogue gets bytes and has to decode them, while the library below gets the text
        // itself; these documents are about structure, and encodings have a test of their own.
        var catalogue = MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml));
        // The document loaded as the promotion once loaded it: through a reader of the same settings.
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(xml), LibrarySettings())) doc.Load(reader);
        // In XPath a name without a prefix matches only elements in no namespace, so a default
        // namespace on LOAD leaves nothing to find.
        Assert.Equal(Entries(doc.SelectNodes("LOAD/Img")!), Entries(catalogue.Thumbnails));
        // The query gathers the Bottom elements of all Icon groups into one list in document
        // order, and the catalogue must do the same.
        Assert.Equal(Entries(doc.SelectNodes("LOAD/Icon/Bottom")!), Entries(catalogue.BottomIcons));
    }

    /// <summary>Every start tag as the reader reports it (depth, names, emptiness, attributes), or "refused".</summary>
    static string OwnReading(byte[] bytes)
    {
        // For <a b='1'/> the result is "<0:a||a/ b=[1]>": depth, full name, empty namespace, local
        // name, a slash for an empty element, then the attributes.
        var sb = new StringBuilder();
        // Create is inside the try as well, so a document turned down while it is opened counts as
        // refused. Only the reader's own exception type does; anything else, such as an index
        // error, fails the test.
        try
        {
            var r = CatalogueXmlReader.Create(bytes, MoreAppsCatalogue.MaxCharacters);
            // Reads to the end even when the tags so far are fine: an error in the last character
            // discards the text collected and makes the whole result "refused".
            while (r.Read())
            {
                sb.Append('<').Append(r.Depth).Append(':').Append(r.Name).Append('|').Append(r.NamespaceURI).Append('|').Append(r.LocalName);
                if (r.IsEmptyElement) sb.Append('/');
                foreach (var a in r.Attributes) sb.Append(' ').Append(a.Key).Append("=[").Append(a.Value).Append(']');
                sb.Append('>');
            }
            return sb.ToString();
        }
        catch (CatalogueFormatException) { return "refused"; }
    }

    static string LibraryReading(byte[] bytes)
    {
        // Builds the same string as OwnReading, piece by piece; a change to the form of one has to
        // be made in the other.
        var sb = new StringBuilder();
        try
        {
            using var r = XmlReader.Create(new MemoryStream(bytes), LibrarySettings());
            while (r.Read())
            {
                // The library also reports text, comments and end tags, which the other reader
                // does not return.
                if (r.NodeType != XmlNodeType.Element) continue;
                sb.Append('<').Append(r.Depth).Append(':').Append(r.Name).Append('|').Append(r.NamespaceURI).Append('|').Append(r.LocalName);
                // Has to come before the attributes: once the cursor stands on one, Name, Depth
                // and IsEmptyElement describe that attribute and no longer the element.
                if (r.IsEmptyElement) sb.Append('/');
                if (r.MoveToFirstAttribute())
                {
                    do sb.Append(' ').Append(r.Name).Append("=[").Append(r.Value).Append(']');
                    while (r.MoveToNextAttribute());
                    // Puts the cursor back on the element after the last attribute.
                    r.MoveToElement();
                }
                sb.Append('>');
            }
            return sb.ToString();
        }
        catch (XmlException) { return "refused"; }
    }

    /// <summary>
    /// Chooses the real bytes independently of what the document declares, so a case can claim one
    /// encoding and be written in another. GetBytes adds no byte order mark, hence the marks put in
    /// front by hand. A new encoding name needs an arm here, or the test throws.
    /// </summary>
    static byte[] Encode(string encoding, string xml) => encoding switch
    {
        "utf-8" => Encoding.UTF8.GetBytes(xml),
        "utf-8 bom" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(xml)],
        "latin1" => Encoding.Latin1.GetBytes(xml),
        "utf-16le" => Encoding.Unicode.GetBytes(xml),
        "utf-16le bom" => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(xml)],
        "utf-16be bom" => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(xml)],
        "utf-32le bom" => [0xFF, 0xFE, 0, 0, .. Encoding.UTF32.GetBytes(xml)],
        _ => throw new ArgumentException(encoding),
    };

    /// <summary>
    /// The cases name no outcome: whatever the library does with the bytes is expected, refusal
    /// included. A new case therefore needs only an encoding and a text, but it is worth checking
    /// which of the two results it produces. Accepted and refused neighbours stand side by side,
    /// such as &amp;#x41; and &amp;#X41;, where only the lower-case x is allowed.
    /// </summary>
    [Theory]
    // The prolog: declaration forms, encodings and byte order marks.
    [InlineData("utf-8", "<?xml version=\"1.0\"   encoding = \"UTF-8\" ?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' standalone='no' ?><a/>")]
    [InlineData("utf-8", "<?xml\tversion='1.0.3'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.1'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' standalone='maybe'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' standalone='yes' encoding='utf-8'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0'encoding='utf-8'?><a/>")]
    [InlineData("utf-8", "<?xml encoding='utf-8'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' encoding='u?>tf-8'?><a/>")]
    [InlineData("utf-8", " <?xml version='1.0'?><a/>")]
    [InlineData("utf-8", "<a/><?xml version='1.0'?>")]
    [InlineData("utf-8", "<?XML version='1.0'?><a/>")]
    [InlineData("utf-8", "<?xml-stylesheet href='x'?><a/>")]
    [InlineData("utf-8 bom", "<a b='\u00e9'/>")]
    [InlineData("utf-8 bom", "\uFEFF<a/>")]
    [InlineData("latin1", "<?xml version='1.0' encoding='ISO-8859-1'?><a b='\u00e9'/>")]
    [InlineData("latin1", "<?xml version='1.0' encoding='us-ascii'?><a b='\u00e9'/>")]
    [InlineData("latin1", "<?xml version='1.0'?><a b='\u00e9'/>")]
    [InlineData("utf-8", "<?xml version='1.0' encoding='utf-16'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' encoding='ucs-4'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' encoding='windows-1252'?><a/>")]
    [InlineData("utf-8", "<?xml version='1.0' encoding='utf-32'?><a/>")]
    [InlineData("utf-16le", "<?xml version='1.0'?><a b='\u00e9\U0001F600'/>")]
    [InlineData("utf-16le bom", "<?xml version='1.0' encoding='utf-16'?><a/>")]
    [InlineData("utf-16le bom", "<?xml version='1.0' encoding='utf-8'?><a/>")]
    [InlineData("utf-16be bom", "<?xml version='1.0' encoding='utf-16be'?><a/>")]
    [InlineData("utf-16be bom", "<?xml version='1.0' encoding='utf-16le'?><a/>")]
    [InlineData("utf-16le bom", "<a b='\ud800'/>")]
    [InlineData("utf-32le bom", "<LOAD><Img a='\U0001F600'/></LOAD>")]
    // Names: prefixed names are plain names with a namespace; XML 1.0 name characters only.
    [InlineData("utf-8", "<p:a xmlns:p='u' p:b='1' b='2'><p:c/></p:a>")]
    [InlineData("utf-8", "<a p:b='1' xmlns:p='u'/>")]
    [InlineData("utf-8", "<xml:a xml:lang='en' xml:space=' preserve'/>")]
    [InlineData("utf-8", "<a xml:space='keep'/>")]
    [InlineData("utf-8", "<p:a/>")]
    [InlineData("utf-8", "<a><p:b xmlns:p='u'/><p:c/></a>")]
    [InlineData("utf-8", "<a:b:c/>")]
    [InlineData("utf-8", "<:a/>")]
    [InlineData("utf-8", "<a xmlns:p=''/>")]
    [InlineData("utf-8", "<a xmlns=''/>")]
    [InlineData("utf-8", "<a xmlns:xml='urn:x'/>")]
    [InlineData("utf-8", "<a xmlns:p='http://www.w3.org/2000/xmlns/'/>")]
    [InlineData("utf-8", "<a xmlns:p='u' xmlns:q='u' p:b='1' q:b='2'/>")]
    [InlineData("utf-8", "<\u00e9t\u00e9 a\u00b7b='1' c\u0300=''/>")]
    [InlineData("utf-8", "<\u00b7b/>")]
    [InlineData("utf-8", "<\u3001/>")]
    [InlineData("utf-8", "<a\U00010000/>")]
    [InlineData("utf-8", "<1a/>")]
    [InlineData("utf-8", "<a\u00a0b='1'/>")]
    // White space wherever it is allowed, and where it is not.
    [InlineData("utf-8", "\r\n\t <a\n\tb\r\n=\n'1'\n/>\n\t\r ")]
    [InlineData("utf-8", "<a ></a\n>")]
    [InlineData("utf-8", "< a/>")]
    [InlineData("utf-8", "<a></ a>")]
    [InlineData("utf-8", "<a/ >")]
    [InlineData("utf-8", "<a b='1'c='2'/>")]
    // Attribute values: quotes, '>' and references allowed, '<' and unknown entities not; normalised line ends.
    [InlineData("utf-8", "<a b='x>y' c=\"it's\" d='say \"hi\"'/>")]
    [InlineData("utf-8", "<a b='&amp;&lt;&gt;&quot;&apos;&#65;&#x41;&#x0041;&#x1F600;&#9;&#10;&#13;'/>")]
    [InlineData("utf-8", "<a b='a\r\nb\rc\nd\te  f'/>")]
    [InlineData("utf-8", "<a b='x<y'/>")]
    [InlineData("utf-8", "<a b='&#X41;'/>")]
    [InlineData("utf-8", "<a b='&#0;'/>")]
    [InlineData("utf-8", "<a b='&#xD800;'/>")]
    [InlineData("utf-8", "<a b='&#x110000;'/>")]
    [InlineData("utf-8", "<a b='&#65'/>")]
    [InlineData("utf-8", "<a b='&AMP;'/>")]
    [InlineData("utf-8", "<a b='& amp;'/>")]
    [InlineData("utf-8", "<a b/>")]
    [InlineData("utf-8", "<a b=1/>")]
    [InlineData("utf-8", "<a b='1></a>")]
    [InlineData("utf-8", "<a b='\u0001'/>")]
    [InlineData("utf-8", "<a b='\uFFFE'/>")]
    // Content: text, references, CDATA, comments, processing instructions.
    [InlineData("utf-8", "<a>]]&gt; &#x1F600; ]] ]><![CDATA[<b/>]]]]><!----><?q?><?q  x ?  ?></a>")]
    [InlineData("utf-8", "<a>]]></a>")]
    [InlineData("utf-8", "<a>&foo;</a>")]
    [InlineData("utf-8", "<a>\u0001</a>")]
    [InlineData("utf-8", "<a><![CDATA[x</a>")]
    [InlineData("utf-8", "<a><![cdata[x]]></a>")]
    [InlineData("utf-8", "<a><!-- a -- b --></a>")]
    [InlineData("utf-8", "<a><!-- a ---></a>")]
    [InlineData("utf-8", "<a><!-- x</a>")]
    [InlineData("utf-8", "<a><?q?x?></a>")]
    [InlineData("utf-8", "<a><?p:q x?></a>")]
    [InlineData("utf-8", "<a><?XmL x?></a>")]
    [InlineData("utf-8", "<a><?q</a>")]
    [InlineData("utf-8", "<a><!ELEMENT a></a>")]
    // Structure: one root, closed in order; nothing but white space, comments and PIs outside it.
    [InlineData("utf-8", "<a><b></a></b>")]
    [InlineData("utf-8", "<a></A>")]
    [InlineData("utf-8", "<a>")]
    [InlineData("utf-8", "<a/><b/>")]
    [InlineData("utf-8", "<a>x</a>y")]
    [InlineData("utf-8", "x<a/>")]
    [InlineData("utf-8", "<![CDATA[x]]><a/>")]
    [InlineData("utf-8", "<!---->")]
    [InlineData("utf-8", "")]
    [InlineData("utf-8", "<!DOCTYPE a><a/>")]
    [InlineData("utf-8", "<a><!DOCTYPE a></a>")]
    [InlineData("utf-8", "<a/><!doctype a>")]
    public void A_document_is_read_or_refused_as_the_xml_library_reads_it(string encoding, string xml)
    {
        // Encoded once, so both readers get exactly the same bytes.
        byte[] bytes = Encode(encoding, xml);
        Assert.Equal(LibraryReading(bytes), OwnReading(bytes));
    }

    [Fact]
    public void Mangled_catalogues_are_read_or_refused_as_the_xml_library_reads_them()
    {
        // Seeded edits of catalogue-like documents: characters removed, markup pieces inserted and
        // copied. Documents whose XML declaration gains characters beyond ASCII are left out: the
        // library reads such a declaration through a byte-for-byte decoder and then accepts or drops
        // bytes at random (the reader refuses a version other than 1.0 in printable ASCII).
        string[] seeds =
        [
            "<LOAD><Img a='1'/><X><Img a='2'/></X><Icon><Bottom b='1'/><X><Bottom b='2'/></X></Icon><Img a='4'><Img a='5'/></Img></LOAD>",
            "<LOAD>text<Icon/><Icon><Bottom b='1'/><!-- c --><Bottom b='2'>x</Bottom></Icon><Img a='1'><![CDATA[<Img a='9'/>]]></Img></LOAD>",
            "<LOAD xmlns:p='urn:apps'><p:Img a='1'/><Img a='2' p:a='3'/><Icon xmlns='urn:apps'><Bottom b='1'/></Icon><Bottom xmlns='' b='3'/></LOAD>",
            "<?xml version='1.0' encoding='utf-8'?>\n<!-- before -->\n<LOAD/>\n<?after it?>",
            "<?xml version=\"1.0\" standalone=\"yes\"?><LOAD><Img xml:space='preserve' a=\"&quot;&apos;&gt;&#x1F600;\" b='\r\n\u00e9'/></LOAD>",
        ];
        // Besides whole markup pieces there are characters with rules of their own: U+00B7 and
        // U+0300 may stand in a name but not begin it, U+0001 is not allowed at all, and U+1F600
        // takes two chars, which a single removal can split.
        string[] pieces =
        [
            "<", ">", "/", "?", "!", "-", "=", "\"", "'", " ", "\t", "\r", "\n", "&", "#", ";", ":", "x", "]", "[", "a", "1", "\u00e9", "\u00b7", "\u0300", "\U0001F600", "\u0001",
            "<!--", "-->", "<![CDATA[", "]]>", "<?", "?>", "&amp;", "&#65;", "&#x41;", "&foo;", " xmlns=''", " xmlns:p='u'", "p:", "xml:", " xml:space=",
            "\r\n", "</", "/>", "<a>", "</a>", "<!DOCTYPE", "<?xml version='1.0'?>",
        ];
        // The fixed seed repeats the same documents on each run, so a failure can be reproduced.
        // Adding a seed document or a piece, or changing the order of the random calls, changes
        // the documents that follow.
        var random = new Random(20261225);
        var differences = new List<string>();
        for (int n = 0; n < 20_000; n++)
        {
            var doc = new StringBuilder(seeds[random.Next(seeds.Length)]);
            // The upper bound is exclusive, so each document gets one to three edits.
            for (int edits = random.Next(1, 4); edits > 0; edits--)
            {
                // The position may equal the length, which lets a piece be added at the very end;
                // a removal does nothing there.
                int at = random.Next(doc.Length + 1);
                switch (random.Next(3))
                {
                    case 0: if (at < doc.Length) doc.Remove(at, 1); break;
                    case 1: doc.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    default:
                        // Copies one to five characters, cut off at the end: in a text of 10 with
                        // position 8, a draw of 5 becomes 2. At the end itself the length is 0 and
                        // the edit is dropped.
                        int length = Math.Min(random.Next(1, 6), doc.Length - at);
                        if (length > 0) doc.Insert(random.Next(doc.Length + 1), doc.ToString(at, length));
                        break;
                }
            }
            string xml = doc.ToString();
            // Stays -1 when the text does not begin with a declaration or the declaration is not
            // closed.
            int declarationEnd = xml.StartsWith("<?xml", StringComparison.Ordinal) ? xml.IndexOf("?>", StringComparison.Ordinal) : -1;
            // '~' is the last printable ASCII character. With -1 no characters are looked at, so
            // such a document is compared and not left out.
            if (xml.Take(declarationEnd < 0 ? 0 : declarationEnd).Any(c => c > '~')) continue;
            byte[] bytes = Encoding.UTF8.GetBytes(xml);
            string own = OwnReading(bytes), library = LibraryReading(bytes);
            // Differences are collected rather than asserted at once, so one run shows several.
            if (own != library) differences.Add(xml + "\n  own: " + own + "\n  library: " + library);
        }
        // Limited to five, each with its document and both readings, to keep the message readable.
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(5)));
    }

    [Fact]
    public void Name_characters_are_those_of_the_xml_library()
    {
        // The counter is an int because a char would wrap from 0xFFFF to 0 and never end the loop.
        // Surrogates are skipped, as half a pair is no character by itself, which leaves 63,488
        // values.
        for (int c = 0; c <= 0xFFFF; c++)
        {
            if (char.IsSurrogate((char)c)) continue;
            // The library is asked about NCName characters, which exclude the colon, so
            // IsNameStart and IsNameChar must refuse ':' too and leave prefixes to other code.
            Assert.True(XmlConvert.IsStartNCNameChar((char)c) == CatalogueXmlReader.IsNameStart((char)c), "start " + c.ToString("X4"));
            Assert.True(XmlConvert.IsNCNameChar((char)c) == CatalogueXmlReader.IsNameChar((char)c), "name " + c.ToString("X4"));
        }
    }

    [Fact]
    public void An_entry_answers_for_its_own_attributes_and_a_missing_one_is_empty()
    {
        var catalogue = MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes("<LOAD><Img priority='2' scale=''/></LOAD>"));
        var entry = Assert.Single(catalogue.Thumbnails);
        Assert.Equal(["priority", "scale"], entry.Attributes.Select(a => a.Key));
        // Has is the only way to tell an empty attribute from a missing one, since Get returns an
        // empty string for both.
        Assert.True(entry.Has("scale"));
        Assert.Equal("", entry.Get("scale"));
        // Names are case-sensitive, as in XML itself: the entry has "priority", not "Priority".
        Assert.False(entry.Has("Priority"));
        Assert.Equal("", entry.Get("Align"));
    }

    /// <summary>
    /// Each reason is a part of the message, compared without regard to case. Lines and positions
    /// count from 1: in the second line of the duplicate case the second "a" is the twelfth
    /// character, and the position points at it rather than at the first "a" or at the tag.
    /// </summary>
    [Theory]
    [InlineData("", "root element is missing")]
    [InlineData("<LOAD><Img a='1'/>", "'LOAD' is not closed")]
    [InlineData("<LOAD>\n  <Img a='1'></LOAD>", "'Img' does not match the end tag 'LOAD'. Line 2")]
    [InlineData("<LOAD><Img a='1'/></LOAD><LOAD/>", "multiple root elements")]
    [InlineData("<LOAD>\n<Img a='1' a='2'/></LOAD>", "'a' is a duplicate attribute name. Line 2, position 12")]
    [InlineData("<LOAD><Img a='&unknown;'/></LOAD>", "undeclared entity 'unknown'")]
    [InlineData("<!DOCTYPE LOAD><LOAD/>", "Document type declarations are prohibited")]
    [InlineData("<LOAD a='\u0002'/>", "0x2 is a character XML does not allow")]
    public void A_document_that_is_not_well_formed_or_has_a_document_type_is_refused_whole_with_the_reason(string xml, string reason)
    {
        // No catalogue comes back at all, even where complete entries stand before the error, as
        // in the document whose LOAD is not closed. Throws accepts exactly this exception type and
        // not a derived one.
        var e = Assert.Throws<CatalogueFormatException>(() => MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml)));
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_catalogue_longer_than_the_cap_is_refused()
    {
        string entry = "<Img a='1'/>";
        // The 20 characters held back leave room for the opening and closing LOAD tags, which take
        // 13. The entry is 12 characters long, and the integer division rounds down, so the
        // document stays within the cap.
        string fits = "<LOAD>" + string.Concat(Enumerable.Repeat(entry, (MoreAppsCatalogue.MaxCharacters - 20) / entry.Length)) + "</LOAD>";
        Assert.Equal((MoreAppsCatalogue.MaxCharacters - 20) / entry.Length, MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(fits)).Thumbnails.Count);
        // The cap counts characters after the byte order mark, as the library counted them: exactly the cap is read, one more is not.
        foreach (int length in new[] { MoreAppsCatalogue.MaxCharacters, MoreAppsCatalogue.MaxCharacters + 1 })
        {
            // The markup around the value takes 12 characters, nine before and three after, so the
            // document has exactly the wanted length. The filler takes two bytes in UTF-8: a cap
            // that counted bytes would refuse the first document already.
            byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("<LOAD a='" + new string('\u00e9', length - 12) + "'/>")];
            // First makes sure that the library itself draws the line here; the next assertion
            // then holds the reader to the same answer.
            Assert.Equal(LibraryReading(bytes) == "refused", length > MoreAppsCatalogue.MaxCharacters);
            Assert.Equal(LibraryReading(bytes) == "refused", OwnReading(bytes) == "refused");
        }
    }

    [Fact]
    public void The_plugin_does_not_use_the_xml_library()
    {
        // Loading it costs the game's process megabytes of mapped code for one small catalogue.
        var names = typeof(MoreAppsCatalogue).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        // Both name forms are checked because a build may refer to the public assemblies or to the
        // one that implements them. The list holds only the assembly's direct references, so use
        // of XML by something it depends on would not show here.
        Assert.DoesNotContain(names, n => n.StartsWith("System.Xml", StringComparison.Ordinal) || n.StartsWith("System.Private.Xml", StringComparison.Ordinal));
    }
}
