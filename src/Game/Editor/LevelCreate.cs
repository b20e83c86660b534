using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The level editor's controller (scene 4). The level under edit is the children of the level
/// root <see cref="LevelObject"/>: four fixed objects the scene holds (Striker, Coin, Target,
/// Wall, in that order), then whatever the designer added. Levels are kept on the device as one
/// compact level document under "JSON_STRING", edited as text: a new level is joined behind the
/// last one, a loaded level is written over in place. "LEVEL_NO" numbers the next new level.
/// The server exchange lives in other parts of this class.
/// </summary>
public partial class LevelCreate : Component
{
    public const int FixedObjects = 4;
    public const int MaxFieldLength = 25;

    /// <summary>The panel that acts on the selected object.</summary>
    public ObstacleBehaviourPanel? BehaviourPanel;

    /// <summary>Template of a level root; not read.</summary>
    public Transform? LevelTemplate;

    /// <summary>The test striker's drag surface, on in test mode.</summary>
    public GameObject? Drag;

    /// <summary>The panel for loading a file from the level server.</summary>
    public GameObject? LoadJsonPanel;

    /// <summary>Shows "Level" and the number of the stored level in the scene.</summary>
    public TextGraphic? levelText;

    /// <summary>The level root.</summary>
    public Transform? LevelObject;

    public string stringToEdit = "Hello";
    public string startLevel = "1";
    public string endLevel = "1";
    public string levelNo = "1";
    public string jsonName = "Hello";

    /// <summary>The stored level now in the scene; 0 for a new level.</summary>
    public int sLevelNo;

    public int eLevelNo;

    /// <summary>The level store as parsed; null when it is empty (or cannot be read).</summary>
    public JsonObject? levelArray;

    public string? jsonStringFormat;

    public string uri = "", delUri = "", getSavedUri = "";

    public int navigateCounter;
    public bool uploaded;
    public bool selectJSON;

    /// <summary>The placeable kinds.</summary>
    public List<CarromObjectEntry> carromObjectEntries = new();

    /// <summary>The input field the server load takes its file name from.</summary>
    public InputField? input;

    /// <summary>True when the stored text is not a level document; it is then never written over by an edit.</summary>
    public bool StoreUnreadable { get; private set; }

    /// <summary>The live controller of the runtime current on this thread.</summary>
    public static LevelCreate? LC => Runtime.CurrentOrNull is { } r ? Of(r) : null;

    /// <summary>The live controller of a runtime (the first to start while none is live).</summary>
    public static LevelCreate? Of(Runtime runtime) => EditorState.Of(runtime).lc is { } c && IsAlive(c) ? c : null;

    Prefs Prefs => Runtime.Prefs;

