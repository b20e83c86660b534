/*
 * Builds a plain notice screen: a camera, the board behind it, and one canvas holding a heading, a
 * line of text and a button that loads the title scene. Nothing is kept after Build returns except
 * the runtime, which the button's lambda captures for its later click.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Scene 4: Level editor.</summary>
public static class EditorScene
{
    /// <summary>
    /// The number given to r.LoadScene to open this scene, as the title screen's editor button
    /// does.
    /// </summary>
    public const int Index = 4;

    public static void Build(Runtime r)
    {
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);
        var canvas = SceneKit.Canvas(r, "Canvas");
        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 0.8f), new Vector2(1000, 200), Vector2.Zero);
        SceneKit.Label<Text>(r, title, "Level editor", 110, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;
        canvas.AddComponent<SceneReporter>();
        var note = SceneKit.Element(r, "Note", canvas.Transform, new Vector2(0.5f, 0.6f), new Vector2(900, 200), Vector2.Zero);
        SceneKit.Label<Text>(r, note, "The level editor is on its way.", 56, SceneKit.Ink, bold: true);
        // The home back button is hidden here, so the scene brings its own way back.
        SceneKit.Button(r, "TitleButton", canvas.Transform, new Vector2(0.5f, 0.4f), new Vector2(560, 160), Vector2.Zero, "Back to title", "orange",
            () => r.LoadScene(TitleScene.Index), fontSize: 60);
    }
}
