/*
 * Runs script commands through a ScriptRunner on a headless Runtime and checks what each one
 * reports or does. A test builds its scene with Scene, which loads it, steps one frame and returns
 * the runtime with the pad's Recorder; Run then feeds that runtime a script. Tests of input
 * commands look at the Recorder's event list, the pointer position or the frame count, while tests
 * of failures and of the expect commands look at the Ok, Line and Message of the result. Extra
 * objects for a single test come in through Scene's callback.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.App.Tests;

/// <summary>How script commands find their targets and which events they make, on small hand-built scenes.</summary>
public class ScriptRunnerTests
{
    /// <summary>Records the pointer and key events that reach its object, and the text typed each frame.</summary>
    sealed class Recorder : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Kept in order of arrival. Tests that read the list compare all of it, so an extra,
        /// missing or reordered event fails them. Whole-number positions print without decimals, as
        /// in "click 270,720".
        /// </summary>
        public readonly List<string> Events = new();
        public void OnPointerClick(PointerEvent e) => Events.Add("click " + e.Position.X + "," + e.Position.Y);
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e) => Events.Add("drag " + e.Position.X + "," + e.Position.Y);
        public void OnEndDrag(PointerEvent e) => Events.Add("end " + e.Position.X + "," + e.Position.Y);
        protected override void Awake() => Runtime.Input.KeyPressed += k => Events.Add("key " + k);
        protected override void Update()
        {
            // Frames without typing add nothing, so one entry holds the text of one frame, with
            // its own spaces kept after the "text " prefix.
            if (Runtime.Input.TextThisFrame.Length > 0) Events.Add("text " + Runtime.Input.TextThisFrame);
        }
    }

    // 540 × 960 screen; the camera shows 10 world units of height, so 96 pixels a unit, centre (270, 480).
    static (Runtime Runtime, Recorder Pad) Scene(Action<Runtime, GameObject>? extra = null)
    {
        // A new runtime for each scene keeps events, pointer position and frame count from
        // carrying over between tests.
        var r = new Runtime(new RuntimeOptions { LogToConsole = false });
        r.Scenes.Register(0, "Test", rt =>
        {
            var cam = rt.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.LocalPosition = new Vector3(0, 0, -20);
            cam.AddComponent<Camera>().OrthographicSize = 5;
            rt.Create("Piece").Transform.LocalPosition = new Vector3(2, 3, 0);
            // Projects to x = 270 + 40 × 96 = 4110, far beyond the 540 pixel width, which gives
            // the "off the screen" case its target.
            rt.Create("Far Piece").Transform.LocalPosition = new Vector3(40, 0, 0);
            var canvas = rt.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            // The pad covers the lower half of the screen (canvas units: 1080 × 1920 reference, scale 0.5).
            var pad = rt.Create("Pad", canvas.Transform);
            // At scale 0.5 this is 540 × 480 pixels, y from 480 to 960, with its centre at (270,
            // 720). The drag and press tests stay inside that area so that the Recorder gets their
            // events.
            pad.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(1080, 960), Vector2.Zero);
            pad.AddComponent<Image>();
            pad.AddComponent<Recorder>();
            var label = rt.Create("Label", pad.Transform);
            // Filling the pad gives the label the same centre, so a click on either lands at (270,
            // 720).
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Text = "pad";
            var hidden = rt.Create("Hidden", canvas.Transform);
            hidden.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.9f), new Vector2(100, 100), Vector2.Zero);
            hidden.AddComponent<Image>();
            // An inactive object still has to be found by name: commands answer "is hidden" for
            // it, not "no object named".
            hidden.SetActive(false);
            // Called last, so what a test adds to the canvas comes after the pad and, among its
            // own objects, a later one lies over an earlier one.
            extra?.Invoke(rt, canvas);
        });
        r.LoadSceneNow(0);
        // The first frame is over before any script runs, so frame counts taken by a test cover
        // its script alone.
        r.Step();
        return (r, r.Find("Pad")!.GetComponent<Recorder>()!);
    }

    /// <summary>
    /// Each call makes a new runner and driver over the same runtime, so a second script in one
    /// test continues from the state the first one left. The script's output is dropped unless a
    /// writer is given.
    /// </summary>
    static ScriptRunner.Result Run(Runtime r, string script, StringWriter? output = null) =>
        new ScriptRunner(new HeadlessDriver(r), output ?? new StringWriter()).Run(new StringReader(script));

    [Fact]
    public void Click_goes_to_the_centre_of_a_ui_element_and_to_the_camera_projection_of_a_world_object()
    {
        var (r, pad) = Scene();
        Assert.True(Run(r, "click Label").Ok); // the label takes no pointer input: its pad does
        Assert.Equal(new[] { "click 270,720" }, pad.Events);

        // The piece at (2, 3) projects to (462, 192): right of the centre by 192 pixels and above
        // it by 288, since pixel y grows downwards.
        Assert.True(Run(r, "click Piece").Ok);
        Assert.Equal(new Vector2(270 + 2 * 96, 480 - 3 * 96), r.Input.PointerPosition);
    }

    [Theory]
    [InlineData("click Hidden", "Hidden is hidden")]
    [InlineData("click Nothing", "no object named Nothing")]
    [InlineData("click Far Piece", "off the screen")]
    [InlineData("click Button", "covered by Canvas/Overlay")]
    public void Click_fails_for_what_a_player_could_not_click(string command, string reason)
    {
        // The overlay is larger than the button, shares its anchor and is made later, so it covers
        // the button's centre. Its clear colour shows that an image nobody can see still blocks a
        // click.
        var (r, _) = Scene((rt, canvas) =>
        {
            var button = rt.Create("Button", canvas.Transform);
            button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.75f), new Vector2(200, 100), Vector2.Zero);
            button.AddComponent<Image>();
            var overlay = rt.Create("Overlay", canvas.Transform);
            overlay.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.75f), new Vector2(400, 400), Vector2.Zero);
            overlay.AddComponent<Image>().Color = Color.Clear;
        });
        var result = Run(r, "frames 1\n" + command);
        Assert.False(result.Ok);
        Assert.Equal(2, result.Line);
        Assert.Contains(reason, result.Message);
    }

    [Fact]
    public void Drag_presses_moves_in_steps_and_releases_and_drag_world_goes_through_the_camera()
    {
        var (r, pad) = Scene();
        // Four steps over (100, 100) pixels move 25 pixels each way per step. The start gives only
        // "begin", and the last step already stands at the release point.
        Assert.True(Run(r, "drag 100 600 200 700 4").Ok);
        Assert.Equal(new[] { "begin", "drag 125,625", "drag 150,650", "drag 175,675", "drag 200,700", "end 200,700" }, pad.Events);

        // Both scripts share one Recorder, so the first drag's events must go before the second
        // list is compared.
        pad.Events.Clear();
        // World (0, -1) is pixel (270, 576); (1, -2) is (366, 672).
        Assert.True(Run(r, "drag-world 0 -1 1 -2 2").Ok);
        Assert.Equal(new[] { "begin", "drag 318,624", "drag 366,672", "end 366,672" }, pad.Events);
    }

    [Fact]
    public void Press_move_release_key_and_text_each_reach_the_game_in_their_own_frame()
    {
        var (r, pad) = Scene();
        long start = r.Time.FrameCount;
        var result = Run(r, "press 100 600\nmove 150 600\nrelease 150 600\nkey escape\ntext \" hi there \"\nframes 3");
        Assert.True(result.Ok, result.Message);
        // Press, move, release, key and text take one frame each and "frames 3" takes three: 5 + 3
        // = 8.
        Assert.Equal(start + 8, r.Time.FrameCount);
        // The release after a drag gives "end" and no "click". The quotes in the script keep the
        // outer spaces of the text, hence two spaces after "text".
        Assert.Equal(new[] { "begin", "drag 150,600", "end 150,600", "key Escape", "text  hi there " }, pad.Events);
    }

    /// <summary>
    /// Pad has no text of its own and answers with its child Label's. The whole text must match:
    /// "pa" fails against "pad".
    /// </summary>
    [Theory]
    [InlineData("expect-text Pad pad", null)]
    [InlineData("expect-text Label \"pad\"", null)]
    [InlineData("expect-text Pad pa", "expected Pad to show \"pa\", but it shows \"pad\"")]
    [InlineData("expect-text Piece pad", "Piece shows no text")]
    [InlineData("expect-text Hidden x", "Hidden is hidden")]
    public void Expect_text_reads_the_text_an_element_shows(string command, string? problem)
    {
        var (r, _) = Scene();
        var result = Run(r, command);
        // A row with a null problem must pass; any other must fail with that wording in its
        // message.
        Assert.Equal(problem == null, result.Ok);
        if (problem != null) Assert.Contains(problem, result.Message);
    }

    // A bar 4 × 0.5 world units; the view is ±2.8125 wide and ±5 high.
    [Theory]
    [InlineData("expect-visible Bar", 0f, 0f, 0f, null)]
    [InlineData("expect-visible Bar", 1f, 0f, 0f, "not wholly inside the 540x960 window")]
    [InlineData("expect-visible Bar", 1f, 0f, 90f, null)]
    [InlineData("expect-visible Bar", 0f, 4.9f, 90f, "not wholly inside")]
    [InlineData("expect-visible Pad", 0f, 0f, 0f, null)]
    [InlineData("expect-visible Button", 0f, 0f, 0f, null)]
    [InlineData("expect-visible Edge", 0f, 0f, 0f, "not wholly inside")]
    [InlineData("expect-visible Piece", 0f, 0f, 0f, "draws no picture")]
    [InlineData("expect-visible Hidden", 0f, 0f, 0f, "Hidden is hidden")]
    public void Expect_visible_holds_only_for_what_is_drawn_wholly_inside_the_window_covered_or_not(string command, float x, float y, float turn, string? reason)
    {
        var (r, _) = Scene((rt, canvas) =>
        {
            // Unturned, the bar reaches 2 units to each side: at x = 1 its right end is at 3, past
            // 2.8125. Turned by 90 degrees it spans only 0.75 to 1.25 there and fits, but at y =
            // 4.9 its top is at 6.9, past 5.
            var bar = rt.Create("Bar");
            bar.Transform.LocalPosition = new Vector3(x, y, 0);
            bar.Transform.LocalRotation = turn;
            bar.AddComponent<SpriteRenderer>().Sprite = new Sprite("bar", Texture.Solid("bar", 400, 50, Color.White));
            var button = rt.Create("Button", canvas.Transform);
            button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.75f), new Vector2(200, 100), Vector2.Zero);
            button.AddComponent<Image>();
            // Covers the button completely, yet the button's row expects success: being covered
            // matters to click, not to expect-visible.
            var overlay = rt.Create("Overlay", canvas.Transform);
            overlay.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.75f), new Vector2(400, 400), Vector2.Zero);
            overlay.AddComponent<Image>();
            var edge = rt.Create("Edge", canvas.Transform);
            // The offset pushes the element 100 canvas units, or 50 pixels, to the right from the
            // window's right edge, so part of it must fall outside.
            edge.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(200, 100), new Vector2(100, 0));
            edge.AddComponent<Image>();
        });
        var result = Run(r, command);
        if (reason == null) Assert.True(result.Ok, result.Message);
        else
        {
            Assert.False(result.Ok);
            Assert.Contains(reason, result.Message);
        }
    }
}
