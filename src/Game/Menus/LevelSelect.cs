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
