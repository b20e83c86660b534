using System.Xml;

namespace QorvinPlugin.Ui;

/// <summary>
/// The parts of a cross-promotion catalogue the promotion uses, read in one forward pass: the
/// thumbnail entries (the <c>Img</c> children of the root element <c>LOAD</c>) and the bottom icons
/// (the <c>Bottom</c> children of every <c>Icon</c> child of <c>LOAD</c>), each in document order
/// with its attributes in the order written. Elements of those names anywhere else, in a namespace,
/// or under a root of another name are not entries. The whole document is still read, so one that
/// is not well-formed XML is refused as a whole.
/// </summary>
internal sealed class MoreAppsCatalogue
{
    /// <summary>The largest number of characters a catalogue may hold.</summary>
    public const int MaxCharacters = 4 << 20;

    public const string RootName = "LOAD";
    public const string ThumbnailName = "Img";
    public const string IconGroupName = "Icon";
    public const string IconName = "Bottom";

    public List<Entry> Thumbnails { get; } = new();
    public List<Entry> BottomIcons { get; } = new();

    /// <summary>One element of the catalogue: its attributes by qualified name, in the order written.</summary>
    public sealed class Entry
    {
        public List<KeyValuePair<string, string>> Attributes { get; } = new();

        public bool Has(string name) => IndexOf(name) >= 0;

        /// <summary>The value of the attribute, or an empty text when the entry has none of that name.</summary>
        public string Get(string name)
        {
            int i = IndexOf(name);
            return i >= 0 ? Attributes[i].Value : "";
        }

        int IndexOf(string name)
        {
            for (int i = 0; i < Attributes.Count; i++)
                if (Attributes[i].Key == name) return i;
            return -1;
        }
    }

    /// <summary>
    /// Reads a catalogue with document type declarations refused and no resolver, so a document can
    /// neither pull in outside files nor expand entities. Throws <see cref="XmlException"/> for a
    /// document that is not well-formed, has a document type or is longer than the cap.
    /// </summary>
    public static MoreAppsCatalogue Read(byte[] bytes)
    {
        var catalogue = new MoreAppsCatalogue();
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, Settings());
        bool underLoad = false, underIcon = false;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            switch (reader.Depth)
            {
                case 0:
                    underLoad = IsNamed(reader, RootName);
                    break;
                case 1 when underLoad:
                    // A deeper element always belongs to the latest element one level up.
                    underIcon = IsNamed(reader, IconGroupName) && !reader.IsEmptyElement;
                    if (IsNamed(reader, ThumbnailName)) catalogue.Thumbnails.Add(ReadEntry(reader));
                    break;
                case 2 when underIcon:
                    if (IsNamed(reader, IconName)) catalogue.BottomIcons.Add(ReadEntry(reader));
                    break;
            }
        }
        return catalogue;
    }

    /// <summary>The reader's settings: no document type, nothing fetched from outside, at most <see cref="MaxCharacters"/>.</summary>
    public static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
    };

    /// <summary>A plain name: that local name and no namespace, as a path step without a prefix matches.</summary>
    static bool IsNamed(XmlReader reader, string name) => reader.NamespaceURI.Length == 0 && reader.LocalName == name;

    static Entry ReadEntry(XmlReader reader)
    {
        var entry = new Entry();
        if (reader.MoveToFirstAttribute())
        {
            do entry.Attributes.Add(new(reader.Name, reader.Value));
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        return entry;
    }
}
