using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop;

internal enum DrawKind : byte { Texture, Rect, Outline, Text, Glyph }

/// <summary>
/// One raylib draw of a frame with everything that decides its pixels: what is drawn, where, how
/// turned and tinted, and the scissor rectangle it is clipped by.
/// </summary>
internal readonly struct DrawCommand
{
    public DrawKind Kind { get; init; }
    public Texture2D Texture { get; init; }
    public Rectangle Source { get; init; }
    public Rectangle Dest { get; init; }
    public Vector2 Origin { get; init; }
    /// <summary>The turn in degrees of a texture; the line thickness of an outline.</summary>
    public float Rotation { get; init; }
    public RColor Tint { get; init; }
    public Font Font { get; init; }
    public string? Text { get; init; }
    public float Size { get; init; }
    public float Spacing { get; init; }
    /// <summary>The character of a single glyph draw.</summary>
    public int Codepoint { get; init; }
    /// <summary>The scissor rectangle (x, y, width, height) in whole pixels, or width -1 for none.</summary>
    public (int X, int Y, int W, int H) Clip { get; init; }

    public bool Clipped => Clip.W >= 0;

    /// <summary>Draws the same pixels: every field the same, to the bit.</summary>
    public unsafe bool Same(in DrawCommand o) =>
        Kind == o.Kind && Texture.Id == o.Texture.Id && Same(Source, o.Source) && Same(Dest, o.Dest) && Origin.Equals(o.Origin)
        && Rotation.Equals(o.Rotation) && Tint.R == o.Tint.R && Tint.G == o.Tint.G && Tint.B == o.Tint.B && Tint.A == o.Tint.A
        && Font.Texture.Id == o.Font.Texture.Id && Font.Glyphs == o.Font.Glyphs && string.Equals(Text, o.Text, StringComparison.Ordinal)
        && Size.Equals(o.Size) && Spacing.Equals(o.Spacing) && Codepoint == o.Codepoint && Clip == o.Clip;

    static bool Same(Rectangle a, Rectangle b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);
}

/// <summary>
/// The draws of one frame, world, UI and GUI in order, written down first and drawn after, so
/// that the window can tell which leading run of them is the same as in the frames before (see
/// <see cref="StaticLayer"/>). The scissor rectangle set by <see cref="ScissorState"/> goes with
/// each draw.
/// </summary>
internal sealed class DrawList
{
    static readonly (int, int, int, int) NoClip = (0, 0, -1, -1);

    public List<DrawCommand> Commands { get; private set; } = new();
    List<DrawCommand> previous = new();
    (int X, int Y, int W, int H) clip = NoClip;
    (int X, int Y, int W, int H) applied = NoClip;

    /// <summary>Starts a frame: this frame's list is empty, the last one is kept for <see cref="SamePrefix"/>.</summary>
    public void BeginFrame()
    {
        (Commands, previous) = (previous, Commands);
        Commands.Clear();
        clip = NoClip;
    }

    /// <summary>How many leading draws are the same as in the frame before.</summary>
    public int SamePrefix()
    {
        int n = Math.Min(Commands.Count, previous.Count), i = 0;
        while (i < n && Commands[i].Same(previous[i])) i++;
        return i;
    }

    public void SetClip(Rect? c)
    {
        if (c is not Rect r)
        {
            clip = NoClip;
            return;
        }
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint, Clip = clip });

    public void Rect(Rectangle dest, RColor color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Rect, Dest = dest, Tint = color, Clip = clip });

    public void Outline(Rectangle dest, float thickness, RColor color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Outline, Dest = dest, Rotation = thickness, Tint = color, Clip = clip });

    public void Text(Font font, string text, Vector2 at, float size, float spacing, RColor color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Text, Font = font, Text = text, Dest = new Rectangle(at.X, at.Y, 0, 0), Size = size, Spacing = spacing, Tint = color, Clip = clip });

    /// <summary>One glyph of a font at a pixel place (text laid out glyph by glyph).</summary>
    public void Glyph(Font font, int codepoint, Vector2 at, float size, RColor color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Glyph, Font = font, Codepoint = codepoint, Dest = new Rectangle(at.X, at.Y, 0, 0), Size = size, Tint = color, Clip = clip });

    /// <summary>Draws commands [from, to) with raylib.</summary>
    public void Draw(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var c = Commands[i];
            ApplyClip(c.Clip);
            switch (c.Kind)
            {
                case DrawKind.Texture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint); break;
                case DrawKind.Rect: Raylib.DrawRectangleRec(c.Dest, c.Tint); break;
                case DrawKind.Outline: Raylib.DrawRectangleLinesEx(c.Dest, c.Rotation, c.Tint); break;
                case DrawKind.Text: Raylib.DrawTextEx(c.Font, c.Text!, new Vector2(c.Dest.X, c.Dest.Y), c.Size, c.Spacing, c.Tint); break;
                case DrawKind.Glyph: Raylib.DrawTextCodepoint(c.Font, c.Codepoint, new Vector2(c.Dest.X, c.Dest.Y), c.Size, c.Tint); break;
            }
        }
    }

    /// <summary>Turns the scissor off (a copy of the screen, or the end of the frame, needs it off).</summary>
    public void EndClip() => ApplyClip(NoClip);

    void ApplyClip((int X, int Y, int W, int H) wanted)
    {
        if (wanted == applied) return;
        if (applied.W >= 0) Raylib.EndScissorMode();
        applied = wanted;
        if (wanted.W >= 0) Raylib.BeginScissorMode(wanted.X, wanted.Y, wanted.W, wanted.H);
    }
}
