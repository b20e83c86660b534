using System.Text;
using System.Xml;

namespace QorvinPlugin.Tests.MoreApps;

/// <summary>
/// The one-pass catalogue reader against the document model with path queries, which the promotion
/// read its catalogue with before: the same entries, in the same order, with the same attributes.
/// </summary>
public class CatalogueReaderTests
{
    static List<string> Entries(IEnumerable<MoreAppsCatalogue.Entry> entries) =>
        entries.Select(e => string.Join(" ", e.Attributes.Select(a => a.Key + "=[" + a.Value + "]"))).ToList();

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
        // The document loaded as the promotion loaded it: through a reader of the same settings.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(xml), settings)) doc.Load(reader);
        Assert.Equal(Entries(doc.SelectNodes("LOAD/Img")!), Entries(catalogue.Thumbnails));
        Assert.Equal(Entries(doc.SelectNodes("LOAD/Icon/Bottom")!), Entries(catalogue.BottomIcons));
    }

    [Fact]
    public void An_entry_answers_for_its_own_attributes_and_a_missing_one_is_empty()
    {
        var catalogue = MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes("<LOAD><Img priority='2' scale=''/></LOAD>"));
        var entry = Assert.Single(catalogue.Thumbnails);
        Assert.Equal(["priority", "scale"], entry.Attributes.Select(a => a.Key));
        Assert.True(entry.Has("scale"));
        Assert.Equal("", entry.Get("scale"));
        Assert.False(entry.Has("Priority"));
        Assert.Equal("", entry.Get("Align"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<LOAD><Img a='1'/>")]
    [InlineData("<LOAD><Img a='1'/></LOAD><LOAD/>")]
    [InlineData("<LOAD><Img a='1' a='2'/></LOAD>")]
    [InlineData("<LOAD><Img a='&unknown;'/></LOAD>")]
    [InlineData("<!DOCTYPE LOAD><LOAD/>")]
    public void A_document_that_is_not_well_formed_or_has_a_document_type_is_refused_whole(string xml)
    {
        Assert.Throws<XmlException>(() => MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(xml)));
    }

    [Fact]
    public void A_catalogue_longer_than_the_cap_is_refused()
    {
        string entry = "<Img a='1'/>";
        string fits = "<LOAD>" + string.Concat(Enumerable.Repeat(entry, (MoreAppsCatalogue.MaxCharacters - 20) / entry.Length)) + "</LOAD>";
        Assert.Equal((MoreAppsCatalogue.MaxCharacters - 20) / entry.Length, MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(fits)).Thumbnails.Count);
        string over = "<LOAD>" + new string(' ', MoreAppsCatalogue.MaxCharacters) + "</LOAD>";
        Assert.Throws<XmlException>(() => MoreAppsCatalogue.Read(Encoding.UTF8.GetBytes(over)));
    }
}
