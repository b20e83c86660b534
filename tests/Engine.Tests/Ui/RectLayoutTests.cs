/*
 * Checks the UI layout maths through real canvases and elements built by the TestWorld helpers.
 * Element rectangles are compared in screen pixels with hand-worked numbers, canvases are checked
 * for scale factor and size, and hit tests and the draw list are read from the UiSystem of the
 * same runtime. Layout has to be brought up to date before a rectangle is read, so the placement
 * theory calls EnsureLayout first. Canvas coordinates run up from the bottom-left corner, while
 * screen coordinates run down from the top-left.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Ui;

public class RectLayoutTests
{
    // Screen rectangles (pixels, y down) worked out by hand from the reference resolution
    // 1080x1920 with a half-way width/height match: the scale is 1, 0.5 and sqrt(1.25).
    public static TheoryData<int, int, string, Rect> Cases => new()
    {
        { 1080, 1920, "centre", new Rect(440, 910, 200, 100) },
        { 540, 960, "centre", new Rect(220, 455, 100, 50) },
        { 1080, 2400, "centre", new Rect(428.197f, 1144.098f, 223.607f, 111.803f) },
        { 1080, 1920, "top-right", new Rect(960, 30, 100, 50) },
        { 540, 960, "top-right", new Rect(480, 15, 50, 25) },
        { 1080, 2400, "top-right", new Rect(945.836f, 33.541f, 111.803f, 55.902f) },
        { 1080, 1920, "stretch", new Rect(10, 40, 1040, 1860) },
        { 540, 960, "stretch", new Rect(5, 20, 520, 930) },
        { 1080, 2400, "stretch", new Rect(11.180f, 44.721f, 1035.279f, 2332.918f) },
        { 1080, 1920, "nested", new Rect(400, 1510, 100, 100) },
        { 540, 960, "nested", new Rect(200, 755, 50, 50) },
        { 1080, 2400, "nested", new Rect(447.214f, 1941.606f, 111.803f, 111.803f) },
        { 1080, 1920, "scaled", new Rect(440, 860, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_size_and_position_place_the_rectangle_on_screen(int width, int height, string shape, Rect expected)
    {
        var r = TestWorld.New(width, height);
        var canvas = TestWorld.Canvas(r);
        // The expected rectangles were worked out with the blended scale (1080 × 2400: 1.118).
        canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        RectTransform rt;
        switch (shape)
        {
            case "centre":
                rt = TestWorld.Panel(r, "E", canvas, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
                break;
            case "top-right":
                // No pivot is passed, and the expected numbers show it falling back to the anchor
                // point. The element's own top-right corner therefore sits 20 left of and 30 below
                // the screen corner: right edge 1080 - 20 = 1060, left edge 1060 - 100 = 960, top
                // 30.
                rt = TestWorld.Panel(r, "E", canvas, Vector2.One, new Vector2(100, 50), new Vector2(-20, -30));
                break;
            case "stretch":
                // The four values are insets from the parent's edges, so the size follows from the
                // screen: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860 high, with the top
                // edge at 40.
                rt = TestWorld.Element(r, "E", canvas, Vector2.Zero, Vector2.Zero).Stretch(left: 10, bottom: 20, right: 30, top: 40);
                break;
            case "nested":
                // The panel covers x 50..450 and y 60..360 measured upwards. The child is centred
                // on the panel's top-right corner (450, 360), so it spans x 400..500 and reaches
                // up to 410, which is 1920 - 410 = 1510 down the screen.
                var panel = TestWorld.Element(r, "Panel", canvas, Vector2.Zero, new Vector2(400, 300), new Vector2(50, 60));
                rt = TestWorld.Panel(r, "E", panel.GameObject, Vector2.One, new Vector2(100, 100), Vector2.Zero, new Vector2(0.5f, 0.5f));
                break;
            default:
                rt = TestWorld.Panel(r, "E", canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
                // Scaling works around the pivot, here the centre, so the 100x100 element grows
                // evenly to 200x200 and its left edge moves from 490 to 440.
                rt.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
        }
        UiSystem.Of(r).EnsureLayout();
        TestWorld.AssertRect(expected, rt.ScreenRect);
        // An Image must draw over the same rectangle as its transform; shapes without an Image
        // skip this check.
        if (rt.GetComponent<Image>() is { } image) TestWorld.AssertRect(expected, image.ScreenRect);
    }

    [Fact]
    public void The_canvas_is_the_reference_resolution_blended_to_the_screen_shape()
    {
        var r = TestWorld.New(1080, 2400);
        var canvas = TestWorld.Canvas(r).GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        // The width ratio is 1 and the height ratio 2400 / 1920 = 1.25; their half-way blend is
        // the geometric mean, sqrt(1.25). Dividing the screen by it gives a canvas of about 965.98
        // x 2146.63 units.
        Assert.Equal(1.118034f, canvas.ScaleFactor, 5);
        Assert.InRange(canvas.Size.X, 965.96f, 965.99f);
        Assert.InRange(canvas.Size.Y, 2146.60f, 2146.64f);
        // The canvas origin is the bottom-left corner, which is the largest y on a screen that
        // counts downwards.
        Assert.Equal(new Vector2(0, 2400), canvas.CanvasToScreen(Vector2.Zero));
        var back = canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(10, 20)));
        Assert.True(Vector2.Distance(new Vector2(10, 20), back) < 1e-3f, back.ToString());
    }

    /// <summary>
    /// The default factor is the smaller of width / 1080 and height / 1920, so neither canvas side
    /// drops below the reference. For 1280x720 that is min(1.185, 0.375) = 0.375, which gives a
    /// canvas 1280 / 0.375 = 3413.33 units wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920)]
    [InlineData(1000, 1000, 0.5208333f, 1920, 1920)]
    [InlineData(480, 800, 0.4166667f, 1152, 1920)]
    [InlineData(1080, 2400, 1f, 1080, 2400)]
    public void By_default_the_reference_rectangle_fits_inside_every_screen(int w, int h, float factor, float canvasW, float canvasH)
    {
        var canvas = TestWorld.Canvas(TestWorld.New(w, h)).GetComponent<Canvas>()!;
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.Size.X, 0);
        Assert.Equal(canvasH, canvas.Size.Y, 0);
        // The small slack absorbs float rounding where a side should equal the reference exactly.
        Assert.True(canvas.Size.X >= 1079.9f && canvas.Size.Y >= 1919.9f);
    }

    [Fact]
    public void The_topmost_hit_wins_masks_clip_and_elements_without_raycast_let_presses_through()
    {
        var r = TestWorld.New();
        var back = TestWorld.Canvas(r, "Back");
        var backImage = back.AddComponent<Image>();
        var front = TestWorld.Canvas(r, "Front");
        // The higher sort order puts this whole canvas above the full-screen image of the other
        // one, which then gets only the presses that nothing in front takes.
        front.GetComponent<Canvas>()!.SortOrder = 5;
        var lower = TestWorld.Panel(r, "Lower", front, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var upper = TestWorld.Panel(r, "Upper", front, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        // The label is added after both panels and covers the screen centre, yet the hit there
        // must still be the upper panel, because text does not take presses.
        var label = TestWorld.Element(r, "Label", front, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        label.GameObject.AddComponent<Text>().Text = "over everything";
        var mask = TestWorld.Element(r, "Mask", front, new Vector2(0.5f, 0.9f), new Vector2(200, 100));
        mask.GameObject.AddComponent<RectMask>();
        var overflow = TestWorld.Panel(r, "Overflow", mask.GameObject, new Vector2(0.5f, 0.5f), new Vector2(600, 100));
        var ui = UiSystem.Of(r);

        Assert.Same(upper.GameObject, ui.HitTest(new Vector2(540, 960)));
        // 690 lies outside the upper panel (440..640) but inside the lower one (340..740).
        Assert.Same(lower.GameObject, ui.HitTest(new Vector2(540 + 150, 960)));
        Assert.Same(back, ui.HitTest(new Vector2(10, 10)));
        TestWorld.AssertRect(new Rect(0, 0, 1080, 1920), backImage.ScreenRect);
        // Inside the mask the overflowing child is hit; outside the mask's own rectangle it is not.
        float maskY = 1920 - 0.9f * 1920;
        Assert.Same(overflow.GameObject, ui.HitTest(new Vector2(540 + 90, maskY)));
        // 790 is within the child's own 240..840 span but beyond the mask's 440..640, so the press
        // falls through to the back canvas.
        Assert.Same(back, ui.HitTest(new Vector2(540 + 250, maskY)));
        TestWorld.AssertRect(mask.ScreenRect, overflow.GetComponent<Image>()!.ClipRect!.Value);
    }

    [Fact]
    public void Switched_off_and_removed_elements_leave_the_draw_list()
    {
        var r = TestWorld.New();
        var canvas = TestWorld.Canvas(r);
        var a = TestWorld.Panel(r, "A", canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var b = TestWorld.Panel(r, "B", canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var ui = UiSystem.Of(r);
        r.Step();
        // Seeing both entries first proves that the later empty list comes from the removals.
        Assert.Equal(2, ui.DrawList.Count);

        // One panel is switched off and the other destroyed, so both ways of leaving the list are
        // covered in the same frame.
        a.GameObject.SetActive(false);
        r.Destroy(b.GameObject);
        // The draw after the frame shows the state the frame left, even though the input phase laid out earlier.
        r.Input.QueueMove(new Vector2(1, 1));
        r.Step();
        Assert.Empty(ui.DrawList);
    }
}
