namespace Carrom.Tools.Art;

/// <summary>
/// <c>art [--out DIR] [--contact FILE]</c>: draws every sprite, synthesises every sound and
/// writes them with their manifests under DIR (default <c>assets</c>). Seeds are fixed, so a
/// rerun rewrites the same files. The contact sheet shows the pieces on the board at their
/// real sizes, for looking at; it is not part of the assets.
/// </summary>
public static class ArtCommand
{
    public static int Run(string[] args)
    {
        string outDir = "assets";
        string? contact = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--contact" when i + 1 < args.Length: contact = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: carrom-tools art [--out DIR] [--contact FILE]");
                    return 2;
            }
        }

        var sprites = new SpriteOutput(outDir);
        var boldFont = FindFont(outDir, "Quicksand-Bold.ttf");
        SpriteCatalog.DrawAll(sprites, boldFont);
        File.WriteAllText(Path.Combine(outDir, "Sprites", "manifest.md"), sprites.Manifest("Sprites", SpriteNotes.Preface));
        Console.WriteLine($"sprites: {sprites.Files.Count} files, {sprites.TotalBytes / 1024} KiB");

        long sampleBytes = PromotionArt.WriteSample(Path.Combine(outDir, "MoreApps"), boldFont);
        Console.WriteLine($"promotion sample: {sampleBytes / 1024} KiB");

        long soundBytes = SoundCatalog.WriteAll(Path.Combine(outDir, "Sounds"));
        Console.WriteLine($"sounds: {soundBytes / 1024} KiB");

        if (contact != null)
        {
            ContactSheet.Write(contact, sprites.Files, boldFont);
            Console.WriteLine("contact sheet: " + contact);
        }
        return 0;
    }

    /// <summary>The shipped fonts live beside the generated folders; fall back to the repository's copy.</summary>
    static string? FindFont(string outDir, string file)
    {
        foreach (var dir in new[] { Path.Combine(outDir, "Fonts"), Path.Combine("assets", "Fonts") })
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
