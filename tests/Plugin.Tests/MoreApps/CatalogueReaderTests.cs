using System.Text;
using System.Xml;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>
/// The catalogue's entries are those the promotion's path queries found in a loaded document, in
/// the same order with the same attributes, and a document that could pull in outside files,
/// expand entities or is not well-formed is refused whole.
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
        var catalogue = MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml));
        // The document loaded as the promotion once loaded it: through a reader of the same settings.
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(xml), MoreAppsCatalogue.Settings())) doc.Load(reader);
        Assert.Equal(Entries(doc.SelectNodes("LOAD/Img")!), Entries(catalogue.Thumbnails));
        Assert.Equal(Entries(doc.SelectNodes("LOAD/Icon/Bottom")!), Entries(catalogue.BottomIcons));
    }

    [Theory]
    // Nothing from outside and no entity expansion: a document type of any kind is refused whole,
    // and so are entities that only a document type could declare.
    [InlineData("<!DOCTYPE LOAD SYSTEM 'file:///etc/passwd'><LOAD><Img a='&x;'/></LOAD>")]
    [InlineData("<!DOCTYPE LOAD [<!ENTITY x SYSTEM 'http://127.0.0.1:1/x'>]><LOAD><Img a='&x;'/></LOAD>")]
    [InlineData("<!DOCTYPE LOAD [<!ENTITY a 'aaaaaaaaaa'><!ENTITY b '&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;'><!ENTITY c '&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;'>]><LOAD><Img a='&c;'/></LOAD>")]
    [InlineData("<?xml version='1.0'?>\n<!-- a comment first -->\n<!DOCTYPE LOAD><LOAD/>")]
    [InlineData("<LOAD><!DOCTYPE LOAD><Img a='1'/></LOAD>")]
    [InlineData("<LOAD><Img a='&x;'/></LOAD>")]
    [InlineData("<LOAD>&x;</LOAD>")]
    // Not well-formed anywhere in the document, even after the entries.
    [InlineData("<LOAD><Img a='1'/></LOAD><!-- -- -->")]
    [InlineData("<LOAD><Img a='1' a='2'/></LOAD>")]
    [InlineData("<LOAD><Img a='x<y'/></LOAD>")]
    [InlineData("<LOAD><p:Img a='1'/></LOAD>")]
    public void An_unsafe_or_broken_document_is_refused_whole(string xml)
    {
        Assert.Throws<XmlException>(() => MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml)));
    }

    [Theory]
    [InlineData("utf-8 bom", "<LOAD><Img a='\u00e9'/></LOAD>")]
    [InlineData("latin1", "<?xml version='1.0' encoding='ISO-8859-1'?><LOAD><Img a='\u00e9'/></LOAD>")]
    [InlineData("utf-16le bom", "<?xml version='1.0' encoding='utf-16'?><LOAD><Img a='\u00e9'/></LOAD>")]
    [InlineData("utf-16be bom", "<LOAD><Img a='\u00e9'/></LOAD>")]
    public void A_catalogue_is_read_in_the_encoding_it_declares(string encoding, string xml)
    {
        byte[] bytes = encoding switch
        {
            "utf-8 bom" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(xml)],
            "latin1" => Encoding.Latin1.GetBytes(xml),
            "utf-16le bom" => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(xml)],
            _ => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(xml)],
        };
        Assert.Equal("\u00e9", Assert.Single(MoreAppsCatalogue.Read(bytes).Thumbnails).Get("a"));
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

    [Theory]
    [InlineData("", "Root element is missing")]
    [InlineData("<LOAD><Img a='1'/>", "Unexpected end of file")]
    [InlineData("<LOAD>\n  <Img a='1'></LOAD>", "does not match the end tag of 'LOAD'. Line 2")]
    [InlineData("<LOAD><Img a='1'/></LOAD><LOAD/>", "multiple root elements")]
    [InlineData("<LOAD>\n<Img a='1' a='2'/></LOAD>", "'a' is a duplicate attribute name. Line 2, position 12")]
    [InlineData("<LOAD><Img a='&unknown;'/></LOAD>", "undeclared entity 'unknown'")]
    [InlineData("<!DOCTYPE LOAD><LOAD/>", "DTD is prohibited")]
    [InlineData("<LOAD a='\u0002'/>", "0x02, is an invalid character")]
    public void A_document_that_is_not_well_formed_or_has_a_document_type_is_refused_whole_with_the_reason(string xml, string reason)
    {
        var e = Assert.Throws<XmlException>(() => MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml)));
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_catalogue_longer_than_the_cap_is_refused()
    {
        string entry = "<Img a='1'/>";
        string fits = "<LOAD>" + string.Concat(Enumerable.Repeat(entry, (MoreAppsCatalogue.MaxCharacters - 20) / entry.Length)) + "</LOAD>";
        Assert.Equal((MoreAppsCatalogue.MaxCharacters - 20) / entry.Length, MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(fits)).Thumbnails.Count);
        // The cap counts characters, not bytes, after the byte order mark: exactly the cap is read, one more is not.
        foreach (int length in new[] { MoreAppsCatalogue.MaxCharacters, MoreAppsCatalogue.MaxCharacters + 1 })
        {
            byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("<LOAD a='" + new string('\u00e9', length - 12) + "'/>")];
            bool refused = false;
            try { MoreAppsCatalogue.Read(bytes); }
            catch (XmlException) { refused = true; }
            Assert.Equal(length > MoreAppsCatalogue.MaxCharacters, refused);
        }
    }
}
