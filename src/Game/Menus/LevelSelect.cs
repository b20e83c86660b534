using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>Scene 2's controller: one button per level of the chosen category (thirty a category), each with its stars.</summary>
public sealed class LevelSelect : Component
{
    public const int LevelsPerCategory = 30;

    public Transform? scrollViewContent;
    public GameObject? levelButtonTemplate;
    public Button? levelButton;

    /// <summary>"Stars: N of 90" for the category shown (scene data).</summary>
    public TextGraphic? StarsEarnedText;

    public const string NextMarkName = "NextMark";

    /// <summary>The category chosen in the main menu; 0 until one is chosen (then category 1 is shown).</summary>
    public static int num { get => GameState.Current.CategoryNumber; set => GameState.Current.CategoryNumber = value; }

    public static LevelSelect? Instance => GameState.Current.LevelSelect;

    protected override void Start()
    {
        var state = GameState.Of(Runtime);
        if (state.LevelSelect == null) state.levelSelect = this;
        state.Home?.ReportActiveScene();
        GenerateButtons();
    }

    void GenerateButtons()
    {
        if (levelButtonTemplate == null) return;
        int category = GameState.Of(Runtime).CategoryNumber is >= 1 and var chosen ? chosen : 1;
        for (int n = (category - 1) * LevelsPerCategory + 1; n <= category * LevelsPerCategory; n++)
        {
            int level = n;
            var obj = Runtime.Instantiate(levelButtonTemplate);
            levelButton = obj.GetComponent<Button>();
            levelButton?.OnClick.AddListener(() => LevelSelectButton(level));
            var label = obj.GetComponentInChildren<RichText>(includeInactive: true);
            if (label != null) label.Text = level.ToString(CultureInfo.InvariantCulture);
            obj.Transform.SetParent(scrollViewContent);
            obj.Transform.LocalScale = Vector3.One;
            obj.Name = "Level" + level;
        }
        MarkProgress(category);
    }

    /// <summary>The stars earned in the category of the most it holds, and a mark on the level Continue plays (focused first).</summary>
    void MarkProgress(int category)
    {
        var home = HomeSceneScript.Instance;
        if (home == null) return;
        int first = (category - 1) * LevelsPerCategory + 1, last = Math.Min(category * LevelsPerCategory, Math.Max(home.LevelCount, first));
        int most = (last - first + 1) * HomeSceneScript.StarsPerLevel;
        if (StarsEarnedText != null)
            StarsEarnedText.Text = GameTexts.Format(Runtime, "levels_stars_earned", home.EarnedStars(first, last), most);
        // Before the first star the next level is the first one.
        int next = Math.Max(1, home.ContinueLevel(home.LevelCount));
        if (next < first || next > last || scrollViewContent?.Find("Level" + next.ToString(CultureInfo.InvariantCulture)) is not { } button) return;
        var mark = SceneKit.Element(Runtime, NextMarkName, button, new Vector2(0.5f, 1f), new Vector2(150, 52), new Vector2(0, 6), new Vector2(0.5f, 0.5f));
        var back = SceneKit.Picture(Runtime, mark, "Sprites/button_green", Color.White, new Vector4(20, 20, 20, 20));
        back.RaycastTarget = false;
        var text = SceneKit.TextChild<Text>(Runtime, mark.Transform, "Label", GameTexts.Get(Runtime, "levels_next_mark"), 34, Color.White);
        text.RaycastTarget = false;
        if (button.GameObject.GetComponent<Button>() is { } b) KeyboardFocus.MakeMain(b);
    }

    public void LevelSelectButton(int levelNumber)
    {
        GetComponent<AudioSource>()?.Play();
        PluginManager.Instance?.analytics.LogEvent("Level" + levelNumber.ToString(CultureInfo.InvariantCulture) + " Started");
        GameState.Of(Runtime).LevelNumber = levelNumber;
        PackPlay.Stop(Runtime);
        Runtime.LoadScene(PlayScene.Index);
    }

}
