using System.Runtime.Intrinsics;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Which 8 × 8 blocks of a picture's full-size level are wholly opaque (every alpha 255), so the
/// window can tell that a draw of part of it covers what lies under it (see <see cref="HiddenDraws"/>).
/// Every smaller level is made from these pixels and filtering only mixes them, so a part whose
/// blocks, with the filter's reach around them, are all opaque draws opaque pixels on any level.
/// </summary>
internal sealed class OpaqueTiles
{
    public const int Tile = 8;

    readonly ulong[] bits;

    OpaqueTiles(int width, int height, ulong[] bits)
    {
        Width = width;
        Height = height;
        Columns = (width + Tile - 1) / Tile;
        Rows = (height + Tile - 1) / Tile;
        this.bits = bits;
    }

    public int Width { get; }
    public int Height { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>The opaque blocks of RGBA rows; null when no block is wholly opaque.</summary>
    public static unsafe OpaqueTiles? Of(byte* rgba, int width, int height)
    {
        if (rgba == null || width <= 0 || height <= 0) return null;
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        var bits = new ulong[((long)columns * rows + 63) / 64];
        bool any = false;
        // One flag a block, cleared by the first pixel that is not opaque: rows of the picture are read in order.
        var open = new bool[columns];
        for (int ty = 0; ty < rows; ty++)
        {
            Array.Fill(open, true);
            int y1 = Math.Min(height, (ty + 1) * Tile);
            for (int y = ty * Tile; y < y1; y++)
            {
                uint* row = (uint*)(rgba + (long)y * width * 4);
                for (int tx = 0; tx < columns; tx++)
                    if (open[tx] && !Opaque(row, tx * Tile, Math.Min(width, (tx + 1) * Tile))) open[tx] = false;
            }
            for (int tx = 0; tx < columns; tx++)
            {
                if (!open[tx]) continue;
                long i = (long)ty * columns + tx;
                bits[i >> 6] |= 1UL << (int)(i & 63);
                any = true;
            }
        }
        return any ? new OpaqueTiles(width, height, bits) : null;
    }

    /// <summary>Whether pixels [x0, x1) of a row all have alpha 255 (alpha is the top byte of each little-endian RGBA word).</summary>
    static unsafe bool Opaque(uint* row, int x0, int x1)
    {
        const uint Alpha = 0xFF000000u;
        int x = x0;
        if (Vector256.IsHardwareAccelerated)
        {
            var mask = Vector256.Create(Alpha);
            for (; x + 8 <= x1; x += 8)
                if (!Vector256.EqualsAll(Vector256.Load(row + x) & mask, mask)) return false;
        }
        for (; x < x1; x++)
            if ((row[x] & Alpha) != Alpha) return false;
        return true;
    }

    /// <summary>Per block corner, the blocks above and left of it that are not opaque (made at the first question).</summary>
    int[]? notOpaqueBefore;

    bool IsOpaque(int tx, int ty)
    {
        long i = (long)ty * Columns + tx;
        return (bits[i >> 6] & (1UL << (int)(i & 63))) != 0;
    }

    /// <summary>Whether every pixel of the region [u0, u1) × [v0, v1) (texels, clamped to the picture) is opaque.</summary>
    public bool AllOpaque(float u0, float v0, float u1, float v1)
    {
        if (!(u0 < u1) || !(v0 < v1)) return false;
        int x0 = Math.Clamp((int)MathF.Floor(u0), 0, Width - 1) / Tile, x1 = Math.Clamp((int)MathF.Ceiling(u1) - 1, 0, Width - 1) / Tile;
        int y0 = Math.Clamp((int)MathF.Floor(v0), 0, Height - 1) / Tile, y1 = Math.Clamp((int)MathF.Ceiling(v1) - 1, 0, Height - 1) / Tile;
        var sums = notOpaqueBefore ??= Sums();
        int stride = Columns + 1;
        return sums[(y1 + 1) * stride + x1 + 1] - sums[y0 * stride + x1 + 1] - sums[(y1 + 1) * stride + x0] + sums[y0 * stride + x0] == 0;
    }

    int[] Sums()
    {
        int stride = Columns + 1;
        var sums = new int[stride * (Rows + 1)];
        for (int ty = 0; ty < Rows; ty++)
        {
            int row = 0;
            for (int tx = 0; tx < Columns; tx++)
            {
                if (!IsOpaque(tx, ty)) row++;
                sums[(ty + 1) * stride + tx + 1] = sums[ty * stride + tx + 1] + row;
            }
        }
        return sums;
    }
}
