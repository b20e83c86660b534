using System.Globalization;
using Carrom.Engine;
using Carrom.Game.Core;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's status lines and questions from the text table: a text by id with its "{0}", "{1}"
/// filled by values as written (a server file's name stays as typed, never taken for an id), the
/// counted words ("1 level", "3 levels") and the pieces' names. The table's cells are split at
/// ';', so a semicolon inside a text is stored as U+037E (the Greek question mark, the same sign)
/// and shown as ';'.
/// </summary>
static class EditorTexts
{
    public static string Text(Runtime runtime, string id, params object[] args) =>
        GameTexts.Fill(GameTexts.Get(runtime, id).Replace('\u037e', ';'), args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture) ?? "").ToArray());

    /// <summary>"1 level" / "N levels" (<paramref name="word"/> "level", "star" or "version").</summary>
    public static string Count(Runtime runtime, string word, int n) =>
        Text(runtime, n == 1 ? "editor_count_" + word + "_one" : "editor_count_" + word + "_many", n);

    /// <summary>A piece's name as the panel titles it ("Moving bar").</summary>
    public static string Piece(Runtime runtime, string name) =>
        GameTexts.IsId(runtime, "editor_piece_" + name) ? GameTexts.Get(runtime, "editor_piece_" + name) : name;

    /// <summary>A piece's name inside a sentence: lower case, except in German where nouns keep their capital.</summary>
    public static string PieceInSentence(Runtime runtime, string name)
    {
        string piece = Piece(runtime, name);
        return GameTexts.Of(runtime).Language == "German" ? piece : piece.ToLowerInvariant();
    }
}
