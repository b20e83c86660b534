using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The level under edit as the designer arranges it: the level entries read from and written to
/// the children of the level root, undo and redo of every arranging action (snapshots of the
/// entries, one step per frame with changes), the selection and snapping.
/// </summary>
public sealed class EditorArrangement
{
    public const float SnapGrid = 0.25f;
    public const float SnapDegrees = 15f;

    /// <summary>Names of the fixed objects, in child order.</summary>
    public static readonly string[] FixedNames = { "Striker", "Coin", "Target", "Wall" };

    readonly LevelCreate lc;
    readonly List<string> history = new();
    int historyIndex = -1;
    bool changed;

    internal EditorArrangement(LevelCreate lc) => this.lc = lc;

    Runtime Runtime => lc.Runtime;
    Transform? Root => lc.LevelObject;

    // ---------------------------------------------------------------- entries

    /// <summary>The level under edit as a level object: one entry per child of the level root.</summary>
    public JsonObject BuildLevel() =>
        LevelDocument.WriteLevel(Root == null ? Array.Empty<LevelEntry>() : Root.Children.Select(c => LevelDocument.EntryOf(c.GameObject)));

    public List<LevelEntry> Entries() =>
        Root == null ? new List<LevelEntry>() : Root.Children.Select(c => LevelDocument.EntryOf(c.GameObject)).ToList();

    /// <summary>
    /// Gives the fixed objects the first entries' placement, removes every added child and adds one
    /// object per further entry. With <paramref name="restoreFixed"/>, a fixed object that a test
    /// shot removed is made again in its place.
    /// </summary>
    public void Apply(IReadOnlyList<LevelEntry> entries, bool restoreFixed)
    {
        if (Root == null) return;
        if (restoreFixed) RestoreFixedObjects();
        var children = Root.Children.ToArray();
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
            if (i < LevelCreate.FixedObjects)
            {
                if (i < entries.Count) Place(child.GameObject, entries[i], fixedObject: true);
                continue;
            }
            // Taken off the level root at once, so that a save or a snapshot in this frame no longer sees it.
            child.SetParent(null, worldPositionStays: true);
            Runtime.Destroy(child.GameObject);
        }
        for (int i = LevelCreate.FixedObjects; i < entries.Count; i++)
        {
            var template = lc.GetCarromObjectTemplate(entries[i].Name);
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            copy.Name = template.Name;
            copy.Transform.SetParent(Root, worldPositionStays: true);
            Place(copy, entries[i], fixedObject: false);
            if (copy.GetComponent<Portal_LevelCreator>() is { } portal) portal.portalBool = true;
        }
        lc.BehaviourPanel?.Close();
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

    /// <summary>Makes again, in its place, any fixed object that a test shot removed (a destroyer wall takes the coin or the striker).</summary>
    void RestoreFixedObjects()
    {
        if (Root == null) return;
        for (int i = 0; i < FixedNames.Length; i++)
        {
            var children = Root.Children;
            if (i < children.Count && children[i].GameObject.Name == FixedNames[i]) continue;
            var template = Runtime.Resources.LoadTemplate(EditorTemplates.Folder + FixedNames[i]);
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            copy.Name = template.Name;
            copy.Transform.SetParent(Root, worldPositionStays: true);
            // Into place i: every child after it moves behind the new one.
            foreach (var later in Root.Children.Skip(i).Where(c => c != copy.Transform).ToArray()) later.SetAsLastSibling();
        }
        lc.TestModeState.SetPiecesSimulated(lc.TestMode);
    }

    /// <summary>Whether an object may be deleted: the fixed objects and the striker's slider stay.</summary>
    public bool IsFixed(GameObject obj) =>
        obj.GetComponent<MoveStriker>() != null || (obj.Transform.Parent == Root && obj.Transform.SiblingIndex < LevelCreate.FixedObjects);

    // ---------------------------------------------------------------- history

    public bool CanUndo => historyIndex > 0;
    public bool CanRedo => historyIndex >= 0 && historyIndex < history.Count - 1;

    /// <summary>Records the arrangement after this frame's changes (one undo step per action).</summary>
    public void MarkChanged() => changed = true;

    string Snapshot() => BuildLevel().ToCompactString();

    public void ResetHistory()
    {
        history.Clear();
        historyIndex = -1;
        changed = false;
    }

    /// <summary>Once a frame, after the frame's changes: a new undo step when the arrangement changed. True when one was recorded.</summary>
    internal bool Record()
    {
        if (history.Count == 0)
        {
            history.Add(Snapshot());
            historyIndex = 0;
            changed = false;
            lc.UpdateButtons();
            return false;
        }
        if (!changed) return false;
        changed = false;
        string now = Snapshot();
        if (now == history[historyIndex]) return false;
        history.RemoveRange(historyIndex + 1, history.Count - historyIndex - 1);
        history.Add(now);
        historyIndex++;
        return true;
    }

    public void Undo()
    {
        if (lc.TestMode) { lc.SetStatus("Leave test mode to undo"); return; }
        if (!CanUndo) { lc.SetStatus("Nothing to undo"); return; }
        historyIndex--;
        ApplySnapshot(history[historyIndex]);
        lc.SetStatus("Undone");
    }

    public void Redo()
    {
        if (lc.TestMode) { lc.SetStatus("Leave test mode to redo"); return; }
        if (!CanRedo) { lc.SetStatus("Nothing to redo"); return; }
        historyIndex++;
        ApplySnapshot(history[historyIndex]);
        lc.SetStatus("Redone");
    }

    void ApplySnapshot(string text)
    {
        Apply(LevelDocument.ReadLevel(JsonParser.Parse(text).AsObject()), restoreFixed: true);
        lc.Autosave.Write();
        lc.UpdateButtons();
    }

    // ---------------------------------------------------------------- snapping and selection

    /// <summary>Whether moves and rotations snap: the toggle is on or Shift is held.</summary>
    public static bool Snapping(Runtime runtime) =>
        EditorState.Of(runtime).snap || (runtime.Input.Modifiers & KeyModifiers.Shift) != 0;

    public static float SnapTo(float v, float grid) => MathF.Round(v / grid) * grid;

    public void ToggleSnap()
    {
        var state = EditorState.Of(Runtime);
        state.snap = !state.snap;
        lc.UpdateButtons();
        lc.SetStatus(state.snap ? "Snap on: 0.25 units, 15 degrees" : "Snap off (hold Shift to snap)");
    }

    /// <summary>The selected object, or null.</summary>
    public LevelCreatorObject? Selected => lc.BehaviourPanel is { } p && p.GameObject.ActiveSelf && Component.IsAlive(p.lco) ? p.lco : null;

    public void DeleteSelected()
    {
        if (lc.BehaviourPanel == null || Selected == null) { lc.SetStatus("Nothing selected"); return; }
        lc.BehaviourPanel.Delete();
    }

    public void RotateSelected()
    {
        if (lc.BehaviourPanel == null || Selected == null) { lc.SetStatus("Nothing selected"); return; }
        lc.BehaviourPanel.Rotate();
    }
}
