using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Core;

/// <summary>
/// Plays the scene of a downloaded asset pack in the play scene: a level in the level document
/// form (its first level). It plays like any level, restarts and replays included, but it is not
/// scored: the score document and the stars total stay as they are. Leaving the play scene by its
/// back button, by the result popup's next button or by choosing a level ends it.
/// </summary>
public static class PackPlay
{
    /// <summary>Checks the pack's scene and, when it holds a level, loads the play scene with it.</summary>
    public static bool Start(Runtime runtime, string packName, string sceneText)
    {
        if (FirstLevel(sceneText, out string? problem) is not { } level)
        {
            runtime.Log.Info("The scene of the asset pack " + packName + " cannot be played: " + problem + ".");
            return false;
        }
        var state = GameState.Of(runtime);
        state.PackName = packName;
        state.PackLevel = level;
        state.PackTitle = null;
        state.CommunityLevelId = null;
        state.DailyDay = null;
        state.PackLevels = PlayableLevels(sceneText);
        state.PackIndex = 0;
        runtime.LoadScene(PlayScene.Index);
        return true;
    }

    /// <summary>Whether the pack being played has a level after the one on the board.</summary>
    public static bool HasNext(Runtime runtime) =>
        GameState.Of(runtime) is { PackLevel: not null } state && state.PackIndex + 1 < state.PackLevels.Count;

    /// <summary>Plays the pack's next level (the title stays); false when there is none.</summary>
    public static bool PlayNext(Runtime runtime)
    {
        if (!HasNext(runtime)) return false;
        var state = GameState.Of(runtime);
        state.PackIndex++;
        state.PackLevel = state.PackLevels[state.PackIndex];
        runtime.LoadScene(PlayScene.Index);
        return true;
    }

    /// <summary>The members of a level document that read as levels, in order (the first level check already passed).</summary>
    static List<JsonObject> PlayableLevels(string text)
    {
        var list = new List<JsonObject>();
        if (!JsonParser.TryParse(text, out var node) || node is not JsonObject document) return list;
        foreach (var member in document)
        {
            if (member.Value is not JsonObject level) continue;
            try { _ = LevelDocument.ReadLevel(level); }
            catch (Exception e) when (e is InvalidCastException or JsonParseException or FormatException) { continue; }
            list.Add(level);
        }
        return list;
    }

    /// <summary>Ends pack play, so that the play scene plays the chosen level of the catalogue again.</summary>
    public static void Stop(Runtime runtime)
    {
        var state = GameState.Of(runtime);
        state.PackName = null;
        state.PackLevel = null;
        state.PackTitle = null;
        if (state.CommunityLevelId != null)
        {
            state.CommunityLevelId = null;
            state.OpenCommunity = true;
        }
        state.PackLevels = new List<JsonObject>();
        state.PackIndex = 0;
        state.DailyDay = null;
    }

    /// <summary>Plays a day's daily puzzle as a one-level pack whose result goes to the daily records.</summary>
    public static void StartDaily(Runtime runtime, DateOnly day, JsonObject level, string title)
    {
        var state = GameState.Of(runtime);
        state.PackName = "daily";
        state.PackLevel = level;
        state.PackTitle = title;
        state.DailyDay = day;
        state.CommunityLevelId = null;
        state.PackLevels = new List<JsonObject> { level };
        state.PackIndex = 0;
        runtime.LoadScene(PlayScene.Index);
    }

    public static bool IsPlaying(Runtime runtime) => GameState.Of(runtime).PackLevel != null;

    /// <summary>The first member of a level document whose entries all read as objects, or null with the reason.</summary>
    internal static JsonObject? FirstLevel(string text, out string? problem)
    {
        problem = null;
        JsonObject document;
        try { document = JsonParser.Parse(text).AsObject(); }
        catch (Exception e) when (e is JsonParseException or InvalidCastException)
        {
            problem = "it is not a level document (" + e.Message + ")";
            return null;
        }
        foreach (var member in document)
        {
            if (member.Value is not JsonObject level) break;
            try { _ = LevelDocument.ReadLevel(level); }
            catch (Exception e) when (e is InvalidCastException or JsonParseException or FormatException)
            {
                problem = member.Key + " has an entry that is not an object entry (" + e.Message + ")";
                return null;
            }
            return level;
        }
        problem = "it holds no level";
        return null;
    }
}
