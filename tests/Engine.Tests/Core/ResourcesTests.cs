/*
 * Checks how a runtime's resource loader turns a path into a text, a sprite or a template, and
 * what it does when the path is missing, leaves the assets folder or names a damaged picture. The
 * test framework creates a new instance for each test, so the constructor lays out a fresh
 * temporary folder and Dispose deletes it. Each test then makes its own runtime over the assets
 * folder inside it.
 */
namespace Carrom.Engine.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests and runs that overlap from sharing or deleting each
    /// other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "carrom-res-" + Guid.NewGuid().ToString("N"));
    readonly string assets;

    public ResourcesTests()
    {
        assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Texts"));
        File.WriteAllText(Path.Combine(assets, "Texts", "hello.txt"), "hi there");
        // This file really exists beside the assets folder, so a null for it means the path was
        // refused and not that nothing was there.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_text_below_the_assets_folder_loads_by_its_path_without_extension()
    {
        var r = TestWorld.New(assets: assets);
        Assert.Equal("hi there", r.Resources.LoadText("Texts/hello")?.Text);
        Assert.Same(r.Resources.LoadText("Texts/hello"), r.Resources.LoadText("Texts/hello"));
    }

    [Fact]
    public void A_missing_resource_gives_null_and_one_log_line_naming_the_path()
    {
        var r = TestWorld.New(assets: assets);
        Assert.Null(r.Resources.LoadText("Texts/missing"));
        // The second request for the same path must not add a second log line, which Assert.Single
        // checks below.
        Assert.Null(r.Resources.LoadText("Texts/missing"));
        Assert.Null(r.Resources.LoadSprite("Sprites/none"));
        Assert.Null(r.Resources.LoadTemplate("Prefabs/None"));
        Assert.Single(r.Log.Recent, e => e.Text.Contains("Texts/missing"));
        Assert.Single(r.Log.Recent, e => e.Text.Contains("Sprites/none"));
        Assert.Single(r.Log.Recent, e => e.Text.Contains("Prefabs/None"));
    }

    /// <summary>
    /// The last row climbs out, comes back into the assets folder and leaves again, ending at the
    /// same outside file. A check that looked merely for the folder's name along the way would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Texts/../../secret")]
    [InlineData("Texts/../../assets/../secret")]
    public void A_path_that_leaves_the_assets_folder_is_refused(string path)
    {
        var r = TestWorld.New(assets: assets);
        Assert.Null(r.Resources.LoadText(path));
        Assert.Null(r.Resources.ResolveFile(path + ".txt"));
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains(path) && e.Text.Contains("leaves the assets folder"));
    }

    [Fact]
    public void An_absolute_path_is_refused_and_dots_that_stay_inside_are_allowed()
    {
        var r = TestWorld.New(assets: assets);
        Assert.Null(r.Resources.LoadText(Path.Combine(root, "secret")));
        Assert.Equal("hi there", r.Resources.LoadText("Texts/../Texts/hello")?.Text);
    }

    [Fact]
    public void Templates_are_built_once_when_first_asked_for()
    {
        var r = TestWorld.New(assets: assets);
        int builds = 0;
        // The counter rises inside the builder, so it shows both that registering builds nothing
        // extra and that the second request reuses the first result.
        r.Resources.RegisterTemplate("Prefabs/Coin", rt => { builds++; return rt.CreateDetached("Coin"); });
        var first = r.Resources.LoadTemplate("Prefabs/Coin");
        Assert.Same(first, r.Resources.LoadTemplate("Prefabs/Coin"));
        Assert.Equal(1, builds);
        Assert.False(first!.IsLive);
    }

    [Fact]
    public void A_picture_is_decoded_only_when_its_pixels_are_first_asked_for_and_then_as_an_eager_decode_would()
    {
        byte[] png = File.ReadAllBytes(ShippedPicture("coin"));
        Directory.CreateDirectory(Path.Combine(assets, "Sprites"));
        File.WriteAllBytes(Path.Combine(assets, "Sprites", "coin.png"), png);
        // A good header over a cut-off body, and a file that is no picture at all.
        File.WriteAllBytes(Path.Combine(assets, "Sprites", "cut.png"), png[..64]);
        File.WriteAllBytes(Path.Combine(assets, "Sprites", "junk.png"), "not a picture"u8.ToArray());
        var r = TestWorld.New(assets: assets);
        var eager = Texture.Decode("coin", png)!;

        var lazy = r.Resources.LoadSprite("Sprites/coin")!.Texture;
        // The order of these checks matters. Width and height are read while the encoded bytes are
        // still held; the first read of Pixels decodes them, after which Encoded is null.
        Assert.NotNull(lazy.Encoded);
        Assert.Equal((eager.Width, eager.Height), (lazy.Width, lazy.Height));
        Assert.Equal(eager.Pixels, lazy.Pixels);
        Assert.Null(lazy.Encoded);

        // The 64 bytes cover the PNG signature (8) and the header chunk (25), so the size is known
        // at load. The failed decode shows up later, as pixels that are all zero.
        var cut = r.Resources.LoadSprite("Sprites/cut")!.Texture;
        Assert.Equal((eager.Width, eager.Height), (cut.Width, cut.Height));
        Assert.All(cut.Pixels, b => Assert.Equal(0, b));

        // With no readable header there is no size to report, so this file already fails at load.
        Assert.Null(r.Resources.LoadSprite("Sprites/junk"));
        Assert.Contains(r.Log.Recent, e => e.Text.Contains("Sprites/junk"));
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file. If the drive
    /// root is passed without finding it, dir becomes null and the method throws.
    /// </summary>
    static string ShippedPicture(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Carrom.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("the repository root"), "assets", "Sprites", name + ".png");
    }
}