    protected override void Awake()
    {
        levelArray = new JsonObject();
        sLevelNo = 0;
        JSONParse();
        SetActiveDrag(false);
        var state = EditorState.Of(Runtime);
        if (!IsAlive(state.lc)) state.lc = this;
        state.solver ??= EditorSolving.InProcess;
        StartDesigner();
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Test mode on: the drag surface on, and the portals stop gathering partners.</summary>
    public void SetActiveDrag()
    {
        if (TestMode) return;
        BeginTestMode();
        SetActiveDrag(true);
        foreach (var p in Runtime.FindAll<Portal_LevelCreator>()) p.portalBool = false;
    }

    public void Back() => Runtime.LoadScene(TitleScene.Index);

    /// <summary>Appends the level under edit, or writes over the stored level it was loaded from.</summary>
    public void Save()
    {
        if (TestMode) EndTestMode();
        if (Prefs.GetString(PrefKeys.JSON_STRING).Length > 0)
        {
            if (!JSONParse())
            {
                SetStatus("The level store cannot be read; nothing was saved (Clear data sets it aside)");
                return;
            }
            if (sLevelNo > 0)
            {
                SaveJson(sLevelNo);
                return;
            }
        }
        SaveJson(-1);
    }

    /// <summary>Loads the stored level whose number is in the level-number field.</summary>
    public void GO()
    {
        int no = ParseToNo(levelNo);
        if (Prefs.GetString(PrefKeys.JSON_STRING).Length == 0)
        {
            SetStatus("The level store is empty");
            return;
        }
        if (!JSONParse() || levelArray == null)
        {
            SetStatus("The level store cannot be read; nothing loaded");
            return;
        }
        if (no < 1 || no > levelArray.Count || !levelArray.ContainsKey(LevelDocument.LevelKey(no)))
        {
            SetStatus("No stored level " + levelNo.Trim() + " (choose 1 to " + levelArray.Count + ")");
            return;
        }
        navigateCounter = no;
        SetLevelText(no);
        sLevelNo = no;
        InstantiateLevel(no);
        SetStatus("Loaded Level " + no);
    }

    /// <summary>"forward" or "backward": loads the next or previous stored level.</summary>
    public void NavigateLevels(string str)
    {
        if (!JSONParse() || levelArray == null || levelArray.Count == 0)
        {
            SetStatus(StoreUnreadable ? "The level store cannot be read; nothing loaded" : "The level store is empty");
            return;
        }
        if (str == "forward") navigateCounter = Math.Min(navigateCounter + 1, levelArray.Count);
        else if (str == "backward") navigateCounter = Math.Max(navigateCounter - 1, 1);
        else return;
        sLevelNo = navigateCounter;
        levelNo = sLevelNo.ToString(CultureInfo.InvariantCulture);
        SetLevelText(sLevelNo);
        if (sLevelNo >= 1)
        {
            if (levelArray.ContainsKey(LevelDocument.LevelKey(sLevelNo)))
            {
                InstantiateLevel(sLevelNo);
                SetStatus("Loaded Level " + sLevelNo);
            }
            else SetStatus("The store has no member Level" + sLevelNo + " (its levels are not numbered 1 to " + levelArray.Count + ")");
        }
    }

    /// <summary>Reloads the editor scene with a new level.</summary>
    public void Reset()
    {
        DiscardAutosave();
        sLevelNo = 0;
        Runtime.LoadScene(EditorScene.Index);
    }

    public void ResetStriker()
    {
        Striker_LevelCreator.Of(Runtime)?.ResetStriker();
        EditorState.Of(Runtime).moveStriker?.FollowStriker();
        MarkChanged();
    }

    /// <summary>Empties the level store. A store that could not be read is first kept under "JSON_STRING_ASIDE".</summary>
    public void ClearData()
    {
        Reset();
        string old = Prefs.GetString(PrefKeys.JSON_STRING);
        if (StoreUnreadable && old.Length > 0)
        {
            Prefs.SetString(PrefKeys.JSON_STRING_ASIDE, old);
            Runtime.Log.Info("The unreadable level store was kept under " + PrefKeys.JSON_STRING_ASIDE + ".");
        }
        Prefs.SetString(PrefKeys.JSON_STRING, "");
        Prefs.SetInt(PrefKeys.LEVEL_NO, ParseToNo(startLevel));
        EditorState.Of(Runtime).status = "The level store is empty now";
    }

    /// <summary>The template of the first placeable kind named exactly <paramref name="name"/>, or null.</summary>
    public GameObject? GetCarromObjectTemplate(string name)
    {
        foreach (var e in carromObjectEntries)
            if (e.CarromObjectName == name) return e.CarromObject;
        return null;
    }

    // ---------------------------------------------------------------- store

    public void SetActiveDrag(bool flag)
    {
        Drag?.SetActive(flag);
        SetPiecesSimulated(flag);
    }

    /// <summary>Reads the store into <see cref="levelArray"/>; false (after a log line) when it is not a level document.</summary>
    public bool JSONParse()
    {
        jsonStringFormat = Prefs.GetString(PrefKeys.JSON_STRING);
        try
        {
            levelArray = LevelStore.Parse(jsonStringFormat);
            StoreUnreadable = false;
            return true;
        }
        catch (InvalidCastException e)
        {
            levelArray = null;
            if (!StoreUnreadable) Runtime.Log.Error("The editor's level store (" + PrefKeys.JSON_STRING + ") cannot be read and is left as it is: " + e.Message);
            StoreUnreadable = true;
            return false;
        }
    }

    /// <summary>The level under edit as a level object: one entry per child of the level root.</summary>
    public JsonObject BuildLevel() =>
        LevelDocument.WriteLevel(LevelObject == null ? Array.Empty<LevelEntry>() : LevelObject.Children.Select(c => LevelDocument.EntryOf(c.GameObject)));

    /// <summary>Appends (node −1) or writes over level node; refuses an edit that would lose or garble a level.</summary>
    public void SaveJson(int node)
    {
        int next = Prefs.HasKey(PrefKeys.LEVEL_NO) ? Prefs.GetInt(PrefKeys.LEVEL_NO) : ParseToNo(startLevel);
        var level = BuildLevel();
        jsonStringFormat = Prefs.GetString(PrefKeys.JSON_STRING);
        JsonObject? before;
        try { before = LevelStore.Parse(jsonStringFormat); }
        catch (InvalidCastException)
        {
            SetStatus("The level store cannot be read; nothing was saved");
            return;
        }
        bool append = node == -1;
        int number = append ? next : node;
        string key = LevelDocument.LevelKey(number);
        string text = append ? LevelStore.Append(jsonStringFormat, next, level) : LevelStore.WriteOver(jsonStringFormat, node, level);
        if (LevelStore.Check(before, text, key, level, append) is { } problem)
        {
            Runtime.Log.Error("Save refused: " + problem + ".");
            SetStatus("Not saved: " + problem);
            return;
        }
        if (append) Prefs.SetInt(PrefKeys.LEVEL_NO, next + 1);
        jsonStringFormat = text;
        Prefs.SetString(PrefKeys.JSON_STRING, text);
        Runtime.Log.Info("Level Created: \n" + text);
        Reset();
        EditorState.Of(Runtime).status = before != null && !before.ContainsKey(key) && !append
            ? "Level" + number + " is not in the store; nothing changed"
            : (append ? "Saved as Level " : "Saved over Level ") + number;
    }

    public void SetLevelText(int i)
    {
        if (levelText != null) levelText.Text = "Level" + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Places the fixed objects from the stored level's first four entries and adds the rest from their templates.</summary>
    public void InstantiateLevel(int no)
    {
        if (LevelObject == null || levelArray?[LevelDocument.LevelKey(no)] is not JsonObject level) return;
        LevelObject.GameObject.Name = LevelDocument.LevelKey(no);
        ApplyArrangement(LevelDocument.ReadLevel(level), restoreFixed: false);
        ResetHistory();
        Autosave();
    }

    /// <summary>
    /// Gives the fixed objects the first entries' placement, removes every added child and adds one
    /// object per further entry. With <paramref name="restoreFixed"/>, a fixed object that a test
    /// shot removed is made again in its place.
    /// </summary>
    internal void ApplyArrangement(IReadOnlyList<LevelEntry> entries, bool restoreFixed)
    {
        if (LevelObject == null) return;
        if (restoreFixed) RestoreFixedObjects();
        var children = LevelObject.Children.ToArray();
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
            if (i < FixedObjects)
            {
                if (i < entries.Count) Place(child.GameObject, entries[i], fixedObject: true);
                continue;
            }
            // Taken off the level root at once, so that a save or a snapshot in this frame no longer sees it.
            child.SetParent(null, worldPositionStays: true);
            Runtime.Destroy(child.GameObject);
        }
        for (int i = FixedObjects; i < entries.Count; i++)
        {
            var template = GetCarromObjectTemplate(entries[i].Name);
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            copy.Name = template.Name;
            copy.Transform.SetParent(LevelObject, worldPositionStays: true);
            Place(copy, entries[i], fixedObject: false);
            if (copy.GetComponent<Portal_LevelCreator>() is { } portal) portal.portalBool = true;
        }
        BehaviourPanel?.Close();
        EditorState.Of(Runtime).moveStriker?.FollowStriker();
    }

    static void Place(GameObject obj, LevelEntry e, bool fixedObject)
    {
        obj.Transform.Position = e.Pos;
        obj.Transform.LocalScale = e.Scale;
        obj.Transform.Rotation = e.Rot;
        if (obj.GetComponent<Rigidbody2D>() is { } body) { body.Velocity = System.Numerics.Vector2.Zero; body.AngularVelocity = 0; }
        if (fixedObject)
        {
            if (obj.GetComponent<LevelCreatorObject>() is { } lco) lco.initPos = e.Pos;
            if (obj.GetComponent<Striker_LevelCreator>() is { } s) s.initPos = e.Pos;
        }
    }

    public static int ParseToNo(string str) => LevelStore.ParseToNo(str);

    public static string ReplaceUsingRegex(string input, string pattern, string replacement) => LevelStore.ReplaceUsingRegex(input, pattern, replacement);

    // ---------------------------------------------------------------- text fields

    protected override void OnGui(ImmediateGui gui)
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        startLevel = gui.TextField(new Rect(w * 0.125f, h / 1.05f, 100, 100), startLevel, MaxFieldLength);
        endLevel = gui.TextField(new Rect(w / 2.6f, h / 1.05f, 100, 100), endLevel, MaxFieldLength);
        levelNo = gui.TextField(new Rect(w / 1.4f, h / 1.05f, 100, 100), levelNo, MaxFieldLength);
        if (selectJSON) jsonName = gui.TextField(new Rect(w / 2.5f, h / 1.9f, 100, 50), jsonName, MaxFieldLength);
        if (uploaded) MakeNameStringTF(100, 50);
        gui.Label(new Rect(w * 0.125f, h / 1.05f - 22, 100, 20), "First level");
        gui.Label(new Rect(w / 2.6f, h / 1.05f - 22, 100, 20), "End level");
        gui.Label(new Rect(w / 1.4f, h / 1.05f - 22, 120, 20), "Level no. (Go)");
    }

    void MakeNameStringTF(int w, int h)
    {
        var gui = Runtime.Gui;
        stringToEdit = gui.TextField(new Rect(Runtime.Screen.Width / 2.5f, Runtime.Screen.Height / 1.9f, w, h), stringToEdit, MaxFieldLength);
    }
}
