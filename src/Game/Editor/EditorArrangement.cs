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
    int historyIndex = -1;
    bool changed;

    internal EditorArrangement(LevelCreate lc)
    {
        this.lc = lc;
        Group = new EditorGroup(lc);
    }

    /// <summary>Every selected piece (Shift+click, a box drag): moved, rotated and deleted together.</summary>
    public EditorGroup Group { get; }

    Runtime Runtime => lc.Runtime;
    Transform? Root => lc.LevelObject;

    // ---------------------------------------------------------------- entries

    // The scene's own pieces by name (Striker, Coin, Target, Wall); a test shot's removed piece is made again.
    readonly Dictionary<string, GameObject> fixedPieces = new();

    /// <summary>The scene's own piece of a fixed name, or null when there is none (yet).</summary>
    GameObject? FixedPiece(string name)
    {
        if (fixedPieces.Count == 0 && Root != null)
            foreach (var child in Root.Children.Take(LevelCreate.FixedObjects))
                if (FixedNames.Contains(child.GameObject.Name)) fixedPieces.TryAdd(child.GameObject.Name, child.GameObject);
        return fixedPieces.TryGetValue(name, out var go) && !go.IsDestroyed ? go : null;
    }

    /// <summary>The children that belong to the level: a fixed piece the loaded level has no entry for (a level without a wall) is kept out.</summary>
    IEnumerable<GameObject> LevelPieces() =>
        Root == null ? Array.Empty<GameObject>() : Root.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf);

    /// <summary>A piece's entry: where it stands, at the depth its level entry gave it.</summary>
    static LevelEntry EntryOf(GameObject obj)
    {
        var e = LevelDocument.EntryOf(obj);
        // A previewing piece is saved where it was placed, not where its preview has taken it.
        if (obj.GetComponent<LevelCreatorObject>() is { PlacedPose: { } pose })
            e = e with { Pos = pose.Position, Scale = pose.Scale, Rot = MathUtil.WrapDegrees(pose.Rotation) };
        // An editable piece stands at the editor's depth once set up; its entry keeps the depth its level gave it
        // (the editor's depth for a piece placed here), before and after the set-up alike.
        return obj.GetComponent<LevelCreatorObject>() is { } lco ? e with { Pos = e.Pos with { Z = lco.EntryZ ?? LevelCreatorObject.EditorZ } } : e;
    }

    // What each loaded piece's entry said, word for word, and where that put it: a piece still
    // standing there is written back as it was read, so an unchanged level saves byte for byte.
    readonly Dictionary<GameObject, (LevelEntry Placed, string Text)> loadedText = new();

    /// <summary>The level under edit as a level object: one entry per piece of the level, in the order of the level root.</summary>
    public JsonObject BuildLevel()
    {
        var level = new JsonObject();
        int i = 0;
        foreach (var piece in LevelPieces())
        {
            var entry = EntryOf(piece);
            level[LevelDocument.ObjectKey(i++)] = loadedText.TryGetValue(piece, out var loaded) && loaded.Placed == entry
                ? JsonParser.Parse(loaded.Text)
                : LevelDocument.WriteEntry(entry);
        }
        return level;
    }

    /// <summary>The entries of a level object with each entry's own text.</summary>
    public static (List<LevelEntry> Entries, List<string> Texts) Read(JsonObject level)
    {
        var entries = new List<LevelEntry>();
        var texts = new List<string>();
        foreach (var member in level)
            if (member.Value is JsonObject o)
            {
                entries.Add(LevelDocument.ReadEntry(o));
                texts.Add(o.ToCompactString());
            }
        return (entries, texts);
    }

    /// <summary>Makes the level root hold the entries of a level object (see <see cref="Apply(IReadOnlyList{LevelEntry}, bool, IReadOnlyList{string}?)"/>).</summary>
    public void Apply(JsonObject level, bool restoreFixed)
    {
        var (entries, texts) = Read(level);
        Apply(entries, restoreFixed, texts);
    }

    public List<LevelEntry> Entries() => LevelPieces().Select(EntryOf).ToList();

    /// <summary>
    /// Makes the level root hold exactly <paramref name="entries"/>, in their order: the scene's own
    /// Striker, Coin, Target and Wall take the first entry of their name wherever it stands, every
    /// other entry is made from its template (an unknown name is skipped), and a fixed piece without
    /// an entry is kept out of the level (hidden, not saved). With <paramref name="restoreFixed"/>, a
    /// fixed piece that a test shot removed is made again first.
    /// </summary>
    public void Apply(IReadOnlyList<LevelEntry> entries, bool restoreFixed, IReadOnlyList<string>? texts = null)
    {
        if (Root == null) return;
        loadedText.Clear();
        foreach (var name in FixedNames) FixedPiece(name);
        if (restoreFixed) RestoreFixedObjects();
        var keep = new HashSet<GameObject>(fixedPieces.Values);
        foreach (var child in Root.Children.ToArray())
        {
            if (keep.Contains(child.GameObject)) continue;
            // Taken off the level root at once, so that a save or a snapshot in this frame no longer sees it.
            child.SetParent(null, worldPositionStays: true);
            Runtime.Destroy(child.GameObject);
        }
        var used = new HashSet<string>();
        var order = new List<Transform>();
        for (int k = 0; k < entries.Count; k++)
        {
            var e = entries[k];
            void Loaded(GameObject piece)
            {
                if (texts != null && k < texts.Count) loadedText[piece] = (EntryOf(piece), texts[k]);
            }
            if (FixedNames.Contains(e.Name) && !used.Contains(e.Name) && FixedPiece(e.Name) is { } piece)
            {
                used.Add(e.Name);
                piece.SetActive(true);
                Place(piece, e, fixedObject: true);
                Loaded(piece);
                order.Add(piece.Transform);
                continue;
            }
            var template = lc.GetCarromObjectTemplate(e.Name);
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            copy.Name = template.Name;
            copy.Transform.SetParent(Root, worldPositionStays: true);
            Place(copy, e, fixedObject: false);
            if (copy.GetComponent<Portal_LevelCreator>() is { } portal) portal.portalBool = true;
            Loaded(copy);
            order.Add(copy.Transform);
        }
        foreach (var (name, piece) in fixedPieces)
        {
            if (used.Contains(name)) continue;
            // Every level has its striker, coin and target; only the wall may be missing.
            if (name == "Wall") piece.SetActive(false);
            else order.Insert(Math.Min(Array.IndexOf(FixedNames, name), order.Count), piece.Transform);
        }
        foreach (var t in order) t.SetAsLastSibling();
        foreach (var child in Root.Children.ToArray())
            if (!child.GameObject.ActiveSelf) child.SetAsLastSibling();
        lc.BehaviourPanel?.Close();
        EditorState.Of(Runtime).moveStriker?.FollowStriker();
    }

    static void Place(GameObject obj, LevelEntry e, bool fixedObject)
    {
        var lco = obj.GetComponent<LevelCreatorObject>();
        // An editable piece is drawn at the editor's depth; its entry keeps the depth it was given.
        if (lco != null) lco.EntryZ = e.Pos.Z;
        obj.Transform.Position = lco != null && lco.SetUpDone ? e.Pos with { Z = LevelCreatorObject.EditorZ } : e.Pos;
        obj.Transform.LocalScale = e.Scale;
        obj.Transform.Rotation = e.Rot;
        if (obj.GetComponent<Rigidbody2D>() is { } body) { body.Velocity = System.Numerics.Vector2.Zero; body.AngularVelocity = 0; }
        if (fixedObject)
        {
            if (lco != null) lco.initPos = obj.Transform.Position;
            if (obj.GetComponent<Striker_LevelCreator>() is { } s) s.initPos = e.Pos;
        }
    }

    /// <summary>Makes again any fixed piece that a test shot removed (a destroyer wall takes the coin or the striker), in its place.</summary>
    void RestoreFixedObjects()
    {
        if (Root == null) return;
        foreach (var name in FixedNames)
        {
            if (FixedPiece(name) != null) continue;
            var template = Runtime.Resources.LoadTemplate(EditorTemplates.Folder + name);
            if (template == null) continue;
            var copy = Runtime.Instantiate(template);
            copy.Name = template.Name;
            copy.Transform.SetParent(Root, worldPositionStays: true);
            fixedPieces[name] = copy;
        }
        lc.TestModeState.SetPiecesSimulated(lc.TestMode);
    }

    /// <summary>Whether an object may be deleted: the fixed objects and the striker's slider stay.</summary>
    public bool IsFixed(GameObject obj)
    {
        if (obj.GetComponent<MoveStriker>() != null) return true;
        foreach (var name in FixedNames)
            if (FixedPiece(name) == obj) return true;
        return false;
    }

    // ---------------------------------------------------------------- history

    /// <summary>
    /// One undo step: the arrangement, its title and which stored level it is. A step that replaced the level
    /// store (New level over a loaded one, Clear, a server load, Open game levels) also holds the
    /// store before and after, so undoing it brings the old store back.
    /// </summary>
    sealed record Step(string Arrangement, int Level)
    {
        public string Title { get; init; } = "";
        public StoreState? Before { get; set; }
        public StoreState? After { get; set; }
    }

    /// <summary>The level store's text, next level number and sidecar (the levels' titles and proofs) at one moment.</summary>
    public sealed record StoreState(string Text, int? LevelNo, string Sidecar = "");

    readonly List<Step> history = new();

    public bool CanUndo => historyIndex > 0;
    public bool CanRedo => historyIndex >= 0 && historyIndex < history.Count - 1;

    /// <summary>Records the arrangement after this frame's changes (one undo step per action).</summary>
    public void MarkChanged() => changed = true;

    string Snapshot() => BuildLevel().ToCompactString();

    string Title => lc.LevelTitle?.Text ?? "";

    // What "unsaved" compares: the arrangement and its title.
    string SavedState() => Snapshot() + "\n" + Title;

    public void ResetHistory()
    {
        history.Clear();
        historyIndex = -1;
        changed = false;
    }

    /// <summary>Whether the arrangement has changed since it was loaded, saved or started (the autosave offer waits for this).</summary>
    public bool Unsaved => savedArrangement != null && SavedState() != savedArrangement;

    string? savedArrangement;

    /// <summary>The arrangement the scene starts with: a new level.</summary>
    public IReadOnlyList<LevelEntry> SceneEntries { get; private set; } = Array.Empty<LevelEntry>();

    /// <summary>Called once the scene's own pieces are in place.</summary>
    internal void NoteSceneEntries() => SceneEntries = Entries();

    /// <summary>A level was just loaded: the next recorded step is its unchanged arrangement.</summary>
    public void MarkLoaded() => savedArrangement = null;

    /// <summary>The arrangement as it stands is what the store holds (after a load or a save).</summary>
    public void MarkSaved()
    {
        savedArrangement = SavedState();
        // A save ends the time in which a replaced store can be brought back by undo.
        foreach (var step in history) step.Before = step.After = null;
    }

    internal StoreState CurrentStore() =>
        new(Runtime.Prefs.GetString(PrefKeys.JSON_STRING), Runtime.Prefs.HasKey(PrefKeys.LEVEL_NO) ? Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO) : null, lc.Sidecar.Text);

    /// <summary>An action replaced the level store (and maybe the arrangement): one undo step that gives <paramref name="before"/> back.</summary>
    public void RecordStoreChange(StoreState before)
    {
        if (history.Count == 0) Record();
        changed = false;
        history.RemoveRange(historyIndex + 1, history.Count - historyIndex - 1);
        history.Add(new Step(Snapshot(), lc.sLevelNo) { Title = Title, Before = before, After = CurrentStore() });
        historyIndex++;
        lc.UpdateButtons();
    }

    /// <summary>Once a frame, after the frame's changes: a new undo step when the arrangement changed. True when one was recorded.</summary>
    internal bool Record()
    {
        if (history.Count == 0)
        {
            history.Add(new Step(Snapshot(), lc.sLevelNo) { Title = Title });
            historyIndex = 0;
            savedArrangement ??= SavedState();
            changed = false;
            lc.UpdateButtons();
            return false;
        }
        if (!changed) return false;
        changed = false;
        string now = Snapshot();
        if (now == history[historyIndex].Arrangement && lc.sLevelNo == history[historyIndex].Level && Title == history[historyIndex].Title) return false;
        history.RemoveRange(historyIndex + 1, history.Count - historyIndex - 1);
        history.Add(new Step(now, lc.sLevelNo) { Title = Title });
        historyIndex++;
        return true;
    }

    public void Undo()
    {
        if (lc.TestMode) { lc.SetStatus(lc.Say("editor_st_leave_test_undo")); return; }
        if (!CanUndo) { lc.SetStatus(lc.Say("editor_st_nothing_undo")); return; }
        var undone = history[historyIndex];
        historyIndex--;
        if (undone.Before is { } store) SetStore(store);
        ApplyStep(history[historyIndex]);
        lc.SetStatus(lc.Say(undone.Before != null ? "editor_st_undone_store" : "editor_st_undone"));
    }

    public void Redo()
    {
        if (lc.TestMode) { lc.SetStatus(lc.Say("editor_st_leave_test_redo")); return; }
        if (!CanRedo) { lc.SetStatus(lc.Say("editor_st_nothing_redo")); return; }
        historyIndex++;
        var redone = history[historyIndex];
        if (redone.After is { } store) SetStore(store);
        ApplyStep(redone);
        lc.SetStatus(lc.Say("editor_st_redone"));
    }

    void SetStore(StoreState store)
    {
        Runtime.Prefs.SetString(PrefKeys.JSON_STRING, store.Text);
        if (store.LevelNo is { } n) Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO, n);
        else Runtime.Prefs.DeleteKey(PrefKeys.LEVEL_NO);
        lc.Sidecar.Replace(store.Sidecar);
        lc.JSONParse();
    }

    void ApplyStep(Step step)
    {
        Apply(JsonParser.Parse(step.Arrangement).AsObject(), restoreFixed: true);
        lc.LevelTitle?.SetText(step.Title);
        lc.SetLevelUnderEdit(step.Level);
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
        lc.SetStatus(lc.Say(state.snap ? "editor_st_snap_on" : "editor_st_snap_off"));
    }

    /// <summary>The selected object, or null.</summary>
    public LevelCreatorObject? Selected => lc.BehaviourPanel is { } p && p.GameObject.ActiveSelf && Component.IsAlive(p.lco) ? p.lco : null;

    public void DeleteSelected()
    {
        if (lc.BehaviourPanel == null || Selected == null) { lc.SetStatus(lc.Say("editor_st_nothing_selected")); return; }
        if (Group.IsGroup) Group.Delete();
        else lc.BehaviourPanel.Delete();
    }

    public void RotateSelected()
    {
        if (lc.BehaviourPanel == null || Selected == null) { lc.SetStatus(lc.Say("editor_st_nothing_selected")); return; }
        lc.BehaviourPanel.Rotate();
    }

    // ---------------------------------------------------------------- duplicate, copy and paste, nudging

    public const float NudgeStep = 0.25f, FineNudgeStep = 0.05f;

    /// <summary>Ctrl+D duplicates the selected piece or group, Ctrl+C copies it (kept across levels), Ctrl+V pastes it; the arrows nudge it (Shift for fine steps). True when a key was taken.</summary>
    internal bool HandleCopyAndNudge(InputSystem input)
    {
        const KeyModifiers ctrl = KeyModifiers.Control, shift = KeyModifiers.Shift;
        if (input.GetKeyDown(Key.D, ctrl)) { Duplicate(); return true; }
        if (input.GetKeyDown(Key.C, ctrl)) { Copy(); return true; }
        if (input.GetKeyDown(Key.V, ctrl)) { Paste(); return true; }
        foreach (var (key, dir) in new[] { (Key.Left, new System.Numerics.Vector2(-1, 0)), (Key.Right, new(1, 0)), (Key.Up, new(0, 1)), (Key.Down, new(0, -1)) })
        {
            if (input.GetKeyDown(key, KeyModifiers.None)) { Nudge(dir * NudgeStep); return true; }
            if (input.GetKeyDown(key, shift)) { Nudge(dir * FineNudgeStep); return true; }
        }
        return false;
    }

    /// <summary>How far a duplicate or a pasted piece lands from the original, so both show.</summary>
    public static readonly System.Numerics.Vector2 CopyOffset = new(0.5f, -0.5f);

    /// <summary>Ctrl+D: a copy of the selected piece (or of the whole group) beside it, selected in its place.</summary>
    public void Duplicate()
    {
        if (Selected is not { } piece || piece is MoveStriker) { lc.SetStatus(lc.Say("editor_st_nothing_selected")); return; }
        if (Group.IsGroup) { Group.Duplicate(); return; }
        Add(EntryOf(piece.GameObject), "editor_st_duplicated");
    }

    /// <summary>Ctrl+C: the selected piece, or every piece of the group, kept for Ctrl+V in this level or another.</summary>
    public void Copy()
    {
        if (Selected is not { } piece || piece is MoveStriker) { lc.SetStatus(lc.Say("editor_st_nothing_selected")); return; }
        if (Group.IsGroup) { Group.Copy(); return; }
        EditorState.Of(Runtime).Clipboard = new[] { EntryOf(piece.GameObject) };
        lc.SetStatus(lc.Say("editor_st_copied", EditorTexts.Piece(Runtime, piece.GameObject.Name)));
    }

    public void Paste()
    {
        if (EditorState.Of(Runtime).Clipboard is not { Count: > 0 } entries) { lc.SetStatus(lc.Say("editor_st_nothing_copied")); return; }
        if (entries.Count > 1) { Group.Paste(entries); return; }
        Add(entries[0], "editor_st_pasted");
    }

    /// <summary>A piece's entry as it would be saved (a previewing piece where it was placed).</summary>
    internal static LevelEntry EntryFor(LevelCreatorObject piece) => EntryOf(piece.GameObject);

    /// <summary>A new piece of the entry's kind and placement, offset a little so both show, kept on the board.</summary>
    void Add(LevelEntry entry, string verb)
    {
        var p = entry.Pos.XY() + CopyOffset;
        p = new System.Numerics.Vector2(Math.Clamp(p.X, Playfield.Left, Playfield.Right), Math.Clamp(p.Y, Playfield.Bottom, Playfield.Top));
        if (MakePiece(entry, p) is not { } lco) { lc.SetStatus(lc.Say("editor_st_cannot_add")); return; }
        lc.BehaviourPanel?.Open(lco);
        MarkChanged();
        lc.SetStatus(lc.Say(verb, EditorTexts.PieceInSentence(Runtime, entry.Name)));
    }

    /// <summary>A new piece on the level root made from the entry's kind, at <paramref name="at"/> with the entry's scale and rotation; null for a kind that cannot be added.</summary>
    internal LevelCreatorObject? MakePiece(LevelEntry entry, System.Numerics.Vector2 at)
    {
        if (Root == null || lc.GetCarromObjectTemplate(entry.Name) is not { } template) return null;
        var copy = Runtime.Instantiate(template);
        copy.Name = template.Name;
        copy.Transform.Position = new System.Numerics.Vector3(at, 0);
        copy.Transform.LocalScale = entry.Scale;
        copy.Transform.Rotation = entry.Rot;
        copy.Transform.SetParent(Root, worldPositionStays: true);
        if (copy.GetComponent<Portal_LevelCreator>() is { } portal) portal.portalBool = true;
        var lco = copy.GetComponent<LevelCreatorObject>();
        if (lco == null) Runtime.Destroy(copy);
        return lco;
    }

    /// <summary>The arrows: the selected piece moves by <paramref name="by"/>, kept on the board.</summary>
    public void Nudge(System.Numerics.Vector2 by)
    {
        if (Selected is not { } piece || piece is MoveStriker) { lc.SetStatus(lc.Say("editor_st_nothing_selected")); return; }
        if (Group.IsGroup) { Group.MoveBy(by); MarkChanged(); return; }
        if (piece.Previewing) piece.StopPreview();
        var t = piece.Transform;
        var p = t.Position.XY() + by;
        t.Position = new System.Numerics.Vector3(Math.Clamp(p.X, Playfield.Left, Playfield.Right), Math.Clamp(p.Y, Playfield.Bottom, Playfield.Top), t.Position.Z);
        MarkChanged();
    }
}
