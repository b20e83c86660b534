/*
 * Checks where layout groups put their children and how a size fitter resizes a group. Tests pin a
 * group to the screen's upper-left corner, fill it with panels, set the group's options, run
 * layout directly and compare screen rectangles. Y grows downwards in those rectangles. The
 * expected numbers follow from padding, spacing and child sizes, so a change to a default of the
 * groups can shift them.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Ui;

/// <summary>
/// Groups sit at the top-left corner of a 1080x1920 screen, where one canvas unit is one pixel,
/// so a child's screen rectangle reads directly as "from the group's left and top edges".
/// </summary>
public class LayoutGroupTests
{
    /// <summary>
    /// Anchor and pivot are both the upper-left corner, so a group that changes size grows right
    /// and down while its origin stays at (0, 0).
    /// </summary>
    static (Runtime R, GameObject Group) GroupAtTopLeft(Vector2 size)
    {
        var r = TestWorld.New();
        var canvas = TestWorld.Canvas(r);
        var group = TestWorld.Element(r, "Group", canvas, new Vector2(0, 1), size, Vector2.Zero, new Vector2(0, 1));
        return (r, group.GameObject);
    }

    /// <summary>
    /// The odd offset and pivot are there to be overruled: a group that kept a child's own
    /// position, or forgot its pivot when placing it, would miss the expected rectangles.
    /// </summary>
    static List<RectTransform> Children(Runtime r, GameObject group, int count, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < count; i++)
            list.Add(TestWorld.Panel(r, "Child" + i, group, new Vector2(0.5f, 0.5f), size, new Vector2(33, -44), new Vector2(0.3f, 0.7f)));
        return list;
    }

    /// <summary>
    /// Runs layout without stepping a frame, so a test can change an option or switch a child off
    /// and measure again at once.
    /// </summary>
    static Rect[] Laid(Runtime r, IEnumerable<RectTransform> children)
    {
        UiSystem.Of(r).LayoutNow();
        return children.Select(c => c.ScreenRect).ToArray();
    }

    /// <summary>
    /// Rectangles are paired by index, so children must be passed in the order in which they are
    /// expected to be placed.
    /// </summary>
    static void AssertRects(Rect[] expected, Rect[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) TestWorld.AssertRect(expected[i], actual[i]);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 30)]
    [InlineData(TextAnchor.MiddleCenter, 195, 215)]
    [InlineData(TextAnchor.LowerRight, 380, 400)]
    public void A_vertical_group_stacks_its_children_inside_the_padding_by_its_alignment(TextAnchor alignment, float left, float top)
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 600));
        var g = group.AddComponent<VerticalLayoutGroup>();
        // Left 10, right 20, top 30 and bottom 40 leave 470x530 inside. The children take 100 by 3
        // * 50 + 2 * 5 = 160, so 370 is spare each way. The middle adds half of it, giving 10 +
        // 185 = 195 and 30 + 185 = 215; the lower right adds it all, giving 380 and 400.
        g.Padding = new Padding(10, 20, 30, 40);
        g.Spacing = 5;
        g.ChildAlignment = alignment;
        g.ControlChildWidth = g.ControlChildHeight = g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        var kids = Children(r, group, 3, new Vector2(100, 50));

        AssertRects(new[]
        {
            new Rect(left, top, 100, 50),
            new Rect(left, top + 55, 100, 50),
            new Rect(left, top + 110, 100, 50),
        }, Laid(r, kids));
    }

    [Fact]
    public void By_default_a_horizontal_group_shares_its_width_and_fills_its_height_skipping_inactive_children()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 600));
        var g = group.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(10, 10, 0, 0);
        g.Spacing = 10;
        var kids = Children(r, group, 3, new Vector2(100, 50));

        // Padding and two gaps take 40 of the 500, and 460 / 3 = 153.333 for each child. The next
        // one starts 163.333 further right.
        AssertRects(new[]
        {
            new Rect(10, 0, 153.333f, 600),
            new Rect(173.333f, 0, 153.333f, 600),
            new Rect(336.667f, 0, 153.333f, 600),
        }, Laid(r, kids));

        // A switched-off child gives up both its share and its gap: (500 - 20 - 10) / 2 = 235, and
        // the second starts at 10 + 235 + 10 = 255.
        kids[1].GameObject.SetActive(false);
        AssertRects(new[] { new Rect(10, 0, 235, 600), new Rect(255, 0, 235, 600) }, Laid(r, new[] { kids[0], kids[2] }));
    }

    [Fact]
    public void Expanding_without_controlling_the_size_spreads_the_children_over_equal_slots()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(600, 200));
        var g = group.AddComponent<HorizontalLayoutGroup>();
        g.ControlChildWidth = g.ControlChildHeight = false;
        g.ChildAlignment = TextAnchor.MiddleCenter;
        var kids = Children(r, group, 3, new Vector2(100, 50));

        // Each slot is 600 / 3 = 200 wide. A child keeps its width of 100 and is centred in its
        // slot, so the first starts at 50, and (200 - 50) / 2 = 75 from the top.
        AssertRects(new[]
        {
            new Rect(50, 75, 100, 50),
            new Rect(250, 75, 100, 50),
            new Rect(450, 75, 100, 50),
        }, Laid(r, kids));
    }

    [Fact]
    public void Layout_elements_give_preferred_and_flexible_widths()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 600));
        var g = group.AddComponent<HorizontalLayoutGroup>();
        // With expansion on, the spare width wouldn't go to the flexible child alone.
        g.ChildForceExpandWidth = false;
        var kids = Children(r, group, 3, new Vector2(10, 10));
        kids[0].GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        kids[1].GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        kids[2].GameObject.AddComponent<LayoutElement>().PreferredWidth = 50;

        // The fixed children take 100 and 50, and the flexible one gets the remaining 350. Only
        // the width's expansion was turned off, so heights still fill the 600.
        AssertRects(new[]
        {
            new Rect(0, 0, 100, 600),
            new Rect(100, 0, 350, 600),
            new Rect(450, 0, 50, 600),
        }, Laid(r, kids));
    }

    [Fact]
    public void Short_of_room_children_shrink_from_preferred_towards_minimum_alike()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 100));
        var g = group.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        var kids = Children(r, group, 3, new Vector2(10, 10));
        foreach (var k in kids)
        {
            var e = k.GameObject.AddComponent<LayoutElement>();
            e.MinWidth = 100;
            e.PreferredWidth = 300;
        }
        // The preferred widths need 900 and the minimum widths 300, with 500 at hand. The 200
        // above the minimum is shared alike: 100 + 200 / 3 = 166.667, which puts the third child
        // at 333.333.
        var rects = Laid(r, kids);
        Assert.All(rects, rect => Assert.Equal(166.667f, rect.Width, 2));
        Assert.Equal(333.333f, rects[2].X, 2);
    }

    [Fact]
    public void Images_ask_for_their_sprite_size()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 600));
        var g = group.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        var kids = Children(r, group, 2, new Vector2(10, 10));
        kids[0].GetComponent<Image>()!.Sprite = new Sprite("a", Texture.Solid("a", 64, 32, Color.White));
        // At 50 pixels per unit the 20x40 texture asks for twice its pixels, 40x80, while the
        // first sprite, with the default value, asks for exactly 64x32.
        kids[1].GetComponent<Image>()!.Sprite = new Sprite("b", Texture.Solid("b", 20, 40, Color.White), pixelsPerUnit: 50);

        AssertRects(new[] { new Rect(0, 0, 64, 32), new Rect(64, 0, 40, 80) }, Laid(r, kids));
    }

    [Fact]
    public void A_grid_fills_rows_from_the_upper_left_in_fixed_columns_skipping_inactive_children()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 600));
        var g = group.AddComponent<GridLayoutGroup>();
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 20);
        g.Padding = new Padding(5, 0, 7, 0);
        var kids = Children(r, group, 8, new Vector2(30, 30));
        kids[1].GameObject.SetActive(false);
        var placed = kids.Where(k => k.GameObject.ActiveSelf).ToArray();

        // A cell's step is its size plus the spacing, 110 by 100, from the padding's corner (5,
        // 7). Integer division gives the row: the sixth active child, i = 5, is in column 2 of row
        // 1, at (225, 107). The seven active children fill the cells without a hole.
        var expected = Enumerable.Range(0, 7).Select(i => new Rect(5 + i % 3 * 110, 7 + i / 3 * 100, 100, 80)).ToArray();
        AssertRects(expected, Laid(r, placed));

        g.ChildAlignment = TextAnchor.UpperCenter;
        // The three columns take 320 of the 495 left by the padding. Half of the spare 175 is
        // 87.5, and the left padding of 5 makes 92.5.
        Assert.Equal(92.5f, Laid(r, placed)[0].X, 3);
    }

    [Fact]
    public void A_flexible_grid_takes_as_many_columns_as_fit_its_width()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(500, 600));
        var g = group.AddComponent<GridLayoutGroup>();
        g.Spacing = new Vector2(10, 10);
        var kids = Children(r, group, 5, new Vector2(30, 30));
        // Four cells of 100 with gaps of 10 need 430 and five would need 540, so four fit in 500.
        // The fourth child starts at 3 * 110 = 330 and the fifth opens the second row.
        var rects = Laid(r, kids);
        Assert.Equal(330, rects[3].X);
        Assert.Equal((0f, 110f), (rects[4].X, rects[4].Y));
        Assert.Equal((4, 2), g.CellCounts(5, 500));
        // Even a width smaller than one cell gives one column, so the children then stack in five
        // rows.
        Assert.Equal((1, 5), g.CellCounts(5, 50));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_grid_with_its_children()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(860, 100));
        var rt = group.GetComponent<RectTransform>()!;
        var g = group.AddComponent<GridLayoutGroup>();
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 4;
        g.CellSize = new Vector2(200, 200);
        g.Spacing = new Vector2(10, 10);
        g.Padding = Padding.All(10);
        group.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var kids = Children(r, group, 30, new Vector2(10, 10));

        Laid(r, kids);
        // Thirty children in four columns need eight rows, which with seven gaps and 20 of padding
        // make 1690. The width stays 860 because only the vertical fit is set.
        Assert.Equal(new Vector2(860, 20 + 8 * 200 + 7 * 10), rt.Size);
        // The last child, index 29, is in column 29 % 4 = 1 and row 29 / 4 = 7.
        Assert.Equal(new Rect(10 + 1 * 210, 10 + 7 * 210, 200, 200), kids[29].ScreenRect);

        // Four active children leave one row, so the group must shrink as well as grow: 200 + 20 =
        // 220.
        foreach (var k in kids.Skip(4)) k.GameObject.SetActive(false);
        Laid(r, kids);
        Assert.Equal(220, rt.Size.Y);
    }

    [Fact]
    public void A_content_size_fitter_on_a_vertical_group_sums_the_active_children()
    {
        var (r, group) = GroupAtTopLeft(new Vector2(400, 10));
        var rt = group.GetComponent<RectTransform>()!;
        // Stretched across the parent's height, the fitter must still end with the content's height.
        rt.AnchorMin = new Vector2(0, 0);
        var g = group.AddComponent<VerticalLayoutGroup>();
        // The group then leaves the heights alone, so each panel's own height goes into the sum.
        g.ControlChildHeight = false;
        g.Spacing = 10;
        g.Padding = new Padding(0, 0, 5, 5);
        var fitter = group.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 100, 200, 300, 50 };
        var kids = heights.Select((h, i) => TestWorld.Panel(r, "K" + i, group, new Vector2(0.5f, 0.5f), new Vector2(50, h))).ToList();
        kids[2].GameObject.SetActive(false);

        Laid(r, kids);
        // Padding 10, heights 100 + 200 + 50 = 350 and two gaps of 10 make 380; the inactive 300
        // adds neither height nor gap.
        Assert.Equal(10 + 350 + 20, rt.Size.Y);
        Assert.Equal(new Rect(0, 5 + 100 + 10 + 200 + 10, 400, 50), kids[3].ScreenRect);
    }
}
