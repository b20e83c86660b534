using System.Globalization;
using System.Text;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The designer's comforts around the editor's controller: test mode that gives back the
/// arrangement it started from, undo and redo of every arranging action (snapshots of the level
/// entries), snapping, keyboard shortcuts, the status line, the autosave with its offer to
/// restore, and the export of the store as a level catalogue.
/// </summary>
public partial class LevelCreate
{
    public const string AutosaveFile = "editor-autosave.json";
    public const string ExportFile = "editor-levels.json";
    public const float SnapGrid = 0.25f;
    public const float SnapDegrees = 15f;

    /// <summary>Names of the fixed objects, in child order.</summary>
    public static readonly string[] FixedNames = { "Striker", "Coin", "Target", "Wall" };

    /// <summary>The status line (scene data).</summary>
    public TextGraphic? statusText;

    /// <summary>The restore offer shown when an autosave was left behind (scene data).</summary>
    public GameObject? RestorePanel;

    /// <summary>The test button's label, which reads "Stop" in test mode (scene data).</summary>
    public TextGraphic? testLabel;

    /// <summary>The snap button's picture, tinted while snapping is on (scene data).</summary>
    public Image? snapImage;

    readonly List<string> history = new();
    int historyIndex = -1;
    bool changed;
    List<LevelEntry>? testSnapshot;

    public bool TestMode => Drag != null && Drag.ActiveSelf;

    /// <summary>Whether moves and rotations snap: the toggle is on or Shift is held.</summary>
    public static bool Snapping(Runtime runtime) =>
        EditorState.Of(runtime).snap || (runtime.Input.Modifiers & KeyModifiers.Shift) != 0;

    public static float SnapTo(float v, float grid) => MathF.Round(v / grid) * grid;

    public bool CanUndo => historyIndex > 0;
    public bool CanRedo => historyIndex >= 0 && historyIndex < history.Count - 1;

    void StartDesigner()
    {
        var state = EditorState.Of(Runtime);
        if (statusText != null)
            statusText.Text = state.status.Length > 0 ? state.status : "Tap a piece to edit it, drag to move it; add pieces from the bar";
        state.status = "";
        RestorePanel?.SetActive(false);
        if (ReadAutosave() is { } saved)
        {
            RestorePanel?.SetActive(true);
            SetStatus("An unsaved level was left behind" + (saved.Level > 0 ? " (Level " + saved.Level + ")" : "") + ": restore it?");
        }
        UpdateButtons();
    }

    // ---------------------------------------------------------------- status

    /// <summary>Shows what just happened on the status line (and in the log).</summary>
    public void SetStatus(string text)
    {
        if (statusText != null) statusText.Text = text;
        Runtime.Log.Info("Editor: " + text);
    }

    public string Status => statusText?.Text ?? "";

    // ---------------------------------------------------------------- test mode

    /// <summary>The test button: into test mode, or back to arranging.</summary>
    public void ToggleTest()
    {
        if (TestMode) EndTestMode();
        else SetActiveDrag();
    }

    void BeginTestMode()
    {
        BehaviourPanel?.Close();
        testSnapshot = Entries();
        var state = EditorState.Of(Runtime);
        state.hoopCount = 0;
        GameState.Of(Runtime).ShotStarted = false;
        if (Striker_LevelCreator.Of(Runtime) is { } striker) striker.MakeStartHere();
        var portals = Runtime.FindAll<Portal_LevelCreator>();
        foreach (var p in portals) p.CollectPartners(portals);
        foreach (var t in Runtime.FindAll<Target_LevelCreator>()) t.BeginTest();
        if (testLabel != null) testLabel.Text = "Stop";
        SetStatus("Test mode: drag anywhere and release to shoot");
    }

    /// <summary>Back to arranging: the drag surface off and the arrangement as it was when the test began, removed pieces included.</summary>
    public void EndTestMode()
    {
        if (!TestMode) return;
        SetActiveDrag(false);
        if (testSnapshot != null) ApplyArrangement(testSnapshot, restoreFixed: true);
        testSnapshot = null;
        GameState.Of(Runtime).ShotStarted = false;
        Striker_LevelCreator.Of(Runtime)?.ResetStriker();
        if (testLabel != null) testLabel.Text = "Test";
        SetStatus("Arranging");
    }

    /// <summary>The coin and the striker move by physics only in test mode; while arranging they stay where they are put.</summary>
    void SetPiecesSimulated(bool flag)
    {
        if (LevelObject == null) return;
        foreach (var child in LevelObject.Children)
            if (child.GameObject.GetComponent<Rigidbody2D>() is { } body && (child.GameObject.CompareTag("Player") || child.GameObject.CompareTag("Striker")))
            {
                body.BodyType = flag ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
                body.Velocity = System.Numerics.Vector2.Zero;
            }
    }

