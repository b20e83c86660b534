using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Carrom.Engine.Json;

namespace Carrom.Game.Core;

/// <summary>
/// Checks a level catalogue: levels Level1 … LevelN without gaps, entries that are objects with the
/// four members, known templates, finite single-precision numbers, pieces on the board (at most
/// <see cref="BoardMargin"/> beyond the rails), scales not 0 and within ±<see cref="MaxScale"/>, and
/// exactly one striker, one coin and one target per level. A member name given twice in one object
/// and a text escape that makes no character (a lone surrogate) are problems too: the game's reader
/// would keep only the last of the two, and no writer can write such a text back. The level server
/// refuses an upload with any problem, answering the first.
/// </summary>
public static partial class CatalogueValidator
{
    static readonly string[] EntryMembers = { "Name", "pos", "scale", "rot" };

    public const float BoardMargin = 2f, MaxScale = 100f;

    /// <summary>The problems of <see cref="Validate"/> that concern the whole catalogue or one of <paramref name="levels"/>.</summary>
    public static List<string> ValidateLevels(string text, IReadOnlyCollection<string> templateNames, IEnumerable<int> levels)
    {
        var wanted = levels.Select(n => "Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        var problems = Validate(text, templateNames);
        return problems.Where(p => p.StartsWith("catalogue:", StringComparison.Ordinal)
                                   || wanted.Contains(p[..Math.Max(0, p.IndexOfAny([' ', ':']))])).ToList();
    }

    [GeneratedRegex("^Level([1-9][0-9]*)$")]
    private static partial Regex LevelName();

    /// <summary>Every problem found, each naming its level and entry; empty when the catalogue is sound.</summary>
    public static List<string> Validate(string text, IReadOnlyCollection<string> templateNames)
    {
        var problems = new List<string>();
        JsonObject catalogue;
        try { catalogue = JsonParser.Parse(text).AsObject(); }
        catch (Exception e) when (e is JsonParseException or InvalidCastException)
        {
            problems.Add("catalogue: not a JSON object (" + e.Message + ")");
            return problems;
        }
        ScanMembers(text, problems);
        if (catalogue.Count == 0) problems.Add("catalogue: no levels");
        int expected = 1;
        foreach (var (name, value) in catalogue)
        {
            var m = LevelName().Match(name);
            if (!m.Success) problems.Add(name + ": not a level name (expected Level" + expected + ")");
            else if (m.Groups[1].Value != expected.ToString(System.Globalization.CultureInfo.InvariantCulture))
                problems.Add(name + ": out of sequence (expected Level" + expected + "; levels must run from Level1 without gaps)");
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
            string? template = entry["Name"] is JsonString s ? s.Value : null;
            if (entry.ContainsKey("Name") && template == null) problems.Add(where + ": \"Name\" is not a string");
            if (template != null && !templateNames.Contains(template)) problems.Add(where + ": unknown template \"" + template + "\"");
            if (CheckVector(where, entry, "pos", problems) is { } pos
                && (pos[0] < Playfield.Left - BoardMargin || pos[0] > Playfield.Right + BoardMargin
                    || pos[1] < Playfield.Bottom - BoardMargin || pos[1] > Playfield.Top + BoardMargin))
                problems.Add(where + ": \"pos\" is more than " + BoardMargin + " units beyond the rails");
            if (CheckVector(where, entry, "scale", problems) is { } scale && (scale[0] == 0 || scale[1] == 0 || Math.Abs(scale[0]) > MaxScale || Math.Abs(scale[1]) > MaxScale))
                problems.Add(where + ": \"scale\" is 0 or beyond ±" + MaxScale);
            if (entry["rot"] is { } rot && (rot is not JsonNumber n || !Finite(n.Value))) problems.Add(where + ": \"rot\" is not a finite number");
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
        if (targets != 1) problems.Add(levelName + ": " + targets + " targets (a level needs exactly one)");
        if (portals == 1) problems.Add(levelName + ": a single portal has nowhere to send the coin");
    }

    /// <summary>The three numbers of a vector member; null (after a problem, unless the member is missing) when it is not one.</summary>
    static double[]? CheckVector(string where, JsonObject entry, string member, List<string> problems)
    {
        if (entry[member] is not { } v) return null;
        if (v is not JsonArray a || a.Count != 3 || a.Any(n => n is not JsonNumber))
        {
            problems.Add(where + ": \"" + member + "\" is not an array of three numbers");
            return null;
        }
        var values = a.Select(n => ((JsonNumber)n).Value).ToArray();
        if (values.All(Finite)) return values;
        problems.Add(where + ": \"" + member + "\" holds a number that is not finite in single precision");
        return null;
    }

    /// <summary>
    /// Member names given twice in one object, and strings or names whose escapes make no text,
    /// found with the framework's reader (the game's reader keeps the last of two members and takes
    /// any escape). Runs on text the game's reader has already parsed.
    /// </summary>
    static void ScanMembers(string text, List<string> problems)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = JsonParser.MaxDepth + 2 });
        // One entry per open object: the names seen in it and the member that holds it.
        var open = new List<(HashSet<string> Names, string Member)>();
        string member = "";
        string Where() => open.Count <= 1 ? "catalogue" : string.Join(" ", open.Skip(1).Take(2).Select(o => o.Member));
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open.Add((new HashSet<string>(StringComparer.Ordinal), member));
                        break;
                    case JsonTokenType.EndObject:
                        open.RemoveAt(open.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        try { member = reader.GetString()!; }
                        catch (InvalidOperationException)
                        {
                            problems.Add(Where() + ": a member name holds an escape that makes no character (a lone surrogate)");
                            return;
                        }
                        if (!open[^1].Names.Add(member)) problems.Add(Where() + ": the member \"" + member + "\" is given twice");
                        break;
                    case JsonTokenType.String:
                        try { reader.GetString(); }
                        catch (InvalidOperationException)
                        {
                            problems.Add(Where() + (open.Count > 0 ? " \"" + member + "\"" : "") + ": holds an escape that makes no character (a lone surrogate)");
                            return;
                        }
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add("catalogue: not strict JSON (" + e.Message + ")");
        }
    }

    /// <summary>Finite, and still finite once narrowed to single precision as the game reads it.</summary>
    static bool Finite(double v) => double.IsFinite(v) && float.IsFinite((float)v);
}
