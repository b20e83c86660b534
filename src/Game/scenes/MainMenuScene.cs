/*
 * Sets up the main menu's camera, board and canvas, with a heading and a SceneReporter on the
 * canvas; the builder itself adds no buttons, so any others come from elsewhere.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Scene 1: Main menu.</summary>
public static class MainMenuScene
{
    public const int Index = 1;

    public static void Build(Runtime r)
    {
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);
        var canvas = SceneKit.Canvas(r, "Canvas");
        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 0.8f), new Vector2(1000, 200), Vector2.Zero);
        SceneKit.Label<Text>(r, title, "Main menu", 110, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;
        canvas.AddComponent<SceneReporter>();
    }
}
