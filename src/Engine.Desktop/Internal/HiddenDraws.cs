namespace Carrom.Engine.Desktop;

/// <summary>
/// Leaves out of a frame's draws those that a later opaque draw paints over whole: a sprite
/// under a dialog's panel, say. An opaque pixel is written as it is, whatever lay under it, so the
/// frame keeps every pixel it had; and a moving piece hidden under a dialog no longer changes the
/// frame's draws, so the dialog over it becomes a steady run the window keeps as one picture
/// (see <see cref="StaticLayer"/>).
/// <para>
/// A cover is an unturned, unmirrored texture draw at full alpha of a part of a picture whose
/// texels, with the filter's reach around them, are all opaque (<see cref="OpaqueTiles"/>), or a
/// filled rectangle at full alpha. What it hides is judged by whole pixels inside its quad and its
/// scissor, against a box around the hidden draw a pixel larger than its quad on every side.
/// Texts are never left out.
/// </para>
/// </summary>
internal sealed class HiddenDraws
{
    /// <summary>Draws smaller than this (pixels) are not tried as covers: they hide little.</summary>
    const float MinCoverArea = 32 * 32;

    /// <summary>Covers tried a frame, the first ones met (a frame holds a few large panels at most).</summary>
    const int MaxCovers = 32;

    readonly List<Cover> covers = new();

    /// <summary>What a cover paints opaque: whole pixels [X0, X1) × [Y0, Y1), and for a texture the texels under them.</summary>
    struct Cover
    {
        public int Index;
        public float X0, Y0, X1, Y1;
        public float QuadX, QuadY, SourceX, SourceY, TexelsPerPixelX, TexelsPerPixelY, Reach;
        public OpaqueTiles? Tiles;
    }

