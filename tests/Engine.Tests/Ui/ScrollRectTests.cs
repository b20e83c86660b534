/*
 * Drives a scroll view with queued pointer and wheel input, then reads the content offset, the
 * velocity and the clicks that reached the buttons. Build assembles the scene and runs one frame,
 * and Drag plays a gesture over several frames. Input takes effect only when the runtime steps, so
 * each test queues events before stepping. With the default 30 buttons the content is 10 rows, or
 * 2000 units, high in an 800 unit view, so the offset runs from 0 at the top to 1200 at the
 * bottom.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Ui;

/// <summary>
/// A level-select-like scroll view on a 1080x1920 screen (one canvas unit per pixel): a 600x800
/// view in the middle of the screen (pixels 240..840 across, 560..1360 down), and a grid of
/// 200x200 buttons in three columns whose content grows with them.
/// </summary>
public class ScrollRectTests
{
    sealed class Fixture
    {
        public Runtime R = null!;
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        /// <summary>
        /// Button indices in the order they were clicked, so an empty list proves that no press got
        /// through as a click.
        /// </summary>
        public readonly List<int> Clicks = new();

        /// <summary>
        /// Distance scrolled from the top: the content hangs from the viewport's top edge by its
        /// own top edge, so a positive value moves it up.
        /// </summary>
        public float Y => Content.AnchoredPosition.Y;
    }

    static Fixture Build(int buttons = 30)
    {
        var f = new Fixture { R = TestWorld.New() };
        var r = f.R;
        var canvas = TestWorld.Canvas(r);
        var view = TestWorld.Element(r, "Scroll View", canvas, new Vector2(0.5f, 0.5f), new Vector2(600, 800));
        f.Scroll = view.GameObject.AddComponent<ScrollRect>();
        var viewport = TestWorld.Element(r, "Viewport", view.GameObject, Vector2.Zero, Vector2.Zero).Stretch();
        viewport.GameObject.AddComponent<Image>();
        viewport.GameObject.AddComponent<RectMask>();
        var contentObj = r.Create("Content", viewport.Transform);
        f.Content = contentObj.AddComponent<RectTransform>();
        // Anchors and pivot on the top edge make the content grow downwards and stretch to the
        // viewport's width. With another pivot the offset would no longer be 0 at the top.
        f.Content.AnchorMin = new Vector2(0, 1);
        f.Content.AnchorMax = new Vector2(1, 1);
        f.Content.Pivot = new Vector2(0.5f, 1);
        f.Content.SizeDelta = Vector2.Zero;
        var grid = contentObj.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(200, 200);
        // Takes the height from what the grid asks for, so the scroll range follows the number of
        // buttons.
        contentObj.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < buttons; i++)
        {
            // Each listener needs its own copy; capturing the loop variable would make every
            // button report the final count.
            int n = i;
            // The 10x10 size is only a placeholder, because the grid sets each cell to 200x200.
            var b = TestWorld.Panel(r, "Level" + i, contentObj, Vector2.Zero, new Vector2(10, 10));
            b.GameObject.AddComponent<Button>().OnClick.AddListener(() => f.Clicks.Add(n));
        }
        f.Scroll.Content = f.Content;
        f.Scroll.Viewport = viewport;
        r.Step();
        return f;
    }

    /// <summary>Presses, moves in equal steps one frame apart, and releases in the frame of the last step.</summary>
    static void Drag(Runtime r, Vector2 from, Vector2 to, int frames)
    {
        r.Input.QueuePress(from);
        r.Step();
        for (int i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would keep the pointer at the start until
            // the last step.
            r.Input.QueueMove(Vector2.Lerp(from, to, i / (float)frames));
            if (i == frames) r.Input.QueueRelease(to);
            r.Step();
        }
    }

    [Fact]
    public void The_content_grows_with_the_buttons_and_starts_at_the_top()
    {
        var f = Build();
        UiSystem.Of(f.R).EnsureLayout();
        // 30 buttons in 3 columns make 10 rows of 200.
        Assert.Equal(2000, f.Content.Size.Y);
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 4);
        TestWorld.Tap(f.R, new Vector2(340, 660));
        Assert.Equal(new[] { 0 }, f.Clicks);
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_stops_at_both_ends()
    {
        var f = Build();
        var centre = new Vector2(540, 960);
        f.R.Input.QueueScroll(centre, 1);
        f.R.Step();
        // Scrolling up at the top has nowhere to go, so the offset stays at 0.
        Assert.Equal(0, f.Y);
        f.R.Input.QueueScroll(centre, -2);
        f.R.Step();
        // Two notches down move 100 units, hence 50 per notch.
        Assert.Equal(100, f.Y);
        // 30 more notches ask for 1500 units on top of the 100 already scrolled, and the offset
        // stops at 2000 - 800 = 1200.
        for (int i = 0; i < 30; i++) f.R.Input.QueueScroll(centre, -1);
        f.R.Step();
        Assert.Equal(1200, f.Y);
        Assert.Equal(0f, f.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click()
    {
        var f = Build();
        // Without this the content would coast on after the release and the exact offset below
        // would not hold.
        f.Scroll.Inertia = false;
        var start = new Vector2(340, 660);
        f.R.Input.QueuePress(start);
        // The first 12 pixels only turn the press into a drag. The content follows from there, so
        // a total movement of 312 scrolls by 300.
        f.R.Input.QueueMove(start - new Vector2(0, 12));
        f.R.Input.QueueMove(start - new Vector2(0, 312));
        f.R.Input.QueueRelease(start - new Vector2(0, 312));
        f.R.Step(3);

        Assert.Empty(f.Clicks);
        Assert.Equal(300, f.Y);
        // The buttons moved with the content: the third row now lies under the old press point.
        TestWorld.Tap(f.R, new Vector2(340, 700));
        // The tap lies 700 - 560 = 140 below the view's top, which is 440 into the content: the
        // third row (400..600), whose first button has index 6.
        Assert.Equal(new[] { 6 }, f.Clicks);
    }

    [Theory]
    [InlineData(400f, 0f)]
    [InlineData(-3000f, 1200f)]
    public void Drags_are_held_inside_the_content_bounds(float screenDy, float expectedY)
    {
        var f = Build();
        Drag(f.R, new Vector2(540, 960), new Vector2(540, 960 + screenDy), 4);
        // Two seconds' worth of frames at 60 per second would be 120; the count leaves room for
        // any movement after the release to settle before the offset is read.
        f.R.Step(120);
        Assert.Equal(expectedY, f.Y);
    }

    [Fact]
    public void Buttons_scrolled_outside_the_view_are_clipped_from_presses()
    {
        var f = Build();
        // The fifth row lies at 1360..1560 down the screen, just below the view.
        TestWorld.Tap(f.R, new Vector2(340, 1400));
        Assert.Empty(f.Clicks);
        // Child 12 opens the fifth row (4 rows x 3), and its image carries the mask's clip
        // rectangle even though it lies wholly outside it.
        Assert.NotNull(f.Content.Transform.GetChild(12).GameObject.GetComponent<Image>()!.ClipRect);
    }

    static List<float> CoastAfterFling()
    {
        var f = Build();
        Drag(f.R, new Vector2(540, 1000), new Vector2(540, 900), 10);
        var ys = new List<float> { f.Y };
        for (int i = 0; i < 240; i++)
        {
            f.R.Step();
            ys.Add(f.Y);
        }
        // The velocity must reach exactly zero, not merely become small, or the content would
        // creep on.
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        return ys;
    }

    [Fact]
    public void After_a_fling_the_content_coasts_slows_and_stops_the_same_way_every_time()
    {
        var first = CoastAfterFling();
        // Exact equality of the two lists means the motion depends only on the frames stepped, not
        // on real time.
        Assert.Equal(first, CoastAfterFling());
        Assert.True(first[1] > first[0], "the content goes on moving after the release");
        var steps = first.Zip(first.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0));
        Assert.True(steps[1] < steps[0] && steps[30] < steps[10], "the coasting slows down");
        Assert.Equal(first[^1], first[^20]);
        // The drag itself covers 100 pixels, so at least 150 shows real coasting, and 400 is far
        // from the limit of 1200, so the stop comes from slowing down and not from hitting the
        // end.
        Assert.InRange(first[^1], 150, 400);
    }

    [Fact]
    public void A_press_in_the_view_catches_the_coasting_content()
    {
        var f = Build();
        Drag(f.R, new Vector2(540, 1000), new Vector2(540, 900), 10);
        f.R.Step(3);
        Assert.NotEqual(Vector2.Zero, f.Scroll.Velocity);
        // The press is never released, so the content has to stay put while the pointer is held.
        f.R.Input.QueuePress(new Vector2(540, 960));
        f.R.Step();
        float caught = f.Y;
        f.R.Step(10);
        Assert.Equal(caught, f.Y);
    }

    [Fact]
    public void The_normalized_position_moves_the_content_and_is_reported()
    {
        var f = Build();
        var seen = new List<Vector2>();
        f.Scroll.OnValueChanged.AddListener(seen.Add);
        f.Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1200, f.Y);
        f.Scroll.VerticalNormalizedPosition = 0.25f;
        // The normalized value is 1 at the top and 0 at the bottom, so 0.25 gives (1 - 0.25) x
        // 1200 = 900. Both the move and the report happen without a frame in between.
        Assert.Equal(900, f.Y, 3);
        Assert.Equal(new[] { 0f, 0.25f }, seen.Select(v => MathF.Round(v.Y, 4)));
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        // One row is 200 high in a view of 800, which leaves no scroll range for either the drag
        // or the wheel.
        var f = Build(buttons: 3);
        Drag(f.R, new Vector2(540, 960), new Vector2(540, 600), 4);
        f.R.Input.QueueScroll(new Vector2(540, 960), -3);
        f.R.Step(30);
        Assert.Equal(0, f.Y);
    }

    [Fact]
    public void Content_that_shrinks_is_put_back_inside_its_bounds()
    {
        var f = Build();
        f.Scroll.VerticalNormalizedPosition = 0;
        // The rising index relies on destroyed children keeping their place under the parent until
        // the frame runs. Six buttons, or two rows of 400 in total, remain.
        for (int i = 6; i < 30; i++) f.R.Destroy(f.Content.Transform.GetChild(i).GameObject);
        f.R.Step();
        // The order matters: the step removes the buttons, the layout measures the shorter
        // content, and the next step brings the offset back from 1200.
        UiSystem.Of(f.R).EnsureLayout();
        f.R.Step();
        Assert.Equal(0, f.Y);
    }
}
