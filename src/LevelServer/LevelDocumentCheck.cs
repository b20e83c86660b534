using System.Text;


namespace Carrom.LevelServer;

/// <summary>
/// What an upload must be: at most 1 MiB of UTF-8, and a level catalogue the tools' validator
/// (<see cref="CatalogueValidator"/>, the same code `levels validate` runs) finds sound. The first
/// problem is the answer.
/// </summary>
public static class LevelDocumentCheck
{
    public const int MaxBytes = 1024 * 1024;

    /// <returns>Null when the body is a sound level catalogue, else its first problem.</returns>
    public static string? Problem(string body)
    {
        if (Encoding.UTF8.GetByteCount(body) > MaxBytes) return "The body is larger than 1 MiB";
        var problems = CatalogueValidator.Validate(body, PieceTemplates.Names);
        return problems.Count == 0 ? null : problems[0];
    }
}
