using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The level editor's controller (scene 4). The level under edit is the children of the level
/// root <see cref="LevelObject"/>: four fixed objects the scene holds (Striker, Coin, Target,
/// Wall, in that order), then whatever the designer added. The controller holds the editor's
/// fields and buttons; the work is done by its parts: the level store and its text edits
/// (<see cref="Store"/>), arranging with undo and selection (<see cref="Arrangement"/>), test mode
/// (<see cref="TestModeState"/>), the solve panel (<see cref="SolveState"/>), the server exchange
/// (<see cref="Server"/>) and the autosave (<see cref="Autosave"/>).
/// </summary>
public sealed class LevelCreate : Component
{
    public const int FixedObjects = 4;
    public const int MaxFieldLength = 25;
    public const string AutosaveFile = "editor-autosave.json";
    public const string ExportFile = "editor-levels.json";
    public const float SnapGrid = EditorArrangement.SnapGrid;
    public const float SnapDegrees = EditorArrangement.SnapDegrees;

    /// <summary>Names of the fixed objects, in child order.</summary>
    public static readonly string[] FixedNames = EditorArrangement.FixedNames;

    /// <summary>The panel that acts on the selected object.</summary>
    public ObstacleBehaviourPanel? BehaviourPanel;

    /// <summary>Template of a level root; not read.</summary>
    public Transform? LevelTemplate;

    /// <summary>The test striker's drag surface, on in test mode.</summary>
    public GameObject? Drag;

    /// <summary>The panel for loading a file from the level server.</summary>
    public GameObject? LoadJsonPanel;

    /// <summary>The panel around the upload-name field, shown while <see cref="uploaded"/>.</summary>
    public GameObject? UploadPanel;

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

    /// <summary>The level store as parsed (a JSON object of "Level1", "Level2", …); null when it is empty or cannot be read.</summary>
    public JsonObject? StoredLevels;

    public string? jsonStringFormat;

    public string uri = "", delUri = "", getSavedUri = "";

    public int navigateCounter;
    public bool uploaded;
    public bool selectJSON;

    /// <summary>The placeable kinds.</summary>
    public List<CarromObjectEntry> carromObjectEntries = new();

    /// <summary>The input field the server load takes its file name from.</summary>
    public InputField? input;

    /// <summary>The status line (scene data).</summary>
    public TextGraphic? statusText;

    /// <summary>The restore offer shown when an autosave was left behind (scene data).</summary>
    public GameObject? RestorePanel;

    /// <summary>The test button's label, which reads "Stop" in test mode (scene data).</summary>
    public TextGraphic? testLabel;

    /// <summary>The snap button's picture, tinted while snapping is on (scene data).</summary>
    public Image? snapImage;

    /// <summary>The question before a destructive action (scene data).</summary>
    public GameObject? QuestionPanel;
    public TextGraphic? QuestionText;
    public TextGraphic? QuestionYesLabel;

    /// <summary>The solve panel and its parts (scene data).</summary>
    public GameObject? SolvePanel;
    public TextGraphic? solveText;
    public Transform? solveFill;
    public GameObject? solveBar;

    /// <summary>The solve panel's "Play solution" button, shown once a solve has found a shot (scene data).</summary>
    public GameObject? PlaySolutionButton;

    public LevelCreate()
    {
        Store = new EditorLevelStore(this);
        Arrangement = new EditorArrangement(this);
        TestModeState = new EditorTestMode(this);
        SolveState = new EditorSolvePanel(this);
        Server = new EditorServer(this);
        Autosave = new EditorAutosave(this);
        Question = new EditorQuestion(this);
    }

    public EditorLevelStore Store { get; }
    public EditorArrangement Arrangement { get; }
    public EditorTestMode TestModeState { get; }
    public EditorSolvePanel SolveState { get; }
    public EditorServer Server { get; }
    public EditorAutosave Autosave { get; }
    public EditorQuestion Question { get; }

