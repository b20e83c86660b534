/*
 * Fills the level selection scene with buttons and starts the level that is pressed. Start
 * registers the instance, reports the scene and creates the buttons for the category in the static
 * num, which must therefore be set before the scene loads. A press passes its level on through the
 * static GameManager.levelNumber, which survives the load of the play scene.
 */
using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game;

/// <summary>Scene 2's controller: one button per level of the chosen category (thirty a category), each with its stars.</summary>
public sealed class LevelSelect : Component
{
    public const int LevelsPerCategory = 30;

    static LevelSelect? instance;

    public Transform? scrollViewContent;
    public GameObject? levelButtonTemplate;
    public Button? levelButton;

    /// <summary>The category chosen in the main menu; 0 until one is chosen (then category 1 is shown).</summary>
    public static int num;

    public static LevelSelect? Instance => IsAlive(instance) ? instance : null;

    protected override void Start()
    {
        // A live earlier instance keeps its place; a destroyed one is replaced.
        if (!IsAlive(instance)) instance = this;
        HomeSceneScript.Instance?.ReportActiveScene();
        GenerateButtons();
    }

    void GenerateButtons()
    {
        if (levelButtonTemplate == null) return;
        // Categories count from 1, so category 2 gives levels 31 to 60.
        int category = num >= 1 ? num : 1;
        for (int n = (category - 1) * LevelsPerCategory + 1; n <= category * LevelsPerCategory; n++)
        {
            // The listener needs its own copy: the loop variable is shared, so in category 1 every
            // button would otherwise pass 31.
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
        // Set before the load is requested, so the play scene finds the chosen level.
        GameManager.levelNumber = levelNumber;
        Runtime.LoadScene(PlayScene.Index);
    }

    internal static void ResetForTests()
    {
        instance = null;
        num = 0;
    }
}
