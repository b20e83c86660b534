using System.Numerics;
using Carrom.Engine.Desktop;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop.Tests;

/// <summary>
/// Draws left out because a later opaque draw paints over them: only where every pixel they can
/// touch is painted at full alpha from opaque texels (the filter's reach counted in), else kept.
/// </summary>
public class HiddenDrawsTests
{
    const uint PanelId = 7, SpriteId = 1;

    /// <summary>A 64 × 64 panel: opaque but for its left 8 columns (transparent) and one texel at (40, 50) of alpha 254.</summary>
    static MipChain Panel()
    {
        byte[] rgba = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                rgba[i] = 240; rgba[i + 1] = 220; rgba[i + 2] = 200;
                rgba[i + 3] = (byte)(x < 8 ? 0 : x == 40 && y == 50 ? 254 : 255);
            }
        return MipChain.FromPixels(rgba, 64, 64);
    }

    static DrawCommand Sprite(float x, float y, float w, float h, float rotation = 0) => new()
    {
        Kind = DrawKind.Texture, Texture = new Texture2D { Id = SpriteId, Width = 32, Height = 32 },
        Source = new Rectangle(0, 0, 32, 32), Dest = new Rectangle(x + w / 2, y + h / 2, w, h), Origin = new Vector2(w / 2, h / 2),
        Rotation = rotation, Tint = RColor.White, Clip = (0, 0, -1, -1),
    };

    // The panel drawn 4 pixels a texel at (96, 96)-(352, 352), on the window's 8-pixel cells: its
    // transparent band is x 96..128, the filter's reach 10 texels (40 pixels) past it; the texel of
    // alpha 254 is at (256..260, 296..300).
    static DrawCommand Cover(byte alpha = 255, float rotation = 0, (int, int, int, int)? clip = null) => new()
    {
        Kind = DrawKind.Texture, Texture = new Texture2D { Id = PanelId, Width = 64, Height = 64 },
        Source = new Rectangle(0, 0, 64, 64), Dest = new Rectangle(96, 96, 256, 256), Origin = Vector2.Zero,
        Rotation = rotation, Tint = new RColor((byte)255, (byte)255, (byte)255, alpha), Clip = clip ?? (0, 0, -1, -1),
    };

    static readonly Dictionary<string, (DrawCommand[] Draws, int Dropped)> Cases = new()
    {
        ["a sprite well inside the opaque part"] = ([Sprite(200, 150, 40, 40), Cover()], 1),
        ["a turned sprite whose corners stay inside"] = ([Sprite(200, 150, 40, 40, 45), Cover()], 1),
        ["a sprite out over the panel's edge"] = ([Sprite(330, 150, 40, 40), Cover()], 0),
        ["a sprite a pixel inside the panel's edge"] = ([Sprite(200, 97, 40, 40), Cover()], 1),
        ["a sprite half a pixel less inside (a pixel is kept around its quad)"] = ([Sprite(200, 96.5f, 40, 40), Cover()], 0),
        ["a sprite within the filter's reach of the transparent band"] = ([Sprite(164, 150, 20, 20), Cover()], 0),
        ["a sprite just past that reach"] = ([Sprite(170, 150, 20, 20), Cover()], 1),
        ["a sprite over the texel of alpha 254"] = ([Sprite(250, 290, 30, 30), Cover()], 0),
        ["a long bar that turned pokes out of the panel"] = ([Sprite(180, 330, 160, 10, 30), Cover()], 0),
        ["the panel a little transparent"] = ([Sprite(200, 150, 40, 40), Cover(alpha: 254)], 0),
        ["the panel turned"] = ([Sprite(200, 150, 40, 40), Cover(rotation: 0.5f)], 0),
        ["the panel drawn first"] = ([Cover(), Sprite(200, 150, 40, 40)], 0),
        ["the panel clipped short of the sprite"] = ([Sprite(200, 150, 40, 40), Cover(clip: (0, 0, 540, 160))], 0),
        ["the panel clipped around the sprite"] = ([Sprite(200, 150, 40, 40), Cover(clip: (150, 120, 200, 200))], 1),
        ["a glyph under the panel (texts are kept)"] = ([new DrawCommand { Kind = DrawKind.Glyph, Codepoint = 'A', Dest = new Rectangle(200, 150, 0, 0), Tint = RColor.White, Clip = (0, 0, -1, -1) }, Cover()], 0),
        ["sprites under an opaque filled rectangle"] = ([Sprite(10, 10, 30, 30), Sprite(200, 150, 40, 40, 10), Rect(0, 0, 540, 960, 255)], 2),
        ["a sprite across two opaque panels side by side (as the parts of a sliced panel meet)"] = ([Sprite(180, 150, 40, 40), Rect(0, 0, 203, 960, 255), Rect(203, 0, 337, 960, 255)], 1),
        ["a sprite partly out of the window, under a panel that reaches the window's edges"] = ([Sprite(-20, 930, 40, 40), Rect(0, 0, 540, 960, 255)], 1),
        ["a sprite under a dimming rectangle"] = ([Sprite(200, 150, 40, 40), Rect(0, 0, 540, 960, 153)], 0),
        ["a sprite under a texture never uploaded"] = ([Sprite(200, 150, 40, 40), Cover() with { Texture = new Texture2D { Id = 99, Width = 64, Height = 64 } }], 0),
    };

    static DrawCommand Rect(float x, float y, float w, float h, byte alpha) => new()
    {
        Kind = DrawKind.Rect, Dest = new Rectangle(x, y, w, h), Tint = new RColor((byte)20, (byte)10, (byte)5, alpha), Clip = (0, 0, -1, -1),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_draw_is_left_out_only_when_a_later_opaque_draw_paints_every_pixel_it_touches(string name)
    {
        var (draws, dropped) = Cases[name];
        using var panel = Panel();
        var tiles = panel.Opacity;
        var list = draws.ToList();
        int n = new HiddenDraws().Drop(list, 0, id => id == PanelId ? (tiles, 0) : (null, 0), 540, 960);
        Assert.True(dropped == n, name + ": left out " + n);
        // What stays keeps its order, and the covers stay.
        var kept = dropped == 0 ? draws : draws.Where(d => d.Texture.Id != SpriteId || d.Kind != DrawKind.Texture).ToArray();
        Assert.Equal(kept, list.ToArray(), new SameDraw());
    }

    [Fact]
    public void A_panel_held_without_its_finest_levels_reaches_further()
    {
        // Held from level 3, a texel on the GPU is 8 of the picture's: the transparent band reaches 66 texels in.
        using var panel = Panel();
        var tiles = panel.Opacity;
        var list = new List<DrawCommand> { Sprite(170, 150, 20, 20), Cover() };
        Assert.Equal(0, new HiddenDraws().Drop(list, 0, id => id == PanelId ? (tiles, 3) : (null, 0), 540, 960));
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void The_cells_follow_the_covers_from_frame_to_frame()
    {
        using var panel = Panel();
        var tiles = panel.Opacity;
        var hidden = new HiddenDraws();
        Func<uint, (OpaqueTiles?, int)> opacity = id => id == PanelId ? (tiles, 0) : (null, 0);
        var moved = Cover() with { Dest = new Rectangle(296, 96, 256, 256) };
        var sprite = Sprite(200, 150, 40, 40);
        (DrawCommand[] Draws, int Dropped, int Width)[] frames =
        {
            ([sprite, Cover()], 1, 540),
            ([sprite, Cover()], 1, 540),
            ([sprite, moved], 0, 540),                  // the panel slid away
            ([sprite, Cover()], 1, 540),
            ([Sprite(10, 10, 20, 20), sprite, Cover()], 1, 540), // the same panel, later in the list
            ([sprite, Cover()], 1, 300),                // a narrower window: the cells are cut again
        };
        foreach (var (draws, dropped, width) in frames)
        {
            var list = draws.ToList();
            Assert.Equal(dropped, hidden.Drop(list, 0, opacity, width, 960));
        }
    }

    [Theory]
    [InlineData(20, 12, 19, 11)]   // the last texel of a picture whose size is no multiple of the block
    [InlineData(20, 12, 0, 0)]
    [InlineData(20, 12, 13, 5)]    // past the first 8 of a row of 20
    [InlineData(64, 64, 63, 32)]
    public void A_block_with_one_texel_not_quite_opaque_is_not_opaque(int width, int height, int tx, int ty)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        rgba[(ty * width + tx) * 4 + 3] = 254;
        using var chain = MipChain.FromPixels(rgba, width, height);
        var tiles = chain.Opacity!;
        Assert.False(tiles.AllOpaque(tx, ty, tx + 1, ty + 1));
        Assert.False(tiles.AllOpaque(0, 0, width, height));
        // A block away from it is opaque.
        float ox = tx < width / 2 ? width - 1 : 0, oy = ty < height / 2 ? height - 1 : 0;
        Assert.True(tiles.AllOpaque(ox, oy, ox + 1, oy + 1));
        // Beyond the picture a draw reads its edge texels (clamped).
        float far = ox == 0 ? -50 : width + 50, farY = oy == 0 ? -50 : height + 50;
        Assert.True(tiles.AllOpaque(MathF.Min(ox, far), MathF.Min(oy, farY), MathF.Max(ox + 1, far), MathF.Max(oy + 1, farY)));
    }

    [Fact]
    public void A_picture_without_an_opaque_block_has_no_map()
    {
        byte[] rgba = new byte[16 * 16 * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 200;
        using var chain = MipChain.FromPixels(rgba, 16, 16);
        Assert.Null(chain.Opacity);
    }

    sealed class SameDraw : IEqualityComparer<DrawCommand>
    {
        public bool Equals(DrawCommand a, DrawCommand b) => a.Same(b);
        public int GetHashCode(DrawCommand d) => 0;
    }
}
