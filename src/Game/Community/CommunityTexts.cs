using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Community;

/// <summary>The community screens' texts from the localisation table, in the player's language.</summary>
public static class CommunityTexts
{
    /// <summary>The text of an id (the table's English when the language has none; the id itself when the table is missing).</summary>
    public static string Get(Runtime runtime, string id, params string[] args)
    {
        string text = PluginState.Of(runtime).Manager?.localization is { } table ? table.GetText(id, id) : id;
        for (int i = 0; i < args.Length; i++) text = text.Replace("{" + i + "}", args[i], StringComparison.Ordinal);
        return text;
    }
}
