using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Solver;

/// <summary>A level's known three-star shot: the drag, its release frame and how forgiving it is (its tolerance, and the level's shot space: see <see cref="LevelDifficulty"/>).</summary>
public readonly record struct KnownShot(int Level, Vector2 Drag, int Frame, double Tolerance)
{
    public double Space { get; init; }
}

/// <summary>
/// The known three-star shots of the built-in levels, shipped as "JSONText/known_shots"
/// (<c>{"LevelN":{"shot":[dx,dy],"frame":F,"tolerance":T,"space":S}}</c>, written by
/// <c>levels solve all --write-shots</c>). A shot without a frame is released at the default frame.
/// Entries that cannot be read are skipped with a log line.
/// </summary>
public sealed class KnownShots
{
    public const string Resource = "JSONText/known_shots";

    readonly Dictionary<int, KnownShot> shots;

    KnownShots(Dictionary<int, KnownShot> shots) => this.shots = shots;

    public static KnownShots Empty { get; } = new(new Dictionary<int, KnownShot>());

    public IReadOnlyCollection<KnownShot> All => shots.Values;

    public KnownShot? For(int level) => shots.TryGetValue(level, out var s) ? s : null;

    /// <summary>The shipped file of a runtime's assets; empty (after a log line) when it is missing or unreadable.</summary>
    public static KnownShots Load(Runtime runtime)
    {
        var text = runtime.Resources.LoadText(Resource)?.Text;
        if (text == null)
        {
            runtime.Log.Error("The known shots (" + Resource + ") are missing.");
            return Empty;
        }
        return Parse(text, runtime.Log.Error);
    }

    /// <summary>Reads the file's text; <paramref name="problem"/> hears about each entry skipped.</summary>
    public static KnownShots Parse(string text, Action<string>? problem = null)
    {
        var found = new Dictionary<int, KnownShot>();
        if (!JsonParser.TryParse(text, out var node) || node is not JsonObject doc)
        {
            problem?.Invoke("The known shots are not a JSON object.");
            return new KnownShots(found);
        }
        foreach (var member in doc)
        {
            if (!member.Key.StartsWith("Level", StringComparison.Ordinal)
                || !int.TryParse(member.Key.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
                || level < 1
                || member.Value is not JsonObject entry
                || entry["shot"] is not JsonArray { Count: 2 } shot
                || shot[0] is not JsonNumber dx || shot[1] is not JsonNumber dy)
            {
                problem?.Invoke("Known shot " + member.Key + " is not {\"shot\":[dx,dy],...}; skipped.");
                continue;
            }
            int frame = entry["frame"] is JsonNumber f ? (int)f.AsDouble() : ShotRunner.DefaultReleaseFrame;
            double tolerance = entry["tolerance"] is JsonNumber t ? t.AsDouble() : 0;
            double space = entry["space"] is JsonNumber sp ? sp.AsDouble() : 0;
            found[level] = new KnownShot(level, new Vector2((float)dx.AsDouble(), (float)dy.AsDouble()), Math.Max(ShotRunner.EarliestReleaseFrame, frame), tolerance) { Space = space };
        }
        return new KnownShots(found);
    }
}
