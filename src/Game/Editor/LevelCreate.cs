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

    /// <summary>The level title's row and field (scene data).</summary>
    public EditorTitle? LevelTitle;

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

    // ---------------------------------------------------------------- buttons

    /// <summary>Test mode on: the drag surface on, the portals stop gathering partners, the pieces begin as in play.</summary>
    public void EnterTestMode() => TestModeState.Enter();

    /// <summary>Back to arranging, the arrangement as it was when the test began.</summary>
    public void EndTestMode() => TestModeState.Leave();

    public bool TestMode => TestModeState.On;

    /// <summary>Stars of the last test shot (−1 before one).</summary>
    public int LastTestStars { get; internal set; } = -1;

    /// <summary>The coin of a test shot was judged.</summary>
    public void ReportTestShot(Judgement judgement) => TestModeState.Report(judgement);

    public void Back() => Runtime.LoadScene(TitleScene.Index);

    /// <summary>Appends the level under edit, or writes over the stored level it was loaded from.</summary>
    public void Save()
    {
        if (TestMode) EndTestMode();
        if (Store.Text.Length > 0)
        {
            if (!JSONParse())
            {
                SetStatus(Say("editor_st_store_unreadable_save_clear"));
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
        LevelTitle?.Saved(level);
        KeepPendingProof();
        Arrangement.MarkSaved();
        DiscardAutosave();
        DropKeptStore();
        SetStatus(status);
    }

    /// <summary>Loads the stored level whose number is in the level-number field.</summary>
    public void GO() => Navigation.GoToNumber();

    /// <summary>"forward" or "backward": loads the next or previous stored level.</summary>
    public void NavigateLevels(string str) => Navigation.Step(str);

    EditorNavigation Navigation => navigation ??= new EditorNavigation(this);
    EditorNavigation? navigation;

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
        Question.Ask(Say("editor_q_new_level", LevelUnderEditName), "editor_new_level", StartNewLevel);
    }

    internal string LevelUnderEditName => sLevelNo > 0 ? Say("editor_level_n", sLevelNo) : Say("editor_the_new_level");

    void StartNewLevel()
    {
        Arrangement.Apply(Arrangement.SceneEntries, restoreFixed: true);
        LevelTitle?.SetText("");
        SetLevelUnderEdit(0);
        MarkChanged();
        SetStatus(Say("editor_st_new_level"));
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
            if (levelText != null) GameTexts.Show(levelText, "editor_new_level");
            if (LevelObject != null) LevelObject.GameObject.Name = "Level";
        }
    }

    public void ResetStriker()
    {
        Striker_LevelCreator.Of(Runtime)?.ResetStriker();
        EditorState.Of(Runtime).moveStriker?.FollowStriker();
        MarkChanged();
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
        // Not an id of the text table: it shows as written, also after a change of language.
        if (levelText != null) GameTexts.Show(levelText, "Level" + i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Places the fixed objects from the stored level's first four entries and adds the rest from their templates.</summary>
    public void InstantiateLevel(int no)
    {
        if (LevelObject == null || StoredLevels?[LevelDocument.LevelKey(no)] is not JsonObject level) return;
        LevelObject.GameObject.Name = LevelDocument.LevelKey(no);
        Arrangement.Apply(level, restoreFixed: false);
        LevelTitle?.ShowStored(no);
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

    /// <summary>The handle that turns the selected piece (scene data).</summary>
    public GameObject? RotateHandleObject;

    /// <summary>The grid shown while snapping (scene data).</summary>
    public GameObject? SnapGridObject;

    protected override void LateUpdate()
    {
        UpdateOutline();
        bool showGrid = !TestMode && Snapping(Runtime);
        if (SnapGridObject != null && SnapGridObject.ActiveSelf != showGrid) SnapGridObject.SetActive(showGrid);
        if (TestMode) return;
        if (!Runtime.Input.IsPressed) TestModeState.ReleaseTouchAreas();
        bool changed = Arrangement.Record();
        if (changed) TestModeState.HoldOutPieces(true);
        else TestModeState.HoldOutNewPieces();
        if (!changed) return;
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

    /// <summary>An editor text of the table, filled with <paramref name="args"/> as written.</summary>
    internal string Say(string id, params object[] args) => EditorTexts.Text(Runtime, id, args);

    /// <summary>"1 level", "3 levels" (<paramref name="word"/>: "level", "stored_level", "star", "version").</summary>
    internal string Count(string word, int n) => EditorTexts.Count(Runtime, word, n);

    // ---------------------------------------------------------------- autosave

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

    /// <summary>The sidecar beside the level store: the levels' titles and proofs.</summary>
    public LevelSidecar Sidecar => new(Prefs, Runtime.Log.Error);

    /// <summary>
    /// Frames waited after a test begins before the press, less the release frame: the press, the
    /// ten moves and the release then reach the striker on the frames they reach it in play (see
    /// <see cref="ShotRunner.Shoot"/>), so a shot at release frame F plays exactly as in play.
    /// </summary>
    public const int ReleaseFrameOffset = -ShotRunner.DragMoves - 2;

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

    /// <summary>Shows the server-file field and the load panel.</summary>
    public void SelectJSON()
    {
        // The server panel is about the store, not a piece: the piece's panel would lie half under it.
        BehaviourPanel?.Close();
        selectJSON = true;
        LoadJsonPanel?.SetActive(true);
    }

    /// <summary>Takes the server file name from the input field (when the scene gives one).</summary>
    public void ChangeJSONName()
    {
        if (input != null) jsonName = input.Text;
    }

    /// <summary>Hides the server-file field; the panel stays as it is.</summary>
    public void CloseLoadJson() => selectJSON = false;

    /// <summary>The versions listed last, shown on the load panel (scene data).</summary>
    public TextGraphic? VersionsText;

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

    // ---------------------------------------------------------------- whole-store actions

    EditorStoreActions StoreActions => storeActions ??= new EditorStoreActions(this);
    EditorStoreActions? storeActions;

    /// <summary>Empties the level store after a question (kept for Restore and Undo until the next save).</summary>
    public void ClearData() => StoreActions.ClearData();
    internal void ReplaceStore(Action replace, string sidecar = "") => StoreActions.ReplaceStore(replace, sidecar);
    public bool CanRestoreStore => StoreActions.CanRestoreStore;
    /// <summary>The "Restore" button: the replaced store comes back.</summary>
    public void RestoreStore() => StoreActions.RestoreStore();
    internal void DropKeptStore() => StoreActions.DropKeptStore();
    /// <summary>"Open game levels": the shipped catalogue becomes the level store (after a question over stored levels).</summary>
    public void OpenCatalogue() => StoreActions.OpenCatalogue();
    // ---------------------------------------------------------------- proofs and replays

    EditorShotReplay Replay => replay ??= new EditorShotReplay(this);
    EditorShotReplay? replay;

    internal void NoteProof(LevelProof proof) => Replay.NoteProof(proof);
    internal void KeepPendingProof() => Replay.KeepPendingProof();
    /// <summary>The proof the sidecar keeps for the level under edit as it stands, if any.</summary>
    public LevelProof? CurrentProof => Replay.CurrentProof;
    /// <summary>"Play solution": the last solve's shot, replayed in test mode at its release frame.</summary>
    public void PlaySolution() => Replay.PlaySolution();
    /// <summary>Plays a shot in test mode, started afresh from the placed arrangement.</summary>
    public void PlayShot(LevelProof shot) => Replay.PlayShot(shot);

    // ---------------------------------------------------------------- server panel buttons

    internal EditorServerPanel ServerPanel => serverPanel ??= new EditorServerPanel(this);
    EditorServerPanel? serverPanel;

    /// <summary>Uploads the level store, as the JSON writer writes it, under the upload name.</summary>
    public void UploadJson() => ServerPanel.UploadJson();
    /// <summary>The load panel's Load: the named server file (or name@N version) becomes the level store.</summary>
    public void LoadJSONParse() => ServerPanel.LoadJSONParse();
    /// <summary>The load panel's Delete: deletes the typed name after a question.</summary>
    public void DeleteFile() => ServerPanel.DeleteFile();
    public void ListVersions() => ServerPanel.ListVersions();
    /// <summary>The load panel's Names: lists the names on the server, a name taken into the server-file field by a click.</summary>
    public void ListNames() => ServerPanel.ListNames();
    public void RestoreVersion() => ServerPanel.RestoreVersion();
    internal void ShowVersions(IReadOnlyList<string> lines) => ServerPanel.ShowVersions(lines);
    SelectionOutlineView Outline => outline ??= new SelectionOutlineView(this);
    SelectionOutlineView? outline;

    void UpdateOutline() => Outline.UpdateOutline();

    // ---------------------------------------------------------------- session

    EditorSession Session => session ??= new EditorSession(this);
    EditorSession? session;

    void StartDesigner() => Session.StartDesigner();
    /// <summary>The restore offer's "Restore": the level left behind comes back.</summary>
    public void RestoreAutosave() => Session.RestoreAutosave();
    /// <summary>The test button: into test mode, or back to arranging.</summary>
    public void ToggleTest() => Session.ToggleTest();
    /// <summary>"Test again": the whole arrangement back as placed and a fresh test.</summary>
    public void TestAgain() => Session.TestAgain();
    /// <summary>Escape with nothing open: back to the title screen, after a question when there are unsaved changes.</summary>
    public void Leave() => Session.Leave();

    // ---------------------------------------------------------------- keyboard and text fields

    protected override void Update()
    {
        SolveState.Poll();
        Arrangement.Group.PollBox();
        var input = Runtime.Input;
        if (Runtime.Gui.HasFocus || input.Focused != null || input.KeysThisFrame.Count == 0 || LevelTitle is { EditEndedThisFrame: true }) return;
        const KeyModifiers ctrl = KeyModifiers.Control, shift = KeyModifiers.Shift;
        if (input.GetKeyDown(Key.Z, ctrl)) Undo();
        else if (input.GetKeyDown(Key.Z, ctrl | shift) || input.GetKeyDown(Key.Y, ctrl)) Redo();
        else if (input.GetKeyDown(Key.S, ctrl)) Save();
        else if (input.GetKeyDown(Key.Delete, KeyModifiers.None)) DeleteSelected();
        else if (input.GetKeyDown(Key.R, KeyModifiers.None) || input.GetKeyDown(Key.R, shift)) RotateSelected();
        else if (!TestMode && !Question.Open && Arrangement.HandleCopyAndNudge(input)) { }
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
        // A question dims the editor and takes every press: no field stays above it to be typed in.
        if (Question.Open) return;
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        // The three number fields stand where they always stood, but no taller than the room below them, so they are never cut off.
        float fh = MathF.Max(20, MathF.Min(100, h - h / 1.05f - 4));
        startLevel = gui.TextField(new Rect(w * 0.125f, h / 1.05f, 100, fh), startLevel, MaxFieldLength);
        endLevel = gui.TextField(new Rect(w / 2.6f, h / 1.05f, 100, fh), endLevel, MaxFieldLength);
        levelNo = gui.TextField(new Rect(w / 1.4f, h / 1.05f, 100, fh), levelNo, MaxFieldLength);
        // The name fields sit in the middle of their panel (at H / 1.9), wide enough for a name.
        // A question lies above the panels; their fields wait below it.
        if (selectJSON && !Question.Open) jsonName = gui.TextField(NameFieldRect(200, 50), jsonName, MaxFieldLength);
        if (uploaded && !Question.Open) MakeNameStringTF(200, 50);
        gui.Label(new Rect(w * 0.125f, h / 1.05f - 22, 100, 20), GameTexts.Get(Runtime, "editor_first_level"));
        gui.Label(new Rect(w / 2.6f, h / 1.05f - 22, 100, 20), GameTexts.Get(Runtime, "editor_end_level"));
        gui.Label(new Rect(MathF.Min(w / 1.4f, w - 122), h / 1.05f - 22, 120, 20), GameTexts.Get(Runtime, "editor_level_no"));
    }

    Rect NameFieldRect(float w, float h) => new(Runtime.Screen.Width / 2f - w / 2f, Runtime.Screen.Height / 1.9f, w, h);

    void MakeNameStringTF(int w, int h)
    {
        var gui = Runtime.Gui;
        stringToEdit = gui.TextField(NameFieldRect(w, h), stringToEdit, MaxFieldLength);
    }
}