    /// <summary>
    /// Removes from <paramref name="list"/> the draws a later cover hides; returns how many.
    /// <paramref name="opacity"/> gives a GPU texture's opaque blocks and the first level it holds.
    /// </summary>
    public int Drop(List<DrawCommand> list, Func<uint, (OpaqueTiles? Tiles, int FirstLevel)> opacity)
    {
        covers.Clear();
        for (int j = 1; j < list.Count && covers.Count < MaxCovers; j++)
            if (AsCover(list[j], j, opacity, out var c)) covers.Add(c);
        if (covers.Count == 0) return 0;

        int kept = 0, last = covers[^1].Index;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            bool hidden = false;
            if (i < last && Bounds(d, out float x0, out float y0, out float x1, out float y1))
                for (int k = 0; k < covers.Count && !hidden; k++)
                    hidden = covers[k].Index > i && Hides(covers[k], x0, y0, x1, y1);
            if (!hidden) list[kept++] = d;
        }
        int dropped = list.Count - kept;
        if (dropped > 0) list.RemoveRange(kept, dropped);
        return dropped;
    }

    static bool AsCover(in DrawCommand d, int index, Func<uint, (OpaqueTiles? Tiles, int FirstLevel)> opacity, out Cover cover)
    {
        cover = default;
        if (d.Tint.A != 255 || !(d.Dest.Width > 0) || !(d.Dest.Height > 0) || !(d.Dest.Width * d.Dest.Height >= MinCoverArea)) return false;
        float qx = d.Dest.X, qy = d.Dest.Y;
        OpaqueTiles? tiles = null;
        float kx = 0, ky = 0, reach = 0;
        if (d.Kind == DrawKind.Texture)
        {
            if (d.Rotation != 0 || !(d.Source.Width > 0) || !(d.Source.Height > 0)) return false;
            (tiles, int firstLevel) = opacity(d.Texture.Id);
            if (tiles == null || tiles.Width != d.Texture.Width || tiles.Height != d.Texture.Height) return false;
            qx -= d.Origin.X;
            qy -= d.Origin.Y;
            kx = d.Source.Width / d.Dest.Width;
            ky = d.Source.Height / d.Dest.Height;
            // How far from a pixel's texel its filtered colour can gather texels: bilinear filtering
            // on the two levels around the draw's scale, each level's texel made from a block of
            // the full-size texels (and the level's neighbours where a size was odd), with room for
            // the renderer's estimate of the scale.
            float k = MathF.Max(MathF.Max(kx, ky), 1 << Math.Clamp(firstLevel, 0, 30));
            reach = 2 + 8 * k;
        }
        else if (d.Kind != DrawKind.Rect) return false;
        float x0 = MathF.Ceiling(qx), y0 = MathF.Ceiling(qy), x1 = MathF.Floor(qx + d.Dest.Width), y1 = MathF.Floor(qy + d.Dest.Height);
        if (d.Clipped)
        {
            x0 = MathF.Max(x0, d.Clip.X);
            y0 = MathF.Max(y0, d.Clip.Y);
            x1 = MathF.Min(x1, d.Clip.X + d.Clip.W);
            y1 = MathF.Min(y1, d.Clip.Y + d.Clip.H);
        }
        if (!(x0 < x1) || !(y0 < y1)) return false;
        cover = new Cover
        {
            Index = index, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
            QuadX = qx, QuadY = qy, SourceX = d.Source.X, SourceY = d.Source.Y,
            TexelsPerPixelX = kx, TexelsPerPixelY = ky, Reach = reach, Tiles = tiles,
        };
        return true;
    }

    static bool Hides(in Cover c, float x0, float y0, float x1, float y1)
    {
        if (x0 < c.X0 || y0 < c.Y0 || x1 > c.X1 || y1 > c.Y1) return false;
        if (c.Tiles == null) return true;
        float u0 = c.SourceX + (x0 - c.QuadX) * c.TexelsPerPixelX - c.Reach, u1 = c.SourceX + (x1 - c.QuadX) * c.TexelsPerPixelX + c.Reach;
        float v0 = c.SourceY + (y0 - c.QuadY) * c.TexelsPerPixelY - c.Reach, v1 = c.SourceY + (y1 - c.QuadY) * c.TexelsPerPixelY + c.Reach;
        return c.Tiles.AllOpaque(u0, v0, u1, v1);
    }

    /// <summary>Whole pixels around everything a draw can touch, a pixel more on every side; false for texts and unplaceable draws.</summary>
    static bool Bounds(in DrawCommand d, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = x1 = y1 = 0;
        float minX, minY, maxX, maxY;
        switch (d.Kind)
        {
            case DrawKind.Texture:
            {
                // The quad raylib draws: dest's size at dest's place less the origin, turned about that place.
                float ox = -d.Origin.X, oy = -d.Origin.Y, w = d.Dest.Width, h = d.Dest.Height;
                float turn = d.Rotation * (MathF.PI / 180f);
                float cos = d.Rotation == 0 ? 1 : MathF.Cos(turn), sin = d.Rotation == 0 ? 0 : MathF.Sin(turn);
                minX = minY = float.PositiveInfinity;
                maxX = maxY = float.NegativeInfinity;
                for (int corner = 0; corner < 4; corner++)
                {
                    float cx = ox + ((corner & 1) != 0 ? w : 0), cy = oy + ((corner & 2) != 0 ? h : 0);
                    float px = d.Dest.X + cx * cos - cy * sin, py = d.Dest.Y + cx * sin + cy * cos;
                    minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
                    minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
                }
                break;
            }
            case DrawKind.Rect:
            case DrawKind.Outline:
                minX = MathF.Min(d.Dest.X, d.Dest.X + d.Dest.Width); maxX = MathF.Max(d.Dest.X, d.Dest.X + d.Dest.Width);
                minY = MathF.Min(d.Dest.Y, d.Dest.Y + d.Dest.Height); maxY = MathF.Max(d.Dest.Y, d.Dest.Y + d.Dest.Height);
                break;
            default:
                return false;
        }
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY)) return false;
        x0 = MathF.Floor(minX) - 1;
        y0 = MathF.Floor(minY) - 1;
        x1 = MathF.Ceiling(maxX) + 1;
        y1 = MathF.Ceiling(maxY) + 1;
        return true;
    }
}
