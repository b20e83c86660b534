using System.Collections;
using Carrom.Engine;
using Carrom.Engine.Json;
using QorvinPlugin;

namespace Carrom.Game.Core;

/// <summary>
/// The home controller: the one game object that lives across all scenes. It provides the level
/// catalogue text, holds the score document and the stars total, owns the back button and the
/// stars panel (shown in scenes 1 to 3), and sizes the camera to the screen. A second controller
/// that a later load of the title screen brings hands its work to the registered one and switches
/// itself off.
/// </summary>
public sealed partial class HomeSceneScript : Component
{
    public const string CatalogueResource = "JSONText/carrom_json";

    public string carromJsonString = "";
    public string scoreJsonString = "";
    public int sceneNumber;
    public JsonObject scoreArray = new();
    TextAsset? jsonText;
    Camera? camera;
    float ht;
    int lastScreenW, lastScreenH;

    /// <summary>The back button (scene data).</summary>
    public Button? backButton;

    /// <summary>The stars panel (scene data); its first text shows the total.</summary>
    public Transform? TotalStarsPanel;

    TextGraphic? totalStarsCountText;

    public static HomeSceneScript? Instance => GameState.Current.Home;

    public Camera? Camera => camera;

    protected override void Awake() => Runtime.Time.TargetFrameRate = 60;

    protected override void Start()
    {
        var registered = GameState.Of(Runtime).Home;
        if (registered == null || registered == this) StartAsFirst();
        else StartAsLater(registered);
    }

    void StartAsFirst()
    {
        GameState.Of(Runtime).home = this;
        // Launch tracking: the first home controller of a run rolls the stored launches over.
        if (PluginManager.Instance is { } plugin) PlayerInfo.GetPlayerInfo(plugin);
        scoreArray = new JsonObject();
        totalStarsCountText = TotalStarsPanel?.GameObject.GetComponentInChildren<TextGraphic>(includeInactive: true);
        string stored = Runtime.Prefs.GetString(PrefKeys.CARROM_LEVELS);
        if (stored.Length > 0 && !(JsonParser.TryParse(stored, out var node, out var error) && node is JsonObject))
        {
            // A broken stored catalogue would give an empty board at every launch: keep it aside
            // and play the built-in one.
            string aside = Runtime.Prefs.KeepAside(PrefKeys.CARROM_LEVELS) ?? "";
            Runtime.Log.Error("The stored level catalogue could not be read (" + (error?.Message ?? "the top level is not an object")
                              + "); it is kept as " + aside + " and the built-in catalogue is played.");
            stored = "";
        }
        if (stored.Length == 0) StartRoutine(JsonParsing());
        else
        {
            carromJsonString = stored;
            AddLevelsScore();
        }
        GetSceneNumber();
        CountStars(0);
        CheckActiveScene();
        SetCameraOrthographicSize();
        GameSettings.Apply(Runtime);
        Runtime.KeepAlive(GameObject);
    }

    void StartAsLater(HomeSceneScript registered)
    {
        registered.GetSceneNumber();
        registered.CountStars(0);
        registered.CheckActiveScene();
        registered.SetCameraOrthographicSize();
        StartRoutine(registered.JsonParsing());
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Escape closes what lies on top (a dialog, a panel); else it is the back key where the
        // back button is shown, and on the title screen it asks whether to quit.
        // An open plugin dialog takes the key for itself.
        if (Runtime.Input.GetKeyDown(Key.Escape) && Runtime.FindFirst<IModalDialog>() == null)
        {
            // An open plugin dialog takes the key for itself.
            if (Runtime.FindFirst<IModalDialog>() != null) { }
            else if (EscapeCloses.CloseTopmost(Runtime)) { }
            else if (backButton != null && backButton.GameObject.ActiveInHierarchy) BackButton();
            else if (sceneNumber == 0) Overlays.AskToQuit(Runtime);
        }
        // A gamepad's Start opens the settings (and closes them again), on every screen but the editor's.
        if (Runtime.Input.GetKeyDown(Key.Menu) && sceneNumber != 4 && Runtime.FindFirst<IModalDialog>() == null)
        {
            if (Runtime.Find(Overlays.SettingsPanelName)?.GetComponent<EscapeCloses>() is { Close: { } close }) close();
            else Overlays.ShowSettings(Runtime);
        }
        // F11 (and Alt+Enter) switches full screen, kept for the next launch.
        if (Runtime.Input.GetKeyDown(Key.F11)) GameSettings.Toggle(Runtime, GameSettings.SETTING_FULL_SCREEN, false);
        if (Runtime.Screen.Width != lastScreenW || Runtime.Screen.Height != lastScreenH)
            SetCameraOrthographicSize();
        CountUp();
        // Keys, the window's size and a count-up of the stars are all it watches.
        if (ShownStars == StarsCount) Sleep(WakeOn.Keys | WakeOn.Screen);
    }