    /// <summary>Makes again, in its place, any fixed object that a test shot removed (a destroyer wall takes the coin or the striker).</summary>
    void RestoreFixedObjects()
    {
        if (LevelObject == null) return;
        for (int i = 0; i < FixedNames.Length; i++)
        {
            var children = LevelObject.Children;
            if (i < children.Count && children[i].GameObject.Name == FixedNames[i]) continue;
            var template = Runtime.Resources.LoadTemplate(EditorTemplates.Folder + FixedNames[i]);
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            copy.Name = template.Name;
            copy.Transform.SetParent(LevelObject, worldPositionStays: true);
            // Into place i: every child after it moves behind the new one.
            foreach (var later in LevelObject.Children.Skip(i).Where(c => c != copy.Transform).ToArray()) later.SetAsLastSibling();
        }
        SetPiecesSimulated(TestMode);
    }

    List<LevelEntry> Entries() =>
        LevelObject == null ? new List<LevelEntry>() : LevelObject.Children.Select(c => LevelDocument.EntryOf(c.GameObject)).ToList();

    // ---------------------------------------------------------------- history

    /// <summary>Records the arrangement after this frame's changes (one undo step per action).</summary>
    public void MarkChanged() => changed = true;

    string Snapshot() => BuildLevel().ToCompactString();

    void ResetHistory()
    {
        history.Clear();
        historyIndex = -1;
        changed = false;
    }

    protected override void LateUpdate()
    {
        if (TestMode) return;
        if (history.Count == 0)
        {
            history.Add(Snapshot());
            historyIndex = 0;
            changed = false;
            UpdateButtons();
            return;
        }
        if (!changed) return;
        changed = false;
        string now = Snapshot();
        if (now == history[historyIndex]) return;
        history.RemoveRange(historyIndex + 1, history.Count - historyIndex - 1);
        history.Add(now);
        historyIndex++;
        // A solve result shows the level as it was; once the level changes it goes.
        if (!Solving && ghost.Count > 0) CloseSolve();
        Autosave();
        UpdateButtons();
    }

    public void Undo()
    {
        if (TestMode) { SetStatus("Leave test mode to undo"); return; }
        if (!CanUndo) { SetStatus("Nothing to undo"); return; }
        historyIndex--;
        ApplySnapshot(history[historyIndex]);
        SetStatus("Undone");
    }

    public void Redo()
    {
        if (TestMode) { SetStatus("Leave test mode to redo"); return; }
        if (!CanRedo) { SetStatus("Nothing to redo"); return; }
        historyIndex++;
        ApplySnapshot(history[historyIndex]);
        SetStatus("Redone");
    }

    void ApplySnapshot(string text)
    {
        ApplyArrangement(LevelDocument.ReadLevel(JsonParser.Parse(text).AsObject()), restoreFixed: true);
        Autosave();
        UpdateButtons();
    }

    void UpdateButtons()
    {
        SetInteractable("UndoButton", CanUndo);
        SetInteractable("RedoButton", CanRedo);
        if (snapImage != null) snapImage.Color = EditorState.Of(Runtime).snap ? Color.Rgb(255, 236, 150) : Color.White;
    }

    void SetInteractable(string name, bool on)
    {
        if (Runtime.Find(name, includeInactive: true)?.GetComponent<Button>() is { } b) b.Interactable = on;
    }

    public void ToggleSnap()
    {
        var state = EditorState.Of(Runtime);
        state.snap = !state.snap;
        UpdateButtons();
        SetStatus(state.snap ? "Snap on: 0.25 units, 15 degrees" : "Snap off (hold Shift to snap)");
    }

    // ---------------------------------------------------------------- selection

    /// <summary>The selected object, or null.</summary>
    public LevelCreatorObject? Selected => BehaviourPanel is { } p && p.GameObject.ActiveSelf && IsAlive(p.lco) ? p.lco : null;

    public void DeleteSelected()
    {
        if (BehaviourPanel == null || Selected == null) { SetStatus("Nothing selected"); return; }
        BehaviourPanel.Delete();
    }

    public void RotateSelected()
    {
        if (BehaviourPanel == null || Selected == null) { SetStatus("Nothing selected"); return; }
        BehaviourPanel.Rotate();
    }

    /// <summary>Whether an object may be deleted: the fixed objects and the striker's slider stay.</summary>
    public bool IsFixed(GameObject obj) =>
        obj.GetComponent<MoveStriker>() != null || (obj.Transform.Parent == LevelObject && obj.Transform.SiblingIndex < FixedObjects);

    // ---------------------------------------------------------------- keyboard

    protected override void Update()
    {
        PollSolve();
        var input = Runtime.Input;
        if (Runtime.Gui.HasFocus || input.Focused != null || input.KeysThisFrame.Count == 0) return;
        const KeyModifiers ctrl = KeyModifiers.Control, shift = KeyModifiers.Shift;
        if (input.GetKeyDown(Key.Z, ctrl)) Undo();
        else if (input.GetKeyDown(Key.Z, ctrl | shift) || input.GetKeyDown(Key.Y, ctrl)) Redo();
        else if (input.GetKeyDown(Key.S, ctrl)) Save();
        else if (input.GetKeyDown(Key.Delete, KeyModifiers.None)) DeleteSelected();
        else if (input.GetKeyDown(Key.R, KeyModifiers.None) || input.GetKeyDown(Key.R, shift)) RotateSelected();
        else if (input.GetKeyDown(Key.Escape))
        {
            if (TestMode) EndTestMode();
            else if (CloseServerPanels()) { }
            else if (BehaviourPanel != null && BehaviourPanel.GameObject.ActiveSelf) BehaviourPanel.Close();
            else if (SolvePanel != null && SolvePanel.ActiveSelf) CloseSolve();
        }
    }

