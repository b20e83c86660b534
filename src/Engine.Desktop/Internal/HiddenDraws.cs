namespace Carrom.Engine.Desktop;

/// <summary>
/// Leaves out of a frame's draws those that later opaque draws paint over whole: a sprite under a
/// dialog's panel, say. An opaque pixel is written as it is, whatever lay under it, so the frame
/// keeps every pixel it had; and a moving piece hidden under a dialog no longer changes the
/// frame's draws, so the dialog over it becomes a steady run the window keeps as one picture
/// (see <see cref="StaticLayer"/>).
/// <para>
/// A cover is an unturned, unmirrored texture draw at full alpha, or a filled rectangle at full
/// alpha. Each cover's whole pixels inside its quad, its scissor and the window are cut into
/// blocks of 8 × 8 from its own corner; a block is painted when it is a rectangle's or, for a
/// texture, when the texels under it, with the filter's reach around them, are all opaque
/// (<see cref="OpaqueTiles"/>). A draw is left out when every pixel of a box around it (a pixel
/// larger than its quad on every side, inside the window and its scissor) is in a block painted
/// by a cover drawn after it. The blocks are worked out again only when the covers change. Texts
/// are never left out.
/// </para>
/// </summary>
internal sealed class HiddenDraws
{
    const int Cell = 8;

    /// <summary>Draws smaller than this (pixels) are not tried as covers: they hide little.</summary>
    const float MinCoverArea = 32 * 32;

    /// <summary>Covers met a frame at most (a frame holds a few large panels and their parts).</summary>
    const int MaxCovers = 64;

    /// <summary>What a cover paints opaque: whole pixels [X0, X1) × [Y0, Y1), and for a texture the texels under them.</summary>
    struct Cover
    {
        public DrawCommand Draw;
        public int Index, FirstLevel;
        public float X0, Y0, X1, Y1;
        public float QuadX, QuadY, TexelsPerPixelX, TexelsPerPixelY, Reach;
        public OpaqueTiles? Tiles;
    }

    readonly List<Cover> covers = new(), built = new();

    /// <summary>What the covers paint: runs of pixels [X0, X1) of row Y painted by the cover at Index, as found.</summary>
    readonly List<(int Y, int X0, int X1, int Index)> found = new();
    /// <summary>The same runs by row (rows start at <see cref="rowStart"/>), each row's in order of X0.</summary>
    (int X0, int X1, int Index)[] runs = [];
    int[] rowStart = [];
    int width, height;

