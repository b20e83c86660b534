using System.Text;
using SkiaSharp;

namespace Carrom.Tools.Art;

/// <summary>Left, bottom, right and top borders in pixels kept unstretched when a sprite is sliced.</summary>
internal readonly record struct Border(int Left, int Bottom, int Right, int Top)
{
    public static Border All(int px) => new(px, px, px, px);
    public override string ToString() => $"{Left}, {Bottom}, {Right}, {Top}";
}

/// <summary>What the manifest says about a sprite besides its pixels.</summary>
internal sealed record SpriteNote(string Use, string Size, string Colours)
{
    public int PixelsPerUnit { get; init; } = 100;

    /// <summary>Pivot as (x, y) from the bottom-left, 0..1.</summary>
    public string Pivot { get; init; } = "0.5, 0.5";
    public Border? Border { get; init; }
}

/// <summary>Writes sprites as PNG files and remembers each one for the manifest.</summary>
internal sealed class SpriteOutput
{
    readonly string root;
    readonly List<(string File, int Width, int Height, long Bytes, SpriteNote Note)> written = new();

    public SpriteOutput(string root) => this.root = root;

    /// <summary>Every written picture by file name, kept for the contact sheet.</summary>
    public Dictionary<string, byte[]> Files { get; } = new();

    public void Save(string relativePath, Picture picture, SpriteNote note)
    {
        var bytes = picture.EncodePng();
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        written.Add((relativePath.Replace('\\', '/'), picture.Width, picture.Height, bytes.Length, note));
        Files[relativePath.Replace('\\', '/')] = bytes;
    }

    public long TotalBytes => written.Sum(w => w.Bytes);

    public string Manifest(string heading, IEnumerable<string> preface)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(heading).Append("\n\n");
        foreach (var line in preface) sb.Append(line).Append('\n');
        sb.Append('\n');
        sb.Append("| file | pixels | px/unit | pivot (x, y from bottom-left) | intended size | 9-slice border (L, B, R, T px) | main colours | use |\n");
        sb.Append("|---|---|---|---|---|---|---|---|\n");
        foreach (var (file, w, h, _, note) in written)
        {
            sb.Append("| ").Append(file)
              .Append(" | ").Append(w).Append('×').Append(h)
              .Append(" | ").Append(note.PixelsPerUnit)
              .Append(" | ").Append(note.Pivot)
              .Append(" | ").Append(note.Size)
              .Append(" | ").Append(note.Border?.ToString() ?? "-")
              .Append(" | ").Append(note.Colours)
              .Append(" | ").Append(note.Use)
              .Append(" |\n");
        }
        return sb.ToString();
    }

    public static string Hexes(params SKColor[] colors) => string.Join(" ", colors.Select(Colors.ToHex));
}
