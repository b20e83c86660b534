using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>Scene 0: the title screen with the play button and the way into the level editor.</summary>
public static class TitleScene
{
    public const int Index = 0;

    public static void Build(Runtime r)
    {
        PluginObject.Build(r);
        HomeControllerObject.Build(r);
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);

        var canvas = SceneKit.Canvas(r, "Canvas");
        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 0.72f), new Vector2(1000, 400), Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, title, "Sprites/logo").PreserveAspect = true;

        var sub = SceneKit.Element(r, "Subtitle", canvas.Transform, new Vector2(0.5f, 0.585f), new Vector2(1000, 90), Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, sub, "title_tagline", 56, SceneKit.Ink, bold: true);

        var play = SceneKit.Button(r, "PlayButton", canvas.Transform, new Vector2(0.5f, 0.4f), new Vector2(560, 190), Vector2.Zero, "title_play", "green", fontSize: 90);
        play.GameObject.AddComponent<PlayButton>();
        KeyboardFocus.MakeMain(play);
        SceneKit.Sound(r, play.GameObject, "button");

        // The top-right corner holds the settings gear (the top-left and the bottom edge belong to other entries).
        var gear = SceneKit.IconButton(r, "SettingsButton", canvas.Transform, new Vector2(1, 1), new Vector2(150, 150), new Vector2(-105, -105), "icon_settings",
            () => Overlays.ShowSettings(r));
        SceneKit.Sound(r, gear.GameObject, "button");

        SceneKit.Button(r, "EditorButton", canvas.Transform, new Vector2(0.5f, 0.29f), new Vector2(560, 150), Vector2.Zero, "title_editor", "blue",
            () => r.LoadScene(EditorScene.Index), fontSize: 60);

        // The promoted apps' icons along the bottom edge, below the editor button.
        var promotion = r.Create("PromotionSpot");
        var spot = promotion.AddComponent<PromotionSpot>();
        spot.canvas = canvas.GetComponent<Canvas>();
        spot.bottomPanel = true;

        BuildMoreMenu(r, canvas);
    }

    /// <summary>"MoreButton" in the top-left corner (the back button's place, hidden here) and its modal panel on a canvas of its own above the title.</summary>
    static void BuildMoreMenu(Runtime r, GameObject canvas)
    {
        var more = SceneKit.DialogCanvas(r, "MoreCanvas", sortOrder: 100).AddComponent<MoreMenu>();
        var button = SceneKit.Button(r, "MoreButton", canvas.Transform, new Vector2(0, 1), new Vector2(220, 130), new Vector2(140, -100), "more_title", "blue", more.Open, fontSize: 50);
        SceneKit.Sound(r, button.GameObject, "button");
        more.moreButton = button;

        var panelRoot = SceneKit.Stretch(r, "MorePanel", more.Transform);
        panelRoot.AddComponent<Image>().Color = new Color(0.08f, 0.04f, 0.02f, 0.65f);
        panelRoot.AddComponent<Button>().OnClick.AddListener(more.Close);
        // Escape closes the open panel, and only the panel (the title would ask to quit next).
        panelRoot.AddComponent<EscapeCloses>().Close = more.Close;
        var panel = SceneKit.Element(r, "Panel", panelRoot.Transform, new Vector2(0.5f, 0.5f), new Vector2(760, 800), Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var title = SceneKit.Element(r, "Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(600, 110), new Vector2(0, -100), new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, title, "more_title", 68, SceneKit.Ink, bold: true).RaycastTarget = false;
        SceneKit.IconButton(r, "MoreCloseButton", panel.Transform, new Vector2(1, 1), new Vector2(120, 120), new Vector2(-40, -40), "icon_close", more.Close);
        SceneKit.Button(r, "RateUsButton", panel.Transform, new Vector2(0.5f, 1), new Vector2(560, 150), new Vector2(0, -270), "more_rate_us", "green", more.RateUs, 60);
        SceneKit.Button(r, "FeedbackButton", panel.Transform, new Vector2(0.5f, 1), new Vector2(560, 150), new Vector2(0, -450), "more_feedback", "orange", more.Feedback, 60);
        SceneKit.Button(r, "MoreGamesButton", panel.Transform, new Vector2(0.5f, 1), new Vector2(560, 150), new Vector2(0, -630), "more_games", "blue", more.MoreGames, 60);
        more.panel = panelRoot;
        panelRoot.SetActive(false);
    }
}
