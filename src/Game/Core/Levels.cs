using Carrom.Engine;
using Carrom.Engine.Json;
using QorvinPlugin;

namespace Carrom.Game.Core;

/// <summary>
/// Builds the chosen level in the play scene: reads the home controller's catalogue, finds
/// "Level" + <see cref="GameManager.levelNumber"/> and copies one template per object entry,
/// placed, scaled and turned as the entry says. The copies start after this start step.
/// </summary>
public sealed class Levels : GameManager
{
    public const string TemplateFolder = "Prefabs/";

    /// <summary>Level templates whose children are the objects of one level each (used by <see cref="Save"/> only).</summary>
    public Transform[] levelTemplates = Array.Empty<Transform>();

    // The pieces this loader placed, so the level can be built again in place.
    readonly List<GameObject> placed = new();

    // What a rebuild would otherwise make again for every entry of every shot the solver plays:
    // the template paths by piece name, and one reporter of an entry's problems (which says
    // where from the entry being read) instead of a line and a closure each.
    readonly Dictionary<string, string> templatePaths = new();
    string readingLevel = "", readingKey = "";
    Action<string>? reportEntryProblem;

    public override void Init()
    {
        SetLevel();
        State.LevelBuiltFrame = Runtime.Time.FrameCount;
        // Each load of the play scene counts its own passages through the hoops.
        State.HoopCount = 0;
        if (State.PackLevel is { } pack)
        {
            HomeSceneScript.Instance?.SetCameraOrthographicSize();
            PlaceLevel(pack, "the pack's level");
            return;
        }
        PluginManager.Instance?.analytics.LogEvent(levelSelectName + " started");
        HomeSceneScript.Instance?.SetCameraOrthographicSize();
        Load(levelSelectName);
    }

    public void Load(string levelSelectName)
    {
        string text = HomeSceneScript.Instance?.carromJsonString ?? "";
        JsonObject catalogue;
        // Every load of a level (the solver rebuilds one thousands of times) reads the same text.
        if (State.ParsedCatalogue is { } parsed && ReferenceEquals(parsed.Text, text)) catalogue = parsed.Catalogue;
        else
        {
            try { catalogue = JsonParser.Parse(text).AsObject(); }
            catch (Exception e) when (e is JsonParseException or InvalidCastException)
            {
                Runtime.Log.Error("The level catalogue could not be read: " + e.Message);
                return;
            }
            State.ParsedCatalogue = (text, catalogue);
        }
        noOfLevel = catalogue.Count;
        if (catalogue[levelSelectName] is not JsonObject level) return;
        PlaceLevel(level, levelSelectName);
    }

    /// <summary>Copies one template per object entry of a level, in order; stops at the first entry that cannot be placed.</summary>
    void PlaceLevel(JsonObject level, string levelSelectName)
    {
        foreach (var member in level)
        {
            if (member.Value is not JsonObject)
            {
                Runtime.Log.Error(levelSelectName + " " + member.Key + " is " + member.Value.KindName + ", not an object entry; it is skipped.");
                continue;
            }
            (readingLevel, readingKey) = (levelSelectName, member.Key);
            reportEntryProblem ??= problem => Runtime.Log.Error(readingLevel + " " + readingKey + ": " + problem);
            var entry = LevelDocument.ReadEntry(member.Value, reportEntryProblem);
            if (!templatePaths.TryGetValue(entry.Name, out var path)) templatePaths[entry.Name] = path = TemplateFolder + entry.Name;
            var template = Runtime.Resources.LoadTemplate(path);
            if (template == null)
            {
                Runtime.Log.Error(levelSelectName + " " + member.Key + ": no template named \"" + entry.Name + "\"; loading stopped here.");
                return;
            }
            placed.Add(Place(Runtime, template, entry));
        }
    }

    /// <summary>
    /// Builds the level again without a scene load (the solver plays thousands of shots a level):
    /// the pieces placed before and any restart on its way go at once, the per-load state starts
    /// over, and the pieces are placed again; they start in the next frame, as after a load.
    /// </summary>
    public void Rebuild()
    {
        Runtime.CancelSceneLoad();
        foreach (var piece in placed)
            if (!piece.IsDestroyed) Runtime.DestroyImmediate(piece);
        placed.Clear();
        while (Runtime.Find(Striker.RestartMessageName, includeInactive: true) is { } message) Runtime.DestroyImmediate(message);
        State.HoopCount = 0;
        State.LevelBuiltFrame = Runtime.Time.FrameCount;
        coinMoved = false;
        GetComponent<LostPieceWatch>()?.Restart();
        SetLevel();
        Load(levelSelectName);
    }

    /// <summary>Copies a template as a root object at the entry's x and y (keeping the template's z), scale and rotation.</summary>
    internal static GameObject Place(Runtime runtime, GameObject template, LevelEntry entry)
    {
        var copy = runtime.Instantiate(template);
        copy.Name = template.Name;
        float z = template.Transform.LocalPosition.Z;
        copy.Transform.Position = new System.Numerics.Vector3(entry.Pos.X, entry.Pos.Y, z);
        copy.Transform.LocalScale = entry.Scale;
        copy.Transform.LocalRotation = copy.Name == "Striker" ? 0f : entry.Rot;
        copy.Name = template.Name;
        return copy;
    }

    /// <summary>Writes a level document made from <see cref="levelTemplates"/> to the debug log.</summary>
    public void Save()
    {
        var doc = new JsonObject();
        for (int i = 0; i < levelTemplates.Length; i++)
        {
            var entries = levelTemplates[i].Children.Select(c => LevelDocument.EntryOf(c.GameObject));
            doc[LevelDocument.LevelKey(i + 1)] = LevelDocument.WriteLevel(entries);
        }
        Runtime.Log.Info(doc.ToCompactString());
    }
}
