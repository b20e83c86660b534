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

    public static void FilledRect(Rect r, Color c)
    {
        if (IsInvisible(c) || r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleRec(ToRaylib(r), ToRaylib(c));
    }

    public static void Outline(Rect r, float thickness, Color c)
    {
        if (IsInvisible(c) || r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleLinesEx(ToRaylib(r), thickness, ToRaylib(c));
    }

    /// <summary>Part of a texture into a screen rectangle; a negative source width or height mirrors it.</summary>
    public static void TexturePart(Texture2D tex, Rectangle source, Rect dest, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        Raylib.DrawTexturePro(tex, source, ToRaylib(dest), Vector2.Zero, 0f, ToRaylib(tint));
    }
}

/// <summary>
/// Keeps the scissor rectangle of the UI masks. Changing it flushes raylib's batch, so a run of
/// graphics under the same mask shares one scissor state.
/// </summary>
internal sealed class ScissorState
{
    Rect? current;

    public void Set(Rect? clip)
    {
        if (clip == current) return;
        if (current != null) Raylib.EndScissorMode();
        current = clip;
        if (clip is Rect c)
        {
            int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
            int x1 = (int)MathF.Ceiling(c.XMax), y1 = (int)MathF.Ceiling(c.YMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public void Clear() => Set(null);
}
