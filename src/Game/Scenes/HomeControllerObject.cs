/*
 * Builds a "HomeController" root that carries the home script, keyboard focus and scene fade, and
 * returns the script. The canvas and the music object are created as children of that root, so
 * they share its lifetime. The back button and the stars panel reach the script through its
 * fields, and clicks reach it through a listener on the button.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>The home controller's object: the controller, the back button and the stars panel, which all live across scene loads.</summary>
public static class HomeControllerObject
{
    public static HomeSceneScript Build(Runtime r)
    {
        var root = r.Create("HomeController");
        var home = root.AddComponent<HomeSceneScript>();
        root.AddComponent<KeyboardFocus>();
        root.AddComponent<SceneFade>();

        var canvas = SceneKit.Canvas(r, "HomeCanvas", sortOrder: 50, parent: root.Transform);

        var back = SceneKit.IconButton(r, "BackButton", canvas.Transform, new Vector2(0, 1), new Vector2(150, 150), new Vector2(105, -105), "icon_back");
        back.OnClick.AddListener(home.BackButton);
        SceneKit.Sound(r, back.GameObject, "button", 0.8f);
        // The audio source is looked up at click time, and the null check leaves a click silent if
        // there is none.
        back.OnClick.AddListener(() => back.GetComponent<AudioSource>()?.Play());
        home.backButton = back;

        var panel = SceneKit.Element(r, "TotalStarsPanel", canvas.Transform, new Vector2(1, 1), new Vector2(300, 130), new Vector2(-180, -105), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder).RaycastTarget = false;
        var icon = SceneKit.Element(r, "StarIcon", panel.Transform, new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(75, 0), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, icon, "Sprites/star_full").RaycastTarget = false;
        // The icon spans 25 to 125 of the panel's 300 units, so the count, pivoted on its left
        // edge, starts at 125 and ends at 295, just inside the panel.
        var count = SceneKit.Element(r, "StarsCount", panel.Transform, new Vector2(0, 0.5f), new Vector2(170, 110), new Vector2(125, 0), new Vector2(0, 0.5f));
        SceneKit.Label<Text>(r, count, "0", 64, SceneKit.Ink, bold: true, TextAnchor.MiddleCenter);
        home.TotalStarsPanel = panel.Transform;
        // In a wide window the stars stand beside the board (or the menu's column), not in the far corner.
        BesideBoard.Place(panel, 1, 140);

        var music = r.Create("Music", root.Transform);
        var src = SceneKit.Sound(r, music, "music_loop", 0.35f);
        src.Loop = true;
        src.IsMusic = true;
        src.PlayOnAwake = true;
        music.AddComponent<Music>().clips = new[] { src.Clip };
        return home;
    }
}
