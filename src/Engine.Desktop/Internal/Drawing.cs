using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop;

/// <summary>Small conversions and the drawing calls shared by the world, UI and GUI passes.</summary>
internal static class Drawing
{
    public static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public static bool IsInvisible(Color c) => c.A <= 0.002f;

    public static void FilledRect(DrawList draws, Rect r, Color c)
    {
        if (IsInvisible(c) || r.Width <= 0 || r.Height <= 0) return;
        draws.Rect(ToRaylib(r), ToRaylib(c));
    }

    public static void Outline(DrawList draws, Rect r, float thickness, Color c)
    {
        if (IsInvisible(c) || r.Width <= 0 || r.Height <= 0) return;
        draws.Outline(ToRaylib(r), thickness, ToRaylib(c));
    }

    /// <summary>Part of a texture into a screen rectangle; a negative source width or height mirrors it.</summary>
    public static void TexturePart(DrawList draws, Texture2D tex, Rectangle source, Rect dest, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        draws.Texture(tex, source, ToRaylib(dest), Vector2.Zero, 0f, ToRaylib(tint));
    }
}

/// <summary>
/// Keeps the scissor rectangle of the UI masks for the draws that follow. The draw list sets it
/// on raylib only where it changes, since changing it flushes raylib's batch.
/// </summary>
internal sealed class ScissorState(DrawList draws)
{
    public void Set(Rect? clip) => draws.SetClip(clip);

    public void Clear() => draws.SetClip(null);
}