    public void GetSceneNumber() => sceneNumber = Runtime.ActiveScene.BuildIndex;

    /// <summary>What every scene object reports when it starts: the active scene, then the panels and the camera for it.</summary>
    public void ReportActiveScene()
    {
        GetSceneNumber();
        CheckActiveScene();
        SetCameraOrthographicSize();
    }

    /// <summary>Shows the back button and the stars panel in scenes 1 to 3, hides them in 0 and 4.</summary>
    public void CheckActiveScene()
    {
        bool flag = sceneNumber != 0 && sceneNumber != 4;
        SetActiveObjects(flag, backButton?.GameObject, TotalStarsPanel?.GameObject);
    }

    /// <summary>Switches each object on or off, in order; missing ones are skipped.</summary>
    public void SetActiveObjects(bool flag, params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(flag);
    }

    /// <summary>One object on or off (skipped when missing), without the array of the list form: the striker calls it every frame it moves.</summary>
    public void SetActiveObjects(bool flag, GameObject? obj) => obj?.SetActive(flag);

    /// <summary>Half the visible height of a 9:16 screen, the shape levels are laid out for.</summary>
    public const float PortraitOrthographicSize = 13.1072f;

    /// <summary>
    /// Sizes the main camera so that the visible width is 14.7456 world units on a screen as tall as
    /// 9:16 or taller; a wider screen shows the whole portrait height (and more width) instead, so the
    /// board is always wholly in view.
    /// </summary>
    public void SetCameraOrthographicSize()
    {
        camera = Camera.Main(Runtime);
        lastScreenW = Runtime.Screen.Width;
        lastScreenH = Runtime.Screen.Height;
        ht = (float)Runtime.Screen.Height * 10.24f / (float)Runtime.Screen.Width;
        // The editor fits its camera to the room its bars leave (EditorLayout): a piece of it starting
        // mid-frame must not put the play size back for the rest of that frame, where a press would be
        // read on another spot of the board.
        if (camera != null && Runtime.ActiveScene.BuildIndex != EditorScene.Index) camera.OrthographicSize = MathF.Max(ht * 0.72f, PortraitOrthographicSize);
    }

    /// <summary>The click handler of the back button: play → level select → main menu → title.</summary>
    public void BackButton()
    {
        if (sceneNumber <= 0) return;
        if (sceneNumber == 3 && PackPlay.IsPlaying(Runtime))
        {
            // A pack's level is not in the level select: back goes to the menu it was started from.
            PackPlay.Stop(Runtime);
            LoadScene(MainMenuScene.Index);
            return;
        }
        if (sceneNumber == 3) PluginManager.Instance?.analytics.LogEvent("Pressed back from " + GameManager.LevelName);
        LoadScene(sceneNumber - 1);
    }

    public void LoadScene(int i) => Runtime.LoadScene(i);

    /// <summary>Loads the built-in catalogue, stores it, and creates or loads the score document.</summary>
    public IEnumerator JsonParsing()
    {
        jsonText = Runtime.Resources.LoadText(CatalogueResource);
        if (jsonText == null)
        {
            // Without the built-in catalogue the stored copy is all there is: keep it and play it.
            carromJsonString = Runtime.Prefs.GetString(PrefKeys.CARROM_LEVELS);
            Runtime.Log.Error("The built-in level catalogue " + CatalogueResource + " is missing; "
                              + (carromJsonString.Length > 0 ? "the stored copy is kept and played." : "there are no levels."));
        }
        else
        {
            carromJsonString = jsonText.Text;
            Runtime.Prefs.SetString(PrefKeys.CARROM_LEVELS, carromJsonString);
        }
        Runtime.Log.Info(carromJsonString + " ---- ");
        AddLevelsScore();
        yield return null;
    }
}