    /// <summary>
    /// Removes from <paramref name="list"/> the draws later covers hide, in a window of the given
    /// size; returns how many. Covers are taken from <paramref name="firstCover"/> on: the window
    /// takes them from the UI, since a cover that moves (a piece of the world) has its blocks worked
    /// out again every frame. <paramref name="opacity"/> gives a GPU texture's opaque blocks and
    /// the first level it holds.
    /// </summary>
    public int Drop(List<DrawCommand> list, int firstCover, Func<uint, (OpaqueTiles? Tiles, int FirstLevel)> opacity, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return 0;
        covers.Clear();
        for (int j = Math.Max(1, firstCover); j < list.Count && covers.Count < MaxCovers; j++)
            if (AsCover(list[j], j, opacity, out var c)) covers.Add(c);
        if (covers.Count == 0) return 0;
        if (!SameCovers(windowWidth, windowHeight)) Build(windowWidth, windowHeight);

        int kept = 0, last = covers[^1].Index;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            if (i >= last || !Bounds(d, out int x0, out int y0, out int x1, out int y1) || !Hidden(i, x0, y0, x1, y1)) list[kept++] = d;
        }
        int dropped = list.Count - kept;
        if (dropped > 0) list.RemoveRange(kept, dropped);
        return dropped;
    }

    bool SameCovers(int w, int h)
    {
        if (w != width || h != height || covers.Count != built.Count) return false;
        for (int i = 0; i < covers.Count; i++)
        {
            var (a, b) = (covers[i], built[i]);
            if (a.Index != b.Index || a.FirstLevel != b.FirstLevel || !ReferenceEquals(a.Tiles, b.Tiles) || !a.Draw.Same(b.Draw)) return false;
        }
        return true;
    }

    /// <summary>
    /// Cuts each cover's whole pixels in the window into blocks of 8 × 8 from its own corner
    /// (exact at its edges, so the parts of a sliced panel meet without a gap) and keeps, for
    /// every pixel row, the runs of blocks it paints from opaque texels.
    /// </summary>
    void Build(int w, int h)
    {
        (width, height) = (w, h);
        built.Clear();
        built.AddRange(covers);
        found.Clear();
        foreach (var c in covers)
        {
            int x0 = (int)MathF.Max(0, c.X0), y0 = (int)MathF.Max(0, c.Y0);
            int x1 = (int)MathF.Min(w, c.X1), y1 = (int)MathF.Min(h, c.Y1);
            for (int by = y0; by < y1; by += Cell)
            {
                int by1 = Math.Min(y1, by + Cell);
                for (int bx = x0; bx < x1;)
                {
                    int bx1 = Math.Min(x1, bx + Cell);
                    if (!Paints(c, bx, by, bx1, by1)) { bx = bx1; continue; }
                    int start = bx;
                    while (bx < x1 && Paints(c, bx, by, bx1 = Math.Min(x1, bx + Cell), by1)) bx = bx1;
                    for (int y = by; y < by1; y++) found.Add((y, start, bx, c.Index));
                }
            }
        }
        // By row (counted, then placed), then by X0 within each row (a few runs a row).
        if (rowStart.Length < h + 2) rowStart = new int[h + 2];
        Array.Clear(rowStart, 0, h + 2);
        foreach (var r in found) rowStart[r.Y + 2]++;
        for (int y = 2; y < h + 2; y++) rowStart[y] += rowStart[y - 1];
        if (runs.Length < found.Count) runs = new (int, int, int)[Math.Max(found.Count, runs.Length * 2)];
        foreach (var r in found) runs[rowStart[r.Y + 1]++] = (r.X0, r.X1, r.Index);
        for (int y = 0; y < h; y++)
            for (int i = rowStart[y] + 1; i < rowStart[y + 1]; i++)
                for (int k = i; k > rowStart[y] && runs[k - 1].X0 > runs[k].X0; k--) (runs[k - 1], runs[k]) = (runs[k], runs[k - 1]);
    }

    /// <summary>Whether the cover paints pixels [x0, x1) × [y0, y1) (inside its quad) from opaque texels only.</summary>
    static bool Paints(in Cover c, float x0, float y0, float x1, float y1)
    {
        if (c.Tiles == null) return true;
        float u0 = c.Draw.Source.X + (x0 - c.QuadX) * c.TexelsPerPixelX - c.Reach, u1 = c.Draw.Source.X + (x1 - c.QuadX) * c.TexelsPerPixelX + c.Reach;
        float v0 = c.Draw.Source.Y + (y0 - c.QuadY) * c.TexelsPerPixelY - c.Reach, v1 = c.Draw.Source.Y + (y1 - c.QuadY) * c.TexelsPerPixelY + c.Reach;
        return c.Tiles.AllOpaque(u0, v0, u1, v1);
    }

    /// <summary>Whether every pixel of [x0, x1) × [y0, y1) in the window is painted by a cover drawn after draw <paramref name="index"/>.</summary>
    bool Hidden(int index, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(width, x1); y1 = Math.Min(height, y1);
        // Nothing of it lands in the window: left as it is.
        if (x0 >= x1 || y0 >= y1) return false;
        for (int y = y0; y < y1; y++)
        {
            // The runs of the row in order of their start: each one drawn later that starts within
            // what is covered so far carries the cover on.
            int covered = x0;
            for (int r = rowStart[y], end = rowStart[y + 1]; r < end && covered < x1; r++)
            {
                var run = runs[r];
                if (run.X0 > covered) break;
                if (run.Index > index && run.X1 > covered) covered = run.X1;
            }
            if (covered < x1) return false;
        }
        return true;
    }

    static bool AsCover(in DrawCommand d, int index, Func<uint, (OpaqueTiles? Tiles, int FirstLevel)> opacity, out Cover cover)
    {
        cover = default;
        if (d.Tint.A != 255 || !(d.Dest.Width > 0) || !(d.Dest.Height > 0) || !(d.Dest.Width * d.Dest.Height >= MinCoverArea)) return false;
        float qx = d.Dest.X, qy = d.Dest.Y;
        OpaqueTiles? tiles = null;
        float kx = 0, ky = 0, reach = 0;
        int firstLevel = 0;
        if (d.Kind == DrawKind.Texture)
        {
            if (d.Rotation != 0 || !(d.Source.Width > 0) || !(d.Source.Height > 0)) return false;
            (tiles, firstLevel) = opacity(d.Texture.Id);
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
            Draw = d, Index = index, FirstLevel = firstLevel, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
            QuadX = qx, QuadY = qy, TexelsPerPixelX = kx, TexelsPerPixelY = ky, Reach = reach, Tiles = tiles,
        };
        return true;
    }

    /// <summary>Whole pixels around everything a draw can touch, a pixel more on every side, inside its scissor; false for texts and unplaceable draws.</summary>
    static bool Bounds(in DrawCommand d, out int x0, out int y0, out int x1, out int y1)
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
        // Far outside any window (or not a number): not tried.
        const float Far = 1 << 24;
        if (!(minX > -Far && minY > -Far && maxX < Far && maxY < Far)) return false;
        x0 = (int)MathF.Floor(minX) - 1;
        y0 = (int)MathF.Floor(minY) - 1;
        x1 = (int)MathF.Ceiling(maxX) + 1;
        y1 = (int)MathF.Ceiling(maxY) + 1;
        if (d.Clipped)
        {
            x0 = Math.Max(x0, d.Clip.X);
            y0 = Math.Max(y0, d.Clip.Y);
            x1 = Math.Min(x1, d.Clip.X + d.Clip.W);
            y1 = Math.Min(y1, d.Clip.Y + d.Clip.H);
        }
        return true;
    }
}
