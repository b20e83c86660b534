using Carrom.Engine;

namespace Carrom.Game.Community;

/// <summary>The community screens' texts from the localisation table, in the player's language.</summary>
public static class CommunityTexts
{
    /// <summary>
    /// The text of an id with "{0}", "{1}", … replaced by the arguments as they are: names and
    /// titles that designers chose are never looked up in the table.
    /// </summary>
    public static string Get(Runtime runtime, string id, params string[] args) => GameTexts.Fill(GameTexts.Get(runtime, id), args);
}
