using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>
/// Scene 1's controller: the first panel with its two entries (levels and shop), the category
/// panel and the shop panel with the close button they share. When the scene starts it fills the
/// shop with one button per striker (from the sixth on dimmed and switched off) and the category
/// panel with two category buttons (only the first can be pressed).
/// </summary>
public sealed class MainMenu : Component
{
    public const int EnabledStrikers = 5;

    public Transform? shopScrollViewContent;
    public RectTransform? levelContent;
    public Transform? closeBtn;
    public Transform? levelsCategoryPanel;
    public Transform? shopPanel;
    public Transform? LevelsAndShopPanel;
    public GameObject? strikerButtonTemplate;
    public GameObject? levelsCategoryTemplate;
    public Button? LevelsObject;
    public int num;
    public List<string> noOfStars = new();
    public List<Sprite?> strikerSprites = new();
    public Button? strikerButton;
    Vector3 one;
    AudioSource? audioSource;

    protected override void Start()
    {
        HomeSceneScript.Instance?.ReportActiveScene();
        one = Vector3.One;
        audioSource = GetComponent<AudioSource>();
        // Escape closes an open panel (the close button shows only then); on the first panel the back button takes it.
        if (closeBtn != null) closeBtn.GameObject.AddComponent<EscapeCloses>().Close = Close;
        GenerateStrikerButtons();
        GenerateCategoryButtons();
        SetUpContinue();
        ArrangeEntries();
        // An entry asked for on the way here (the ending's community invitation) opens at once.
        var state = GameState.Of(Runtime);
        if (state.MenuOpens is { } entry)
        {
            state.MenuOpens = null;
            LevelsAndShopPanel?.Find(entry)?.GameObject.GetComponent<Button>()?.OnClick.Invoke(Runtime.Log);
        }
    }

    public const string ContinueButtonName = "ContinueButton";

    /// <summary>The level Continue plays; 0 when the menu shows no Continue (no star yet).</summary>
    public int ContinueLevel { get; private set; }

