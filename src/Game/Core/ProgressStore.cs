using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using System.Text.RegularExpressions;

namespace Carrom.Game.Core;

/// <summary>
/// The player's progress: the score document (best stars per level, "SCORE") and the stars total
/// ("TOTAL_STARS"). Every change is stored at once.
/// </summary>
public sealed partial class HomeSceneScript
{
    int starsCount;

    /// <summary>The stars total as last counted.</summary>
    public int StarsCount => starsCount;

    /// <summary>Loads the stored score document, or creates one with score 0 for every catalogue level.</summary>
    void AddLevelsScore()
    {
        string stored = Runtime.Prefs.GetString(PrefKeys.SCORE);
        try
        {
            if (stored.Length > 0)
            {
                if (JsonParser.TryParse(stored, out var node, out var error) && node is JsonObject parsed)
                {
                    scoreJsonString = stored;
                    scoreArray = parsed;
                }
                else RecoverScore(stored, error?.Message ?? "the top level is not an object");
                return;
            }
            if (string.IsNullOrEmpty(carromJsonString)) return;
            int n = JsonParser.Parse(carromJsonString).AsObject().Count;
            for (int i = 1; i <= n; i++)
                scoreArray["Level" + i.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["score"] = 0, ["gold"] = 10 };
            SetScorePref(scoreArray.ToCompactString());
        }
        catch (Exception e) when (e is JsonParseException or InvalidCastException)
        {
            // The stored text stays as it is; the game goes on with the document it had.
            string what = stored.Length > 0 ? "stored score document" : "level catalogue";
            Runtime.Log.Error("The " + what + " could not be read (" + e.Message + "); the score document was left unchanged.");
        }
    }

    /// <summary>
    /// An unreadable stored score document is kept under "SCORE.unreadable-N" first; every level
    /// score still legible in it goes into the new document, which is stored in its place.
    /// </summary>
    void RecoverScore(string stored, string reason)
    {
        string aside = Runtime.Prefs.KeepAside(PrefKeys.SCORE) ?? "";
        scoreArray = SalvageScores(stored);
        Runtime.Log.Error("The stored score document could not be read (" + reason + "); it is kept as " + aside + ", and "
                          + scoreArray.Count.ToString(CultureInfo.InvariantCulture) + " level scores still legible in it were carried over.");
        SetScorePref(scoreArray.ToCompactString());
    }

    [GeneratedRegex("\"(Level[0-9]+)\"\\s*:\\s*\\{([^{}]*)\\}")]
    private static partial Regex LevelMember();

    [GeneratedRegex("\"(score|gold)\"\\s*:\\s*\"?(-?[0-9]{1,9})\\b")]
    private static partial Regex NumberMember();

    /// <summary>The "LevelN" members of a broken score document whose "score" (and "gold") can still be read, first occurrence kept.</summary>
    internal static JsonObject SalvageScores(string text)
    {
        var doc = new JsonObject();
        foreach (Match level in LevelMember().Matches(text))
        {
            string key = level.Groups[1].Value;
            if (doc.ContainsKey(key)) continue;
            var member = new JsonObject();
            foreach (Match number in NumberMember().Matches(level.Groups[2].Value))
                if (!member.ContainsKey(number.Groups[1].Value))
                    member[number.Groups[1].Value] = int.Parse(number.Groups[2].Value, CultureInfo.InvariantCulture);
            if (member["score"] is null) continue;
            doc[key] = member;
        }
        return doc;
    }

    public void SetScorePref(string str)
    {
        scoreJsonString = str;
        Runtime.Prefs.SetString(PrefKeys.SCORE, str);
    }

