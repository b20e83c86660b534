namespace Carrom.LevelServer;

/// <summary>
/// The names under which level files are stored: 1 to 64 letters, digits, '-' and '_'. Nothing
/// else can reach a path, a query or another file's name.
/// </summary>
public static class LevelNames
{
    public const int MaxLength = 64;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    /// <summary>Why a name is refused, for the answer and the log; the name itself is quoted only when it is short and plain.</summary>
    public static string Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "The file name is empty";
        if (name.Length > MaxLength) return "The file name is longer than " + MaxLength + " characters";
        return "The file name may hold only letters, digits, '-' and '_'";
    }
}
