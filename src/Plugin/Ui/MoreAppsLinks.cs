using System.Globalization;

namespace QorvinPlugin.Ui;

/// <summary>Reading the catalogue's thumbnail entries and the addresses in them.</summary>
internal static class MoreAppsLinks
{
    /// <summary>A thumbnail entry of the catalogue read into its content, or the reason it cannot be.</summary>
    public static string? ReadThumbnail(MoreAppsCatalogue.Entry e, string baseUrl, out XmlContent? content)
    {
        content = null;
        foreach (var name in new[] { "priority", "scale", "Align", "Imagelink", "ImageClicklink" })
            if (!e.Has(name)) return "an Img entry has no \"" + name + "\"";
        string p = e.Get("priority"), s = e.Get("scale");
        if (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int priority))
            return "the priority \"" + p + "\" is not a whole number";
        if (priority < 0) return "the priority " + p + " is negative";
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !float.IsFinite(scale))
            return "the scale \"" + s + "\" is not a number";
        content = new XmlContent
        {
            priority = priority,
            scale = scale,
            align = e.Get("Align"),
            buttonDownloadLink = Resolve(baseUrl, e.Get("Imagelink")),
            buttonClickLink = e.Get("ImageClicklink"),
        };
        return null;
    }

    /// <summary>A picture address without a scheme is relative to the catalogue's own address.</summary>
    public static string Resolve(string baseUrl, string link)
    {
        if (HasScheme(link)) return link;
        return Uri.TryCreate(baseUrl, UriKind.Absolute, out var baseUri) && Uri.TryCreate(baseUri, link, out var full) ? full.AbsoluteUri : link;
    }

    static bool HasScheme(string link)
    {
        int colon = link.IndexOf(':');
        return colon > 1 && char.IsAsciiLetter(link[0]) && link[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
    }
}