    // ---------------------------------------------------------------- autosave

    public readonly record struct SavedWork(int Level, IReadOnlyList<LevelEntry> Entries);

    string? AutosavePath => Runtime.Options.DataFolder is { Length: > 0 } d ? Path.Combine(d, AutosaveFile) : null;

    /// <summary>Writes the level under edit to its own file in the data folder (a whole new file, moved into place).</summary>
    void Autosave()
    {
        if (AutosavePath is not { } path) return;
        var doc = new JsonObject
        {
            ["level"] = sLevelNo,
            ["arrangement"] = BuildLevel(),
        };
        try
        {
            AtomicFile.Write(path, doc.ToCompactString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("The editor's autosave could not be written: " + e.Message);
        }
    }

    SavedWork? ReadAutosave()
    {
        if (AutosavePath is not { } path || !File.Exists(path)) return null;
        try
        {
            var doc = JsonParser.Parse(File.ReadAllText(path)).AsObject();
            int level = doc["level"]?.AsInt() ?? 0;
            var entries = LevelDocument.ReadLevel(doc["arrangement"]!.AsObject());
            return new SavedWork(level, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonParseException or InvalidCastException or NullReferenceException)
        {
            Runtime.Log.Error("The editor's autosave cannot be read and was set aside as " + AutosaveFile + ".unreadable: " + e.Message);
            try { File.Move(path, path + ".unreadable", overwrite: true); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { Runtime.Log.Error(e2.Message); }
            return null;
        }
    }

    /// <summary>The restore offer's "Restore": the level left behind comes back.</summary>
    public void RestoreAutosave()
    {
        RestorePanel?.SetActive(false);
        if (ReadAutosave() is not { } saved) { SetStatus("Nothing to restore"); return; }
        sLevelNo = saved.Level;
        if (LevelObject != null && saved.Level > 0) LevelObject.GameObject.Name = LevelDocument.LevelKey(saved.Level);
        if (saved.Level > 0)
        {
            navigateCounter = saved.Level;
            levelNo = saved.Level.ToString(CultureInfo.InvariantCulture);
            SetLevelText(saved.Level);
        }
        ApplyArrangement(saved.Entries, restoreFixed: true);
        MarkChanged();
        SetStatus("Restored the unsaved level" + (saved.Level > 0 ? " (Level " + saved.Level + ")" : ""));
    }

    /// <summary>The restore offer's "Discard", and what a clean save or reset does.</summary>
    public void DiscardAutosave()
    {
        RestorePanel?.SetActive(false);
        if (AutosavePath is { } path && File.Exists(path))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Runtime.Log.Error("The editor's autosave could not be removed: " + e.Message); }
        }
    }

    // ---------------------------------------------------------------- export

    /// <summary>Writes the level store, a level catalogue, to <see cref="ExportFile"/> in the data folder.</summary>
    public void Export()
    {
        string text = Prefs.GetString(PrefKeys.JSON_STRING);
        if (text.Length == 0) { SetStatus("Nothing to export: the level store is empty"); return; }
        if (!JSONParse() || levelArray == null) { SetStatus("The level store cannot be read; nothing exported"); return; }
        if (Runtime.Options.DataFolder is not { Length: > 0 } folder) { SetStatus("There is no data folder to export into"); return; }
        string path = Path.Combine(folder, ExportFile);
        try { AtomicFile.Write(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("The export could not be written to " + path + ": " + e.Message);
            SetStatus("Export failed: " + e.Message);
            return;
        }
        Runtime.Log.Info("Exported the level store to " + path);
        string gaps = LevelStoreExport.NumberingProblem(levelArray) is { } p ? " (" + p + ")" : "";
        SetStatus("Exported " + levelArray.Count + " level" + (levelArray.Count == 1 ? "" : "s") + " to " + ExportFile + gaps);
    }
}

/// <summary>Writes a file whole: the text goes to a temporary file beside it, which then replaces the old one.</summary>
public static class AtomicFile
{
    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".part";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>What the game needs of an exported store: levels named Level1 … LevelN in that order.</summary>
public static class LevelStoreExport
{
    /// <summary>Null when the members are Level1 … LevelN in order; otherwise what is wrong, in a few words.</summary>
    public static string? NumberingProblem(JsonObject store)
    {
        for (int i = 0; i < store.Count; i++)
            if (store.GetAt(i).Key != LevelDocument.LevelKey(i + 1))
                return "member " + (i + 1) + " is " + store.GetAt(i).Key + ", not Level" + (i + 1) + "; the game finds levels by these names";
        return null;
    }
}
