using Carrom.Engine;
using Carrom.Engine.Desktop;

namespace Carrom.Engine.Desktop.Tests;

/// <summary>The CPU-made levels of a picture, which level a draw needs, and pictures decoded ahead of their first draw.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(25, 25)]
    [InlineData(240, 160)]
    [InlineData(1, 64)]
    public void A_picture_of_one_colour_keeps_it_on_every_level_down_to_one_pixel(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 17; rgba[i + 2] = 90; rgba[i + 3] = 255; }
        using var chain = MipChain.FromPixels(rgba, width, height);
        Assert.Equal(1, MipChain.LevelSize(width, height, chain.Levels - 1).Width * MipChain.LevelSize(width, height, chain.Levels - 1).Height);
        for (int level = 0; level < chain.Levels; level++)
        {
            var (w, h) = MipChain.LevelSize(width, height, level);
            var pixels = chain.Level(level);
            Assert.Equal(w * h * 4, pixels.Length);
            for (int i = 0; i < pixels.Length; i += 4)
                Assert.True(pixels[i] == 200 && pixels[i + 1] == 17 && pixels[i + 2] == 90 && pixels[i + 3] == 255, "level " + level + " pixel " + i / 4);
        }
    }

    [Fact]
    public void A_2x2_block_is_rounded_across_then_down_as_the_software_renderer_does()
    {
        // One lit pixel in four. Red: across gives 1 and 0, down gives 1, where a plain rounded average gives 0.
        byte[] rgba = { 0, 0, 0, 255, 1, 2, 3, 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        using var chain = MipChain.FromPixels(rgba, 2, 2);
        Assert.Equal(new byte[] { 1, 1, 1, 255 }, chain.Level(1).ToArray());
    }

    [Theory]
    [InlineData(1480, 2620, 540f / 1480, 0f, 1)]   // the board in a 540x960 window
    [InlineData(1480, 2620, 0.51f, 0f, 0)]         // drawn at over half its size
    [InlineData(1480, 2620, 540f / 1480, 45f, 0)]  // turned: sampled half a level finer
    [InlineData(1480, 2620, 540f / 1480, 90f, 1)]
    [InlineData(1480, 2620, 0.2f, 0f, 2)]
    [InlineData(1480, 2620, 0.0001f, 0f, 11)]       // never past the 1x1 level
    [InlineData(1480, 2620, 0.25f, 0f, 1)]          // exactly two levels down keeps room for rounding
    [InlineData(200, 200, 0.1f, 0f, 0)]             // small pictures keep every level
    [InlineData(1000, 440, 0.5f, 0f, 0)]            // the logo on a 1080x1920 screen's half: exactly one level down keeps room for rounding
    [InlineData(1000, 440, 0.375f, 0f, 1)]          // the logo on a 1280x720 window
    [InlineData(1480, 2620, 0f, 0f, 0)]
    [InlineData(1480, 2620, float.NaN, 0f, 0)]
    public void A_draw_needs_the_level_trilinear_filtering_samples_first(int width, int height, float pixelsPerTexel, float rotation, int level) =>
        Assert.Equal(level, TextureCache.NeededLevel(width, height, pixelsPerTexel, rotation));

    [Fact]
    public void A_picture_decoded_ahead_and_never_drawn_is_let_go_after_a_few_frames()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "Sprites", "star_full.png");
        var texture = Texture.FromEncoded("star_full", File.ReadAllBytes(file))!;
        using var pictures = new PictureLoader();
        pictures.Add(texture);
        pictures.Add(texture);
        Assert.Equal(1, pictures.Waiting);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (int frame = 0; pictures.Waiting > 0; frame++)
        {
            Assert.True(frame <= PictureLoader.WaitingFrames || DateTime.UtcNow < deadline, "still held after " + frame + " frames");
            if (frame <= PictureLoader.WaitingFrames) Assert.Equal(1, pictures.Waiting);
            pictures.EndFrame();
            if (frame > PictureLoader.WaitingFrames) Thread.Sleep(1);
        }
        // Let go means gone: the first draw decodes it again.
        Assert.False(pictures.TryTake(texture, out _));
    }

    [Theory]
    [InlineData(true)]   // a sprite file read by its header: decoded from the file
    [InlineData(false)]  // a picture held as bytes
    public void A_picture_decoded_ahead_is_handed_over_once_with_its_levels(bool fromFile)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "Sprites", "star_full.png");
        var texture = (fromFile ? Texture.FromFile("star_full", file) : Texture.FromEncoded("star_full", File.ReadAllBytes(file)))!;
        Assert.Equal(fromFile ? file : null, texture.PictureFile);
        using var pictures = new PictureLoader();
        pictures.Add(texture);
        Assert.True(pictures.TryTake(texture, out var chain));
        using (chain)
        {
            Assert.NotNull(chain);
            Assert.Equal(MipChain.LevelCount(texture.Width, texture.Height), chain.Levels);
            // raylib's decoder gives the engine's own decoder's pixels.
            Assert.Equal(texture.Pixels, chain.Level(0).ToArray());
        }
        Assert.False(pictures.TryTake(texture, out _));
        Assert.Equal(0, pictures.Waiting);
    }

    [Fact]
    public void A_picture_whose_body_is_damaged_is_refused_by_the_native_decoder_so_the_engine_decodes_it()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "Sprites", "star_full.png");
        byte[] bytes = File.ReadAllBytes(file);
        for (int i = 40; i < bytes.Length; i++) bytes[i] = 0x5A;
        var texture = Texture.FromEncoded("broken", bytes)!;
        Assert.Null(MipChain.Decode(bytes, texture.Width, texture.Height));
        // Wrong size in the header: refused too, rather than uploaded at a size the sprite does not have.
        Assert.Null(MipChain.Decode(File.ReadAllBytes(file), texture.Width + 1, texture.Height));
        // The same from files: a damaged one, one of another size, one that is gone.
        string broken = Path.Combine(Path.GetTempPath(), "carrom-broken-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(broken, bytes);
        try
        {
            Assert.Null(MipChain.DecodeFile(broken, texture.Width, texture.Height));
            Assert.Null(MipChain.DecodeFile(file, texture.Width + 1, texture.Height));
            File.Delete(broken);
            Assert.Null(MipChain.DecodeFile(broken, texture.Width, texture.Height));
        }
        finally { File.Delete(broken); }
    }
}
