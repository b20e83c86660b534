using System.Globalization;

namespace QorvinPlugin.Ui;

/// <summary>A thumbnail entry of the more-apps catalogue (an "Img" element).</summary>
public sealed class XmlContent
{
    /// <summary>The entry's weight in the rotation, and the key by which the rotation finds it.</summary>
    public int priority;

    /// <summary>Side of the square thumbnail as a fraction of the screen height.</summary>
    public float scale;

    /// <summary>"topleft", "topright", "bottomleft" or "bottomright".</summary>
    public string align = "";

    /// <summary>Address of the thumbnail picture.</summary>
    public string buttonDownloadLink = "";

    /// <summary>Address of the page shown when the thumbnail is tapped.</summary>
    public string buttonClickLink = "";

    public override string ToString() =>
        "priority = " + priority.ToString(CultureInfo.InvariantCulture) + " scale = " + scale.ToString(CultureInfo.InvariantCulture)
        + " align = " + align + " button = " + buttonDownloadLink + " click = " + buttonClickLink;
}

/// <summary>A bottom icon entry of the more-apps catalogue (an "Icon/Bottom" element).</summary>
public sealed class XmlContentBottom
{
    /// <summary>Address of the icon picture; its last path segment names it in the device cache.</summary>
    public string buttonDownloadLink = "";

    /// <summary>The store address, with the referrer suffix already appended.</summary>
    public string buttonClickLink = "";

    public override string ToString() => "button = " + buttonDownloadLink + " click = " + buttonClickLink;
}