    /// <summary>Adds <paramref name="add"/> (may be 0 or negative) to the stored stars total and shows it.</summary>
    public void CountStars(int add)
    {
        int total = add + Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS);
        Runtime.Prefs.SetInt(PrefKeys.TOTAL_STARS, total);
        starsCount = total;
        // The count-up runs in the updates.
        Wake();
        // Stars won count up on the panel, one by one; anything else shows at once.
        if (add > 0 && shownStars < total && !GameState.Of(Runtime).SkipWaits && totalStarsCountText != null) return;
        ShowStars(total);
    }

    // The number the stars panel shows, which trails the total while it counts up.
    int shownStars = int.MinValue, countFrames;

    /// <summary>Frames between two steps of the count-up.</summary>
    public const int CountUpFrames = 6;

    void ShowStars(int n)
    {
        shownStars = n;
        if (totalStarsCountText != null) totalStarsCountText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The number on the stars panel now.</summary>
    public int ShownStars => shownStars;

    void CountUp()
    {
        if (shownStars == starsCount || ++countFrames < CountUpFrames) return;
        countFrames = 0;
        ShowStars(shownStars < starsCount && shownStars != int.MinValue ? shownStars + 1 : starsCount);
    }

    /// <summary>The best stars of level n; a missing level or score member reads 0 and adds nothing.</summary>
    public int GetLevelScore(int n)
    {
        if (scoreArray["Level" + n.ToString(CultureInfo.InvariantCulture)] is JsonObject level && level["score"] is { } score)
        {
            try { return score.AsInt(); }
            catch (InvalidCastException) { return 0; }
        }
        return 0;
    }

    /// <summary>Records a result of <paramref name="stars"/> on level n when it beats <paramref name="old"/>, the score read when the level started.</summary>
    public void RecordResult(int n, int stars, int old)
    {
        if (stars <= old) return;
        CountStars(stars - old);
        string key = "Level" + n.ToString(CultureInfo.InvariantCulture);
        if (scoreArray[key] is JsonObject level) level["score"] = stars;
        else scoreArray[key] = new JsonObject { ["score"] = stars };
        SetScorePref(scoreArray.ToCompactString());
    }

    /// <summary>The highest score a level can hold.</summary>
    public const int StarsPerLevel = 3;

    /// <summary>Stars earned on levels <paramref name="first"/> to <paramref name="last"/> (the best of each, never lowered by spending).</summary>
    public int EarnedStars(int first, int last)
    {
        int sum = 0;
        for (int n = first; n <= last; n++) sum += Math.Clamp(GetLevelScore(n), 0, StarsPerLevel);
        return sum;
    }

    /// <summary>Levels from <paramref name="first"/> to <paramref name="last"/> whose best is at least <paramref name="stars"/>.</summary>
    public int LevelsWith(int stars, int first, int last)
    {
        int count = 0;
        for (int n = first; n <= last; n++) if (GetLevelScore(n) >= stars) count++;
        return count;
    }

    /// <summary>The first level from 1 to <paramref name="last"/> whose best is under <paramref name="stars"/>, or 0 when none is.</summary>
    public int FirstLevelUnder(int stars, int last)
    {
        for (int n = 1; n <= last; n++) if (GetLevelScore(n) < stars) return n;
        return 0;
    }

    /// <summary>
    /// Where Continue goes: the first level without three stars, or level 1 once every level has
    /// them; 0 while no level has a star yet (the menu then shows no Continue).
    /// </summary>
    public int ContinueLevel(int last)
    {
        if (last < 1 || LevelsWith(1, 1, last) == 0) return 0;
        int n = FirstLevelUnder(StarsPerLevel, last);
        return n == 0 ? 1 : n;
    }

    /// <summary>Levels in the catalogue being played (read from its text once per text).</summary>
    public int LevelCount
    {
        get
        {
            var state = GameState.Of(Runtime);
            if (state.ParsedCatalogue is { } parsed && ReferenceEquals(parsed.Text, carromJsonString)) return parsed.Catalogue.Count;
            if (carromJsonString.Length == 0) return state.NoOfLevel;
            if (!JsonParser.TryParse(carromJsonString, out var node) || node is not JsonObject catalogue) return state.NoOfLevel;
            state.ParsedCatalogue = (carromJsonString, catalogue);
            return catalogue.Count;
        }
    }
}
