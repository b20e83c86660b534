/*
 * Builds the level selection screen: a masked viewport scrolls a grid of cells up and down, and a
 * LevelSelect component receives the grid's transform and a button template to work with. The
 * chosen category arrives through the static LevelSelect.num, which is read once per Build and
 * here decides only the heading.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>Scene 2: thirty level buttons of the chosen category in a scrolling grid.</summary>
public static class LevelSelectScene
{
    public const int Index = 2;

    public static void Build(Runtime r)
    {
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);
        var canvas = SceneKit.Canvas(r, "Canvas");

        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(640, 140), new Vector2(0, -105));
        // A value below 1 falls back to the first category; no upper bound is checked here.
        int category = LevelSelect.num >= 1 ? LevelSelect.num : 1;
        // With 30 levels to a category, category 3 starts at 2 * 30 + 1 = 61 and the heading reads
        // "Levels 61 - 90".
        int first = (category - 1) * LevelSelect.LevelsPerCategory + 1;
        SceneKit.Label<Text>(r, title, "Levels " + first + " - " + (first + LevelSelect.LevelsPerCategory - 1), 76, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;

        var viewport = SceneKit.Stretch(r, "Viewport", canvas.Transform);
        viewport.GetComponent<RectTransform>()!.Stretch(40, 60, 40, 220);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>().Color = Color.Clear;
        var content = r.Create("Content", viewport.Transform);
        var rt = content.AddComponent<RectTransform>();
        // Anchors and pivot on the top edge keep the first row in place while the content grows
        // downwards; a width delta of 0 makes it as wide as the viewport.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 210);
        grid.Spacing = new Vector2(18, 26);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five cells of 180 and four gaps of 18 make a row 972 units wide.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, 20, 40);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Horizontal = false;

        var controller = r.Create("LevelSelect");
        SceneKit.Sound(r, controller, "button");
        var select = controller.AddComponent<LevelSelect>();
        select.scrollViewContent = content.Transform;
        select.levelButtonTemplate = LevelButtonTemplate.Build(r);
    }
}