    /// <summary>True when the stored text is not a level document; it is then never written over by an edit.</summary>
    public bool StoreUnreadable => Store.Unreadable;

    /// <summary>The live controller of a runtime (the first to start while none is live).</summary>
    public static LevelCreate? Of(Runtime runtime) => EditorState.Of(runtime).lc is { } c && IsAlive(c) ? c : null;

    Prefs Prefs => Runtime.Prefs;

    protected override void Awake()
    {
        // The name every delete once sent stays the field's first text.
        if (jsonName == "Hello") jsonName = LevelServerExchange.Of(Runtime).DeleteName;
        StoredLevels = new JsonObject();
        sLevelNo = 0;
        JSONParse();
        TestModeState.SetDragSurface(false);
        var state = EditorState.Of(Runtime);
        if (!IsAlive(state.lc)) state.lc = this;
        state.solver ??= EditorSolving.InProcess;
        Arrangement.NoteSceneEntries();
        StartDesigner();
    }

    void StartDesigner()
    {
        var state = EditorState.Of(Runtime);
        if (statusText != null)
            statusText.Text = state.status.Length > 0 ? state.status : GameTexts.Get(Runtime, "editor_status_idle");
        state.status = "";
        RestorePanel?.SetActive(false);
        if (Autosave.Read() is { } saved)
        {
            RestorePanel?.SetActive(true);
            SetStatus("An unsaved level was left behind" + (saved.Level > 0 ? " (Level " + saved.Level + ")" : "") + ": restore it?");
        }
        UpdateButtons();
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Test mode on: the drag surface on, the portals stop gathering partners, the pieces begin as in play.</summary>
    public void EnterTestMode() => TestModeState.Enter();

    /// <summary>Back to arranging, the arrangement as it was when the test began.</summary>
    public void EndTestMode() => TestModeState.Leave();

    public bool TestMode => TestModeState.On;

    /// <summary>The test button: into test mode, or back to arranging.</summary>
    public void ToggleTest()
    {
        if (TestMode) EndTestMode();
        else EnterTestMode();
        Runtime.Find("TestAgainButton", includeInactive: true)?.SetActive(TestMode);
    }

    /// <summary>"Test again": the whole arrangement back as placed (coin, striker, bars, broken blocks) and a fresh test.</summary>
    public void TestAgain()
    {
        if (TestMode) EndTestMode();
        EnterTestMode();
        Runtime.Find("TestAgainButton", includeInactive: true)?.SetActive(true);
    }

    /// <summary>Stars of the last test shot (−1 before one).</summary>
    public int LastTestStars { get; internal set; } = -1;

    /// <summary>The coin of a test shot was judged.</summary>
    public void ReportTestShot(Judgement judgement) => TestModeState.Report(judgement);

    public void Back() => Runtime.LoadScene(TitleScene.Index);

    /// <summary>Escape with nothing open: back to the title screen, after a question when there are unsaved changes.</summary>
    public void Leave()
    {
        if (!Arrangement.Unsaved)
        {
            Back();
            return;
        }
        Question.Ask("Leave the editor? The changes not saved to " + LevelUnderEditName + " are lost (the autosave keeps them for Restore).", "Leave", Back);
    }

    /// <summary>Appends the level under edit, or writes over the stored level it was loaded from.</summary>
    public void Save()
    {
        if (TestMode) EndTestMode();
        if (Store.Text.Length > 0)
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

    /// <summary>A save went through: the saved level stays in the scene as the level under edit.</summary>
    internal void AfterSave(int level, string status)
    {
        SetLevelUnderEdit(level);
        KeepPendingProof();
        Arrangement.MarkSaved();
        DiscardAutosave();
        DropKeptStore();
        SetStatus(status);
    }

    /// <summary>Loads the stored level whose number is in the level-number field.</summary>
    public void GO()
    {
        int no = ParseToNo(levelNo);
        if (Store.Text.Length == 0)
        {
            SetStatus("The level store is empty");
            return;
        }
        if (!JSONParse() || StoredLevels == null)
        {
            SetStatus("The level store cannot be read; nothing loaded");
            return;
        }
        if (no < 1 || !StoredLevels.ContainsKey(LevelDocument.LevelKey(no)))
        {
            SetStatus("No stored level " + levelNo.Trim() + " (choose 1 to " + StoredLevels.Count + ")");
            return;
        }
        if (TestMode) EndTestMode();
        navigateCounter = no;
        SetLevelText(no);
        sLevelNo = no;
        InstantiateLevel(no);
        SetStatus("Loaded Level " + no);
    }

    /// <summary>"forward" or "backward": loads the next or previous stored level.</summary>
    public void NavigateLevels(string str)
    {
        if (!JSONParse() || StoredLevels == null || StoredLevels.Count == 0)
        {
            SetStatus(StoreUnreadable ? "The level store cannot be read; nothing loaded" : "The level store is empty");
            return;
        }
        if (str == "forward") navigateCounter = Math.Min(navigateCounter + 1, StoredLevels.Count);
        else if (str == "backward") navigateCounter = Math.Max(navigateCounter - 1, 1);
        else return;
        sLevelNo = navigateCounter;
        levelNo = sLevelNo.ToString(CultureInfo.InvariantCulture);
        SetLevelText(sLevelNo);
        if (sLevelNo >= 1)
        {
            if (StoredLevels.ContainsKey(LevelDocument.LevelKey(sLevelNo)))
            {
                InstantiateLevel(sLevelNo);
                SetStatus("Loaded Level " + sLevelNo);
            }
            else SetStatus("The store has no member Level" + sLevelNo + " (its levels are not numbered 1 to " + StoredLevels.Count + ")");
        }
    }

    /// <summary>
    /// The "New level" button: the scene's own arrangement as a new level, in place and on the undo
    /// history. With unsaved changes it asks first.
    /// </summary>
    public void Reset()
    {
        if (TestMode) EndTestMode();
        if (!Arrangement.Unsaved)
        {
            StartNewLevel();
            return;
        }
        Question.Ask("Start a new level? The changes not saved to " + LevelUnderEditName + " are lost (Undo brings them back).", "New level", StartNewLevel);
    }

    string LevelUnderEditName => sLevelNo > 0 ? "Level " + sLevelNo : "the new level";

    void StartNewLevel()
    {
        Arrangement.Apply(Arrangement.SceneEntries, restoreFixed: true);
        SetLevelUnderEdit(0);
        MarkChanged();
        SetStatus("A new level: arrange it and Save");
    }

    /// <summary>Reloads the editor scene; everything not saved goes.</summary>
    public void ReloadScene()
    {
        DiscardAutosave();
        sLevelNo = 0;
        Runtime.LoadScene(EditorScene.Index);
    }

    /// <summary>Which stored level is in the scene (0 for a new one): the level-number field, the level text and the root's name follow.</summary>
    public void SetLevelUnderEdit(int level)
    {
        sLevelNo = level;
        if (level > 0)
        {
            navigateCounter = level;
            levelNo = level.ToString(CultureInfo.InvariantCulture);
            SetLevelText(level);
            if (LevelObject != null) LevelObject.GameObject.Name = LevelDocument.LevelKey(level);
        }
        else
        {
            if (levelText != null) levelText.Text = "New level";
            if (LevelObject != null) LevelObject.GameObject.Name = "Level";
        }
    }

    public void ResetStriker()
    {
        Striker_LevelCreator.Of(Runtime)?.ResetStriker();
        EditorState.Of(Runtime).moveStriker?.FollowStriker();
        MarkChanged();
    }

    /// <summary>
    /// Empties the level store after a question. A store that could not be read is first kept under
    /// "JSON_STRING_ASIDE"; a readable one is kept for "Restore" and Undo until the next save.
    /// </summary>
    public void ClearData()
    {
        if (TestMode) EndTestMode();
        if (Store.Text.Length == 0)
        {
            SetStatus("The level store is empty already");
            return;
        }
        int count = JSONParse() ? StoredLevels?.Count ?? 0 : 0;
        string what = StoreUnreadable ? "the unreadable level store (it is kept aside)" : "all " + count + " stored level" + (count == 1 ? "" : "s");
        Question.Ask("Clear " + what + "? Restore or Undo brings them back until the next save.", "Clear", () =>
        {
            ReplaceStore(() => Store.Clear());
            SetLevelUnderEdit(0);
            SetStatus("The level store is empty now");
        });
    }

    /// <summary>Replaces the level store by <paramref name="replace"/>, keeping the old one for "Restore" and putting the change on the undo history.</summary>
    internal void ReplaceStore(Action replace)
    {
        var before = Arrangement.CurrentStore();
        if (!StoreUnreadable && before.Text.Length > 0)
        {
            Prefs.SetString(PrefKeys.JSON_STRING_KEPT, before.Text);
            if (before.LevelNo is { } n) Prefs.SetInt(PrefKeys.LEVEL_NO_KEPT, n);
            else Prefs.DeleteKey(PrefKeys.LEVEL_NO_KEPT);
        }
        replace();
        JSONParse();
        Arrangement.RecordStoreChange(before);
        UpdateButtons();
    }

    /// <summary>Whether a replaced store is kept for "Restore".</summary>
    public bool CanRestoreStore => Prefs.HasKey(PrefKeys.JSON_STRING_KEPT);

    /// <summary>The "Restore" button: the store that Clear, a server load or Open game levels replaced comes back (on the undo history too).</summary>
    public void RestoreStore()
    {
        if (!CanRestoreStore) { SetStatus("No replaced level store is kept"); return; }
        string kept = Prefs.GetString(PrefKeys.JSON_STRING_KEPT);
        int? levelNo = Prefs.HasKey(PrefKeys.LEVEL_NO_KEPT) ? Prefs.GetInt(PrefKeys.LEVEL_NO_KEPT) : null;
        var before = Arrangement.CurrentStore();
        Prefs.SetString(PrefKeys.JSON_STRING, kept);
        if (levelNo is { } n) Prefs.SetInt(PrefKeys.LEVEL_NO, n);
        DropKeptStore();
        JSONParse();
        Arrangement.RecordStoreChange(before);
        SetLevelUnderEdit(0);
        SetStatus("The level store is back: " + (StoredLevels?.Count ?? 0) + " level" + (StoredLevels?.Count == 1 ? "" : "s"));
    }

    void DropKeptStore()
    {
        Prefs.DeleteKey(PrefKeys.JSON_STRING_KEPT);
        Prefs.DeleteKey(PrefKeys.LEVEL_NO_KEPT);
        UpdateButtons();
    }

    /// <summary>
    /// "Open game levels": the shipped catalogue becomes the level store, so a designer can start
    /// from a shipped level (at once into an empty store; over stored levels after a question).
    /// </summary>
    public void OpenCatalogue()
    {
        if (TestMode) EndTestMode();
        string? text = Runtime.Resources.LoadText(HomeSceneScript.CatalogueResource)?.Text;
        JsonObject? catalogue = null;
        try { catalogue = text == null ? null : LevelStore.Parse(text); }
        catch (InvalidCastException) { }
        if (text == null || catalogue == null)
        {
            SetStatus("The game's levels cannot be read");
            return;
        }
        void Open()
        {
            ReplaceStore(() =>
            {
                Prefs.SetString(PrefKeys.JSON_STRING, text);
                Prefs.SetInt(PrefKeys.LEVEL_NO, catalogue.Count + 1);
            });
            SetLevelUnderEdit(0);
            SetStatus("Opened the game's " + catalogue.Count + " levels: choose one with Go or the arrows");
        }
        if (Store.Text.Length == 0) Open();
        else Question.Ask("Replace the stored levels with the game's " + catalogue.Count + " levels? Restore or Undo brings yours back until the next save.", "Open", Open);
    }

    /// <summary>The template of the first placeable kind named exactly <paramref name="name"/>, or null.</summary>
    public GameObject? GetCarromObjectTemplate(string name)
    {
        foreach (var e in carromObjectEntries)
            if (e.CarromObjectName == name) return e.CarromObject;
        return null;
    }

    public void Export() => Store.Export();

    // ---------------------------------------------------------------- store and scene

    /// <summary>Reads the store into <see cref="StoredLevels"/>; false (after a log line) when it is not a level document.</summary>
    public bool JSONParse() => Store.Parse();

    /// <summary>Appends (node −1) or writes over level node; refuses an edit that would lose or garble a level.</summary>
    public void SaveJson(int node) => Store.SaveJson(node);

    /// <summary>The level under edit as a level object: one entry per child of the level root.</summary>
    public JsonObject BuildLevel() => Arrangement.BuildLevel();

    public void SetLevelText(int i)
    {
        if (levelText != null) levelText.Text = "Level" + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Places the fixed objects from the stored level's first four entries and adds the rest from their templates.</summary>
    public void InstantiateLevel(int no)
    {
        if (LevelObject == null || StoredLevels?[LevelDocument.LevelKey(no)] is not JsonObject level) return;
        LevelObject.GameObject.Name = LevelDocument.LevelKey(no);
        Arrangement.Apply(level, restoreFixed: false);
        Arrangement.ResetHistory();
        Arrangement.MarkLoaded();
        // A loaded level is not unsaved work: the autosave waits for a change.
        DiscardAutosave();
    }

    public static int ParseToNo(string str) => LevelStore.ParseToNo(str);

    public static string ReplaceUsingRegex(string input, string pattern, string replacement) => LevelStore.ReplaceUsingRegex(input, pattern, replacement);

    // ---------------------------------------------------------------- arranging

    /// <summary>Records the arrangement after this frame's changes (one undo step per action).</summary>
    public void MarkChanged() => Arrangement.MarkChanged();

    public bool CanUndo => Arrangement.CanUndo;
    public bool CanRedo => Arrangement.CanRedo;
    public void Undo() => Arrangement.Undo();
    public void Redo() => Arrangement.Redo();
    public void ToggleSnap() => Arrangement.ToggleSnap();
    public LevelCreatorObject? Selected => Arrangement.Selected;
    public void DeleteSelected() => Arrangement.DeleteSelected();
    public void RotateSelected() => Arrangement.RotateSelected();
    public bool IsFixed(GameObject obj) => Arrangement.IsFixed(obj);

    /// <summary>Whether moves and rotations snap: the toggle is on or Shift is held.</summary>
    public static bool Snapping(Runtime runtime) => EditorArrangement.Snapping(runtime);

    public static float SnapTo(float v, float grid) => EditorArrangement.SnapTo(v, grid);

    /// <summary>The outline drawn round the selected piece (scene data).</summary>
    public GameObject? SelectionOutline;

    /// <summary>Puts the outline round the selected piece (its touch area, turned with it), or hides it.</summary>
    void UpdateOutline()
    {
        if (SelectionOutline == null) return;
        var piece = TestMode ? null : Selected;
        if (piece == null)
        {
            if (SelectionOutline.ActiveSelf) SelectionOutline.SetActive(false);
            return;
        }
        if (!SelectionOutline.ActiveSelf) SelectionOutline.SetActive(true);
        var t = piece.Transform;
        var size = System.Numerics.Vector2.One;
        if (t.Find("TouchCollider")?.GameObject is { } touch)
        {
            if (touch.GetComponent<BoxCollider2D>() is { } box) size = box.Size;
            else if (touch.GetComponent<CircleCollider2D>() is { } circle) size = new System.Numerics.Vector2(circle.Radius * 2);
        }
        var s = t.LocalScale;
        var sprite = SelectionOutline.GetComponent<SpriteRenderer>()?.Sprite;
        var world = sprite?.WorldSize ?? System.Numerics.Vector2.One;
        SelectionOutline.Transform.Position = new System.Numerics.Vector3(t.Position.X, t.Position.Y, LevelCreatorObject.EditorZ + 0.05f);
        SelectionOutline.Transform.Rotation = t.Rotation;
        SelectionOutline.Transform.LocalScale = new System.Numerics.Vector3(
            (MathF.Abs(size.X * s.X) + 0.6f) / world.X, (MathF.Abs(size.Y * s.Y) + 0.6f) / world.Y, 1);
    }

    protected override void LateUpdate()
    {
        UpdateOutline();
        if (TestMode) return;
        if (!Arrangement.Record()) return;
        // A solve result shows the level as it was; once the level changes it goes.
        if (!Solving && SolveState.ShowsResult) CloseSolve();
        Autosave.Write();
        UpdateButtons();
    }

    internal void UpdateButtons()
    {
        Runtime.Find("RestoreStoreButton", includeInactive: true)?.SetActive(CanRestoreStore);
        SetInteractable("UndoButton", CanUndo);
        SetInteractable("RedoButton", CanRedo);
        if (snapImage != null) snapImage.Color = EditorState.Of(Runtime).snap ? Color.Rgb(255, 236, 150) : Color.White;
    }

    void SetInteractable(string name, bool on)
    {
        if (Runtime.Find(name, includeInactive: true)?.GetComponent<Button>() is { } b) b.Interactable = on;
    }

    // ---------------------------------------------------------------- status

    /// <summary>Shows what just happened on the status line (and in the log).</summary>
    public void SetStatus(string text)
    {
        if (statusText != null) statusText.Text = text;
        Runtime.Log.Info("Editor: " + text);
    }

    public string Status => statusText?.Text ?? "";

    // ---------------------------------------------------------------- autosave

    /// <summary>The restore offer's "Restore": the level left behind comes back.</summary>
    public void RestoreAutosave()
    {
        RestorePanel?.SetActive(false);
        if (Autosave.Read() is not { } saved) { SetStatus("Nothing to restore"); return; }
        sLevelNo = saved.Level;
        if (LevelObject != null && saved.Level > 0) LevelObject.GameObject.Name = LevelDocument.LevelKey(saved.Level);
        if (saved.Level > 0)
        {
            navigateCounter = saved.Level;
            levelNo = saved.Level.ToString(CultureInfo.InvariantCulture);
            SetLevelText(saved.Level);
        }
        Arrangement.Apply(saved.Entries, restoreFixed: true);
        MarkChanged();
        SetStatus("Restored the unsaved level" + (saved.Level > 0 ? " (Level " + saved.Level + ")" : ""));
    }

    /// <summary>The restore offer's "Discard", and what a clean save or reset does.</summary>
    public void DiscardAutosave()
    {
        RestorePanel?.SetActive(false);
        Autosave.Discard();
    }

    // ---------------------------------------------------------------- solve

    public bool Solving => SolveState.Solving;
    public EditorSolveResult? LastSolve => SolveState.LastSolve;

    /// <summary>The solve button: solves the level under edit on worker threads (pressed again, stops).</summary>
    public void Solve() => SolveState.Start();

    /// <summary>The solve panel's close button: the panel and the ghost path go.</summary>
    public void CloseSolve() => SolveState.Close();

    protected override void OnDestroy() => SolveState.Stop();

    /// <summary>The sidecar beside the level store: the levels' proofs.</summary>
    public LevelSidecar Sidecar => new(Prefs, Runtime.Log.Error);

    // The last proof found, and the level text it proves (kept until that level is saved).
    (string Level, LevelProof Proof)? pendingProof;

    /// <summary>A solve found a three-star shot for the level as it stands: kept in the sidecar for its stored level once the store holds that text.</summary>
    internal void NoteProof(LevelProof proof)
    {
        pendingProof = (BuildLevel().ToCompactString(), proof);
        KeepPendingProof();
    }

    void KeepPendingProof()
    {
        if (pendingProof is not { } p || sLevelNo <= 0 || !JSONParse()) return;
        string key = LevelDocument.LevelKey(sLevelNo);
        if (StoredLevels?[key] is not JsonObject stored || stored.ToCompactString() != p.Level) return;
        Sidecar.SetProof(key, p.Level, p.Proof);
        pendingProof = null;
    }

    /// <summary>The proof the sidecar keeps for the level under edit as it stands, if any.</summary>
    public LevelProof? CurrentProof =>
        sLevelNo > 0 ? Sidecar.ProofFor(LevelDocument.LevelKey(sLevelNo), BuildLevel().ToCompactString()) : null;

    /// <summary>
    /// Frames waited after a test begins before the press, less the release frame: the press, the
    /// ten moves and the release then reach the striker on the frames they reach it in play (see
    /// <see cref="ShotRunner.Shoot"/>), so a shot at release frame F plays exactly as in play.
    /// </summary>
    public const int ReleaseFrameOffset = -ShotRunner.DragMoves - 2;

    /// <summary>"Play solution": the last solve's shot, replayed in test mode at its release frame.</summary>
    public void PlaySolution()
    {
        if (LastSolve is not { } solve) { SetStatus("Solve the level first"); return; }
        int frame = solve.Frame > 0 ? solve.Frame : ShotRunner.DefaultReleaseFrame;
        PlayShot(new LevelProof(solve.Shot.X, solve.Shot.Y, frame, solve.Tolerance));
    }

    /// <summary>Plays a shot in test mode, started afresh from the placed arrangement.</summary>
    public void PlayShot(LevelProof shot)
    {
        if (TestMode) EndTestMode();
        BehaviourPanel?.Close();
        StartRoutine(PlayShotSteps(shot));
    }

    System.Collections.IEnumerator PlayShotSteps(LevelProof shot)
    {
        // The arrangement put back first (a frame), then the test begins as the level starts in play.
        yield return null;
        EnterTestMode();
        SetStatus("Playing the shot " + shot.ShotText);
        for (int i = 0; i < shot.Frame + ReleaseFrameOffset; i++) yield return null;
        var cam = Camera.Main(Runtime);
        var striker = Striker_LevelCreator.Of(Runtime);
        if (cam == null || striker == null) yield break;
        var from = striker.Transform.Position.XY();
        var to = from + new System.Numerics.Vector2(shot.Dx, shot.Dy);
        System.Numerics.Vector2 S(System.Numerics.Vector2 p) => cam.WorldToScreenPoint(new System.Numerics.Vector3(p, 0));
        Runtime.Input.QueuePress(S(from));
        yield return null;
        for (int i = 1; i <= ShotRunner.DragMoves; i++)
        {
            Runtime.Input.QueueMove(S(System.Numerics.Vector2.Lerp(from, to, i / (float)ShotRunner.DragMoves)));
            yield return null;
        }
        Runtime.Input.QueueRelease(S(to));
    }

    // ---------------------------------------------------------------- server

    /// <summary>Shows the upload-name field.</summary>
    public void FinalUpload()
    {
        uploaded = true;
        UploadPanel?.SetActive(true);
    }

    public void CloseFinalUpload()
    {
        uploaded = false;
        UploadPanel?.SetActive(false);
    }

    /// <summary>Uploads the level store, as the JSON writer writes it, under the upload name.</summary>
    public void UploadJson()
    {
        if (!JSONParse())
        {
            // The text is kept as it is; sending it would spread a store nobody can read.
            SetStatus("The level store cannot be read; nothing was uploaded");
            return;
        }
        var store = StoredLevels;
        if (store == null)
        {
            // Nothing is sent; the field stays shown so the designer can save a level and try again.
            Runtime.Log.Info("Nothing to upload: the level store is empty");
            SetStatus("Nothing to upload: the level store is empty");
            return;
        }
        if (EditorLevelStore.StoreProblem(store.ToCompactString()) is { } problem)
        {
            SetStatus("Not uploaded: " + problem);
            return;
        }
        Server.Run(() => Server.UploadJson(store, uri));
    }

    /// <summary>Shows the server-file field and the load panel.</summary>
    public void SelectJSON()
    {
        selectJSON = true;
        LoadJsonPanel?.SetActive(true);
    }

    /// <summary>Takes the server file name from the input field (when the scene gives one).</summary>
    public void ChangeJSONName()
    {
        if (input != null) jsonName = input.Text;
    }

    /// <summary>The load panel's Load: the named server file becomes the level store, after a question when it replaces stored levels.</summary>
    public void LoadJSONParse()
    {
        if (Store.Text.Length == 0 || !JSONParse())
        {
            Server.Run(Server.LoadSavedJSON);
            return;
        }
        int count = StoredLevels?.Count ?? 0;
        string name = jsonName;
        Question.Ask("Load " + name + " from the server? It replaces the " + count + " stored level" + (count == 1 ? "" : "s") + "; Restore or Undo brings them back until the next save.", "Load",
            () => Server.Run(Server.LoadSavedJSON));
    }

    /// <summary>Hides the server-file field; the panel stays as it is.</summary>
    public void CloseLoadJson() => selectJSON = false;

    /// <summary>The load panel's Delete: deletes the file named in the server-file field, after a question.</summary>
    public void DeleteFile()
    {
        string name = EditorServer.SplitVersion(jsonName.Trim()).Name;
        if (name.Length == 0) { SetStatus("Type the name of the server file to delete"); return; }
        Question.Ask("Delete " + name + " on the level server? Its versions stay on the server and Restore version brings one back.", "Delete",
            () => Server.Run(() => Server.DeleteFile(delUri, name)));
    }

    /// <summary>The load panel's Versions: lists the versions of the file named in the server-file field.</summary>
    public void ListVersions()
    {
        string name = EditorServer.SplitVersion(jsonName.Trim()).Name;
        Server.Run(() => Server.ListVersions(name));
    }

    /// <summary>The load panel's Restore version: "name@K" becomes the newest version of name again.</summary>
    public void RestoreVersion()
    {
        var (name, version) = EditorServer.SplitVersion(jsonName.Trim());
        if (version is not { } v) { SetStatus("Type name@N to choose the version to restore"); return; }
        Server.Run(() => Server.RestoreVersion(name, v));
    }

    /// <summary>The versions listed last, shown on the load panel (scene data).</summary>
    public TextGraphic? VersionsText;

    internal void ShowVersions(IReadOnlyList<string> lines)
    {
        if (VersionsText != null) VersionsText.Text = string.Join("\n", lines.TakeLast(6));
    }

    /// <summary>Escape: closes the upload panel, else the load panel; false when neither is open.</summary>
    internal bool CloseServerPanels()
    {
        if (UploadPanel is { ActiveSelf: true })
        {
            CloseFinalUpload();
            return true;
        }
        if (LoadJsonPanel is { ActiveSelf: true })
        {
            CloseLoadJson();
            LoadJsonPanel.SetActive(false);
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- keyboard and text fields

    protected override void Update()
    {
        SolveState.Poll();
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
            if (Question.Open) Question.No();
            else if (TestMode) EndTestMode();
            else if (CloseServerPanels()) { }
            else if (BehaviourPanel != null && BehaviourPanel.GameObject.ActiveSelf) BehaviourPanel.Close();
            else if (SolvePanel != null && SolvePanel.ActiveSelf) CloseSolve();
            else if (RestorePanel is { ActiveSelf: true }) RestorePanel.SetActive(false);
            else Leave();
        }
    }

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
