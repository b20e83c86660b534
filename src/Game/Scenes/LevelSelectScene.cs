/*
 * Lays out the camera, backdrop, canvas, heading and stars line, then hands the grid's content, a
 * button template and the stars text to a LevelSelect component. The category is read from the
 * static LevelSelect.num, which must be set before Build runs for the heading to match.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>Scene 2: thirty level buttons of the chosen category in a scrolling grid.</summary>
public static class LevelSelectScene
{
    public const int Index = 2;

    public static void Build(Runtime r)
    {
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);
        var canvas = SceneKit.Canvas(r, "Canvas");

        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(640, 130), new Vector2(0, -250), new Vector2(0.5f, 0.5f));
        int category = LevelSelect.num >= 1 ? LevelSelect.num : 1;
        // A number below 1 has become category 1 here. With thirty levels each, category 2 starts
        // at (2 - 1) * 30 + 1 = 31, and the heading gets 31 and 60.
        int first = (category - 1) * LevelSelect.LevelsPerCategory + 1;
        var heading = SceneKit.Label<Text>(r, title, "", 76, SceneKit.Cream, bold: true);
        heading.Shadow = SceneKit.Shadow;
        GameTexts.Show(heading, "levels_range", first.ToString(System.Globalization.CultureInfo.InvariantCulture), (first + LevelSelect.LevelsPerCategory - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Stars earned in the category, of the most it holds (the menu fills the numbers in).
        var earned = SceneKit.Element(r, "StarsEarned", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(760, 80), new Vector2(0, -345), new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, earned, "", 52, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;

        // The top inset of 400 clears the stars line, which ends 385 below the canvas top.
        var content = SceneKit.ScrollGrid(r, canvas.Transform, new Vector4(40, 40, 40, 400), new Vector2(180, 210), new Vector2(18, 26), 5, new Padding(0, 0, 48, 40));

        var controller = r.Create("LevelSelect");
        SceneKit.Sound(r, controller, "button");
        var select = controller.AddComponent<LevelSelect>();
        select.scrollViewContent = content;
        select.levelButtonTemplate = LevelButtonTemplate.Build(r);
        select.StarsEarnedText = earned.GetComponent<Text>();
    }
}
