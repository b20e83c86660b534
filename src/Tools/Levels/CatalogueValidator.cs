/*
 * Turns catalogue text into a list of readable problems instead of throwing on bad JSON. Validate
 * parses the text and walks the levels in the object's own order, passing each one that is an
 * object to ValidateLevel, which checks its entries and calls CheckVector for the array members.
 * All of them append to one shared list, so a single run reports problems from many levels. An
 * empty list is the only sign of success.
 */
using System.Text.RegularExpressions;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Tools.Levels;

/// <summary>Checks a level catalogue: levels Level1 … LevelN without gaps, entries with the four members, known templates, one striker per level.</summary>
public static partial class CatalogueValidator
{
    static readonly string[] EntryMembers = { "Name", "pos", "scale", "rot" };

    /// <summary>
    /// Leading zeros do not match, so "Level01" and "Level0" count as bad names rather than as
    /// numbers out of sequence.
    /// </summary>
    [GeneratedRegex("^Level([1-9][0-9]*)$")]
    private static partial Regex LevelName();

    /// <summary>Every problem found, each naming its level and entry; empty when the catalogue is sound.</summary>
    public static List<string> Validate(string text, IReadOnlyCollection<string> templateNames)
    {
        var problems = new List<string>();
        JsonObject catalogue;
        // Broken JSON and a root that is not an object both end here with a single problem, as
        // there are no levels to walk.
        try { catalogue = JsonParser.Parse(text).AsObject(); }
        catch (Exception e) when (e is JsonParseException or InvalidCastException)
        {
            problems.Add("catalogue: not a JSON object (" + e.Message + ")");
            return problems;
        }
        if (catalogue.Count == 0) problems.Add("catalogue: no levels");
        int expected = 1;
        foreach (var (name, value) in catalogue)
        {
            var m = LevelName().Match(name);
            // The digits are compared as text, so a very long number cannot overflow.
            if (!m.Success) problems.Add(name + ": not a level name (expected Level" + expected + ")");
            else if (m.Groups[1].Value != expected.ToString(System.Globalization.CultureInfo.InvariantCulture))
                problems.Add(name + ": out of sequence (expected Level" + expected + "; levels must run from Level1 without gaps)");
            // Counts positions, not names, so one gap is reported for each level after it: with
            // Level1, Level3, Level4, the second is told to be Level2 and the third Level3.
            expected++;
            if (value is not JsonObject level)
            {
                problems.Add(name + ": the level is " + value.KindName + ", not an object");
                continue;
            }
            ValidateLevel(name, level, templateNames, problems);
        }
        return problems;
    }

    static void ValidateLevel(string levelName, JsonObject level, IReadOnlyCollection<string> templateNames, List<string> problems)
    {
        int strikers = 0, coins = 0, targets = 0, portals = 0;
        foreach (var (entryName, value) in level)
        {
            string where = levelName + " " + entryName;
            if (value is not JsonObject entry)
            {
                problems.Add(where + ": the entry is " + value.KindName + ", not an object");
                continue;
            }
            foreach (var member in EntryMembers)
                if (!entry.ContainsKey(member)) problems.Add(where + ": missing \"" + member + "\"");
            foreach (var key in entry.Keys)
                if (!EntryMembers.Contains(key)) problems.Add(where + ": unexpected member \"" + key + "\"");
            // Null both when the member is absent and when it is not a string; the ContainsKey
            // test below tells the two apart, so an absent name is reported once, as missing.
            string? template = entry["Name"] is JsonString s ? s.Value : null;
            if (entry.ContainsKey("Name") && template == null) problems.Add(where + ": \"Name\" is not a string");
            if (template != null && !templateNames.Contains(template)) problems.Add(where + ": unknown template \"" + template + "\"");
            CheckVector(where, entry, "pos", problems);
            CheckVector(where, entry, "scale", problems);
            if (entry["rot"] is { } rot and not JsonNumber) problems.Add(where + ": \"rot\" is not a number");
            // Pieces are counted even if their other members are bad, so a striker with a broken
            // "pos" does not also bring up "0 strikers". Entries that are not objects were skipped
            // above and count for nothing.
            switch (template)
            {
                case "Striker": strikers++; break;
                case "Coin": coins++; break;
                case "Target": targets++; break;
                case "Portal": portals++; break;
            }
        }
        if (strikers != 1) problems.Add(levelName + ": " + strikers + " strikers (a level needs exactly one)");
        if (coins != 1) problems.Add(levelName + ": " + coins + " coins (a level needs exactly one)");
        if (targets < 1) problems.Add(levelName + ": no target");
        // No portals, or two and more, pass.
        if (portals == 1) problems.Add(levelName + ": a single portal has nowhere to send the coin");
    }

    static void CheckVector(string where, JsonObject entry, string member, List<string> problems)
    {
        // An absent member was already reported as missing by the caller.
        if (entry[member] is not { } v) return;
        if (v is not JsonArray a || a.Count != 3 || a.Any(n => n is not JsonNumber))
            problems.Add(where + ": \"" + member + "\" is not an array of three numbers");
    }
}