    /// <summary>
    /// "Continue: level N" (the first level without three stars) leads the first panel once the
    /// player has a star, and the focus starts on it; before that the focus starts on Levels.
    /// </summary>
    void SetUpContinue()
    {
        var home = HomeSceneScript.Instance;
        var button = LevelsAndShopPanel?.Find(ContinueButtonName)?.GameObject.GetComponent<Button>();
        ContinueLevel = home?.ContinueLevel(home.LevelCount) ?? 0;
        if (button != null)
        {
            button.GameObject.SetActive(ContinueLevel > 0);
            if (button.Transform.Find("Label")?.GameObject.GetComponent<TextGraphic>() is { } label)
                GameTexts.Show(label, "menu_continue", ContinueLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var main = ContinueLevel > 0 ? button : LevelsAndShopPanel?.Find("LevelsButton")?.GameObject.GetComponent<Button>();
        if (main != null) KeyboardFocus.MakeMain(main);
    }

    /// <summary>The click of "ContinueButton": plays <see cref="ContinueLevel"/>.</summary>
    public void Continue()
    {
        if (ContinueLevel < 1) return;
        PlayButtonAudio();
        var state = GameState.Of(Runtime);
        state.CategoryNumber = (ContinueLevel - 1) / LevelSelect.LevelsPerCategory + 1;
        PluginManager.Instance?.analytics.LogEvent("Level" + ContinueLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Started");
        state.LevelNumber = ContinueLevel;
        PackPlay.Stop(Runtime);
        Runtime.LoadScene(PlayScene.Index);
    }

    /// <summary>Top and bottom of the band the first panel's entries share (reference units from the panel's centre), and their height.</summary>
    const float EntriesTop = 415, EntriesBottom = -625, EntryHeight = 230, EntryStep = 300;

    /// <summary>
    /// Stacks the shown entries of the first panel (Continue first, the rest in their built
    /// order, top to bottom) evenly in the band under the logo; entries shrink when many share it.
    /// </summary>
    internal void ArrangeEntries()
    {
        if (LevelsAndShopPanel == null) return;
        var entries = new List<RectTransform>();
        foreach (var child in LevelsAndShopPanel.Children)
            if (child.GameObject.ActiveSelf && IsEntry(child) && child.GameObject.GetComponent<RectTransform>() is { } rt)
                entries.Add(rt);
        if (entries.Count == 0) return;
        entries.Sort((a, b) => (b.GameObject.Name == ContinueButtonName).CompareTo(a.GameObject.Name == ContinueButtonName) is var c && c != 0 ? c : b.AnchoredPosition.Y.CompareTo(a.AnchoredPosition.Y));
        float room = EntriesTop - EntriesBottom - EntryHeight;
        float step = entries.Count > 1 ? MathF.Min(EntryStep, room / (entries.Count - 1)) : 0;
        float height = MathF.Min(EntryHeight, step > 0 ? step - 24 : EntryHeight);
        float centre = (EntriesTop + EntriesBottom) / 2;
        float first = centre + step * (entries.Count - 1) / 2;
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].AnchoredPosition = new Vector2(entries[i].AnchoredPosition.X, first - i * step);
            entries[i].SizeDelta = new Vector2(entries[i].SizeDelta.X, height);
            if (entries[i].GameObject.GetComponent<Button>() == null && entries[i].Transform.GetChild(0).GameObject.GetComponent<RectTransform>() is { } inner)
                inner.SizeDelta = new Vector2(inner.SizeDelta.X, height);
        }
    }

    // An entry is a button, or a holder of one (the daily puzzle's, which carries its calendar button too).
    static bool IsEntry(Transform t) =>
        t.GameObject.GetComponent<Button>() != null || (t.ChildCount == 1 && t.GetChild(0).GameObject.GetComponent<Button>() != null);

    protected override void LateUpdate()
    {
        // The category buttons start when their panel first opens, and their start step shows
        // the home back button again; while a panel is open it stays hidden.
        if (closeBtn != null && closeBtn.GameObject.ActiveSelf && BackButtonObject is { ActiveSelf: true } back) back.SetActive(false);
        // The promoted app's thumbnail (made once its picture has arrived) shows only beside the
        // first panel: the category and shop panels reach its corner.
        if (LevelsAndShopPanel?.Parent?.Find(PromotionThumbName)?.GameObject is { } thumb && thumb.ActiveSelf != LevelsAndShopPanel.GameObject.ActiveSelf)
            thumb.SetActive(LevelsAndShopPanel.GameObject.ActiveSelf);
    }

    const string PromotionThumbName = "MoreApps";

    void GenerateStrikerButtons()
    {
        if (strikerButtonTemplate == null) return;
        for (int i = 0; i < num; i++)
        {
            var obj = Runtime.Instantiate(strikerButtonTemplate);
            strikerButton = obj.GetComponent<Button>();
            var image = obj.GetComponent<Image>();
            if (image != null) image.Sprite = i < strikerSprites.Count ? strikerSprites[i] : null;
            var label = obj.GetComponentInChildren<RichText>(includeInactive: true);
            // A price that is not a number is an id of the table ("shop_free"), shown in the player's language.
            if (label != null) label.Text = i < noOfStars.Count ? GameTexts.Get(Runtime, noOfStars[i]) : "";
            obj.Transform.SetParent(shopScrollViewContent);
            if (i >= EnabledStrikers)
            {
                if (image != null) image.Color = image.Color.WithAlpha(0.3f);
                if (strikerButton != null) strikerButton.Enabled = false;
            }
            obj.Transform.LocalScale = one;
            obj.Name = "Striker" + (i + 1);
        }
    }

    void GenerateCategoryButtons()
    {
        if (levelsCategoryTemplate == null) return;
        for (int category = 1; category <= 2; category++)
        {
            var obj = Runtime.Instantiate(levelsCategoryTemplate);
            LevelsObject = obj.GetComponent<Button>();
            obj.Transform.SetParent(levelContent?.Transform);
            var number = obj.GetComponentInChildren<Text>(includeInactive: true);
            if (number != null) number.Text = category.ToString(System.Globalization.CultureInfo.InvariantCulture);
            obj.Transform.LocalScale = one;
            var label = obj.GetComponentInChildren<RichText>(includeInactive: true);
            if (category == 1)
            {
                int last = 30 * category, first = last - 29;
                if (label != null) label.Text = first + " - " + last;
            }
            else
            {
                if (label != null) label.Text = "31 - 100";
                // Presentation only: a lock and "Coming soon" say why it cannot be pressed.
                obj.Transform.Find("Lock")?.GameObject.SetActive(true);
                var image = obj.GetComponent<Image>();
                if (image != null) image.Color = image.Color.WithAlpha(0.3f);
                if (LevelsObject != null) LevelsObject.Enabled = false;
            }
            obj.Name = "Category" + category;
            if (category == 1 && LevelsObject != null) KeyboardFocus.MakeMain(LevelsObject);
            if (levelContent != null) levelContent.AnchoredPosition = new Vector2(-230.5f, 0);
        }
    }

    GameObject? BackButtonObject => HomeSceneScript.Instance?.backButton?.GameObject;

    public void OpenLevelsCategory()
    {
        var home = HomeSceneScript.Instance;
        home?.SetActiveObjects(false, LevelsAndShopPanel?.GameObject, shopPanel?.GameObject, BackButtonObject);
        home?.SetActiveObjects(true, levelsCategoryPanel?.GameObject, closeBtn?.GameObject);
    }

    public void OpenShopCategory()
    {
        var home = HomeSceneScript.Instance;
        home?.SetActiveObjects(false, LevelsAndShopPanel?.GameObject, levelsCategoryPanel?.GameObject, BackButtonObject);
        home?.SetActiveObjects(true, shopPanel?.GameObject, closeBtn?.GameObject);
    }

    /// <summary>The community list's panel (scene data), closed by the close button like the others.</summary>
    public GameObject? CommunityPanel;

    /// <summary>Shows one panel with the close button in place of the first panel, as the levels and shop entries do.</summary>
    public void ShowOnly(GameObject? panel)
    {
        var home = HomeSceneScript.Instance;
        home?.SetActiveObjects(false, LevelsAndShopPanel?.GameObject, levelsCategoryPanel?.GameObject, shopPanel?.GameObject, BackButtonObject);
        home?.SetActiveObjects(true, panel, closeBtn?.GameObject);
    }

    public void Close()
    {
        var home = HomeSceneScript.Instance;
        home?.SetActiveObjects(false, CommunityPanel);
        home?.SetActiveObjects(false, shopPanel?.GameObject, levelsCategoryPanel?.GameObject, closeBtn?.GameObject);
        home?.SetActiveObjects(true, LevelsAndShopPanel?.GameObject, BackButtonObject);
    }

    public void PlayButtonAudio() => audioSource?.Play();

    public void LevelsAndShopAnalytics(string str) => PluginManager.Instance?.analytics.LogEvent(str + " Opened");
}
