using System.Globalization;
using System.Numerics;

namespace Carrom.Game.Playtest;

/// <summary>A shot written as "DX,DY" or "DX,DY,FRAME" (drag in world units, release frame as in <see cref="ShotRunner.DefaultReleaseFrame"/>).</summary>
public static class ShotText
{
    public const string Form = "DX,DY[,FRAME]";

    /// <summary>Reads a shot; null with a reason when the text is not one.</summary>
    public static string? TryParse(string text, out Vector2 drag, out int frame)
    {
        drag = default;
        frame = ShotRunner.DefaultReleaseFrame;
        var parts = text.Split(',');
        if (parts.Length is < 2 or > 3
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy)
            || !float.IsFinite(dx) || !float.IsFinite(dy))
            return "a shot is " + Form + " (drag in world units, e.g. 0,-5.5 or 0,-5.5,40)";
        if (parts.Length == 3)
        {
            if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out frame))
                return "FRAME must be a whole number of frames";
            if (frame < ShotRunner.EarliestReleaseFrame)
                return "FRAME must be at least " + ShotRunner.EarliestReleaseFrame + " (the press and the drag come first)";
        }
        drag = new Vector2(dx, dy);
        return null;
    }
}
