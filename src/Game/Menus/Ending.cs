using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Menus;

/// <summary>
/// What Next on the last level leads to. With a star on every level: "All N levels done", then
/// the summary (stars earned of the most, levels with three stars, the level editor, the
/// community's levels). Otherwise
/// how many levels are still without a star, and the first of them to play.
/// </summary>
public static class Ending
{
    public const string SummaryName = "SummaryPanel";
    public const string LevelsLeftName = "LevelsLeftPanel";

    /// <summary>The main menu's entry to the community's levels.</summary>
    public const string CommunityEntry = "CommunityButton";

    /// <summary>How long "All N levels done" shows before the summary.</summary>
    public const float AllDoneSeconds = 1.6f;

    /// <summary>Next was pressed on the last level of a catalogue of <paramref name="levels"/> levels.</summary>
    public static void AfterLastLevel(Runtime r, int levels)
    {
        var home = GameState.Of(r).Home;
        int withoutStar = home == null ? 0 : levels - home.LevelsWith(1, 1, levels);
        if (withoutStar <= 0)
        {
            ShortMessage.Show(r, GameTexts.Format(r, "ending_all_done", levels), AllDoneSeconds, () => ShowSummary(r, levels));
            return;
        }
        ShowLevelsLeft(r, withoutStar, home!.FirstLevelUnder(1, levels));
    }

    /// <summary>The summary of a finished catalogue; its buttons go to the level editor, level 1 or the main menu.</summary>
    public static void ShowSummary(Runtime r, int levels)
    {
        if (r.Find(SummaryName) != null) return;
        var home = GameState.Of(r).Home;
        int earned = home?.EarnedStars(1, levels) ?? 0;
        int three = home?.LevelsWith(HomeSceneScript.StarsPerLevel, 1, levels) ?? 0;
        var (root, panel) = Overlays.Dialog(r, SummaryName, GameTexts.Get(r, "ending_summary_title"), new Vector2(900, 1340),
            () => r.LoadScene(MainMenuScene.Index));
        Feel.EaseIn(panel);
        Line(r, panel, "StarsEarned", GameTexts.Format(r, "ending_stars_earned", earned, levels * HomeSceneScript.StarsPerLevel), -250, 62);
        Line(r, panel, "ThreeStarLevels", GameTexts.Format(r, "ending_three_star_levels", three, levels), -350, 52);
        Line(r, panel, "EditorInvite", GameTexts.Get(r, "ending_editor_invite"), -490, 46);
        SceneKit.Button(r, "SummaryEditorButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(660, 140), new Vector2(0, -650),
            GameTexts.Get(r, "ending_open_editor"), "blue", () => r.LoadScene(EditorScene.Index), fontSize: 58);
        // The community's levels: the main menu opens with its community panel.
        SceneKit.Button(r, "SummaryCommunityButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(660, 140), new Vector2(0, -810),
            GameTexts.Get(r, "community_button"), "orange", () =>
            {
                GameState.Of(r).MenuOpens = CommunityEntry;
                r.LoadScene(MainMenuScene.Index);
            }, fontSize: 58);
        var first = SceneKit.Button(r, "SummaryReplayButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(660, 140), new Vector2(0, -970),
            GameTexts.Get(r, "ending_play_level_one"), "green", () => PlayLevel(r, 1), fontSize: 58);
        SceneKit.Button(r, "SummaryMenuButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(660, 140), new Vector2(0, -1130),
            GameTexts.Get(r, "ending_main_menu"), "grey", () => r.LoadScene(MainMenuScene.Index), fontSize: 58);
        KeyboardFocus.MakeMain(first);
        Feel.Play(r, root, "win");
    }

    /// <summary>"N levels left without a star" and a button that plays the first of them.</summary>
    public static void ShowLevelsLeft(Runtime r, int left, int firstLevel)
    {
        if (r.Find(LevelsLeftName) != null) return;
        var (_, panel) = Overlays.Dialog(r, LevelsLeftName, GameTexts.Get(r, "ending_not_yet_title"), new Vector2(900, 760),
            () => r.LoadScene(LevelSelectScene.Index));
        Feel.EaseIn(panel);
        string text = left == 1
            ? GameTexts.Get(r, "ending_one_level_left")
            : GameTexts.Format(r, "ending_levels_left", left);
        Line(r, panel, "LevelsLeft", text, -260, 56);
        var play = SceneKit.Button(r, "PlayFirstLeftButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(660, 150), new Vector2(0, -430),
            GameTexts.Format(r, "ending_play_level", firstLevel), "green", () => PlayLevel(r, firstLevel), fontSize: 60);
        SceneKit.Button(r, "LevelsLeftLevelsButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(660, 140), new Vector2(0, -600),
            GameTexts.Get(r, "ending_levels"), "blue", () => r.LoadScene(LevelSelectScene.Index), fontSize: 58);
        KeyboardFocus.MakeMain(play);
    }

    static void PlayLevel(Runtime r, int level)
    {
        GameState.Of(r).LevelNumber = level;
        r.LoadScene(PlayScene.Index);
    }

    static void Line(Runtime r, GameObject panel, string name, string text, float y, float size)
    {
        var line = SceneKit.Element(r, name, panel.Transform, new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, y), new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, line, text, size, SceneKit.Ink, bold: true).RaycastTarget = false;
    }
}
