/*
 * Builds the first screen in two stages: the plugin and home controller objects, then the camera,
 * the board and a canvas with the logo, the slogan and three buttons. The editor and settings
 * buttons carry their action as a lambda, while the play button gets a PlayButton component
 * instead.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Scene 0: the title screen with the play button and the way into the level editor.</summary>
public static class TitleScene
{
    public const int Index = 0;

    public static void Build(Runtime r)
    {
        // Keep this call first: the plugin's object has to be the first one created in the scene.
        PluginObject.Build(r);
        HomeControllerObject.Build(r);
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);

        var canvas = SceneKit.Canvas(r, "Canvas");
        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 0.72f), new Vector2(1000, 400), Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, title, "Sprites/logo").PreserveAspect = true;

        var sub = SceneKit.Element(r, "Subtitle", canvas.Transform, new Vector2(0.5f, 0.585f), new Vector2(1000, 90), Vector2.Zero, new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, sub, "Flick. Bank. Land on the rings.", 56, SceneKit.Ink, bold: true);

        var play = SceneKit.Button(r, "PlayButton", canvas.Transform, new Vector2(0.5f, 0.4f), new Vector2(560, 190), Vector2.Zero, "Play", "green", fontSize: 90);
        // No click action was passed to the button above, so the play button's behaviour rests on
        // this component.
        play.GameObject.AddComponent<PlayButton>();
        SceneKit.Sound(r, play.GameObject, "button");

        // The top-right corner holds the settings gear (the top-left and the bottom edge belong to other entries).
        var gear = SceneKit.IconButton(r, "SettingsButton", canvas.Transform, new Vector2(1, 1), new Vector2(150, 150), new Vector2(-105, -105), "icon_settings",
            () => Overlays.ShowSettings(r));
        SceneKit.Sound(r, gear.GameObject, "button");

        // Anchored at 0.29 of the height, below the play button at 0.4, so that the two stay apart
        // vertically.
        SceneKit.Button(r, "EditorButton", canvas.Transform, new Vector2(0.5f, 0.29f), new Vector2(560, 150), Vector2.Zero, "Level Editor", "blue",
            () => r.LoadScene(EditorScene.Index), fontSize: 60);
    }
}
