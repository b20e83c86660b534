/*
 * Turns a press on a category button into the stored number from which the level select scene
 * builds its buttons.
 */
using System.Globalization;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>A level-category button: hands its category number to the level select and opens it.</summary>
public sealed class LevelsCategoryButton : GameManager
{
    public void GoToLevelSelectScene()
    {
        string label = GetComponentInChildren<RichText>(includeInactive: true)?.Text ?? "";
        PluginManager.Instance?.analytics.LogEvent("Levels Category " + label + " Started");
        string number = GetComponentInChildren<Text>(includeInactive: true)?.Text ?? "";
        // Text that does not parse leaves the earlier category in place, and the scene still
        // opens; a stored 0 shows category 1.
        if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) LevelSelect.num = n;
        else Runtime.Log.Info("error");
        Runtime.LoadScene(LevelSelectScene.Index);
    }
}
