/*
 * Checks which object receives a press, click or drag when interface elements and world colliders
 * share the screen. Input is queued in pixels and handed out when the runtime steps, and recorders
 * and click listeners write down what arrived. The tests compare those lists in full, so the order
 * of the events counts as much as their presence. Many of them start from one shared scene, a
 * button lying over a round collider.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of a screen of 1080 by 1920 pixels, where both the button and the world origin
    /// appear.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Takes the start of a drag but not the drag itself, so that a test can show such a component
    /// is passed over when the target of a drag is chosen.
    /// </summary>
    sealed class BeginOnly : Component, IBeginDragHandler
    {
        public int Begins;
        public void OnBeginDrag(PointerEvent e) => Begins++;
    }

    /// <summary>A camera on the world origin, a round collider there, and a 100x100 button over its centre.</summary>
    static (Runtime R, Button Button, List<int> Clicks, PointerRecorder World) ButtonOverCollider()
    {
        var r = TestWorld.New();
        var cam = r.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        // Half the view is 5 units high, so 10 units fill 1920 pixels. The coin's radius of 1 is
        // then about 192 pixels, well beyond the button's 50 on each side, which leaves room to
        // press the coin beside the button.
        cam.AddComponent<Camera>().OrthographicSize = 5;
        var coin = r.Create("Coin");
        coin.AddComponent<CircleCollider2D>().Radius = 1;
        var world = coin.AddComponent<PointerRecorder>();
        var canvas = TestWorld.Canvas(r);
        var rt = TestWorld.Panel(r, "Button", canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var button = rt.GameObject.AddComponent<Button>();
        var clicks = new List<int>();
        // Adds a 1 for each click, so tests can count clicks and see the order in which several
        // listeners ran.
        button.OnClick.AddListener(() => clicks.Add(1));
        r.Step();
        return (r, button, clicks, world);
    }

    [Fact]
    public void A_button_over_a_world_collider_takes_the_press_and_the_collider_gets_presses_beside_it()
    {
        var (r, _, clicks, world) = ButtonOverCollider();
        TestWorld.Tap(r, Centre);
        Assert.Single(clicks);
        Assert.Empty(world.Events);

        // 100 pixels right of the centre is off the button but 0.52 world units from the coin.
        TestWorld.Tap(r, Centre + new Vector2(100, 0));
        Assert.Single(clicks);
        Assert.Equal(new[] { "down", "up", "click" }, world.Events);
    }

    [Theory]
    [InlineData("release outside")]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    [InlineData("object switched off")]
    [InlineData("dragged")]
    public void A_press_does_not_click_the_button_when(string how)
    {
        var (r, button, clicks, _) = ButtonOverCollider();
        var release = Centre;
        // The dragged case has no arm here, as it changes neither the button nor the release
        // point; its extra move is queued below.
        switch (how)
        {
            case "release outside": release = Centre + new Vector2(0, 200); break;
            case "not interactable": button.Interactable = false; break;
            case "component disabled": button.Enabled = false; break;
            case "object switched off": button.GameObject.SetActive(false); break;
        }
        r.Input.QueuePress(Centre);
        // 15 pixels is over the drag threshold of 10 but still within the button, and the release
        // is back at the centre. The click is therefore lost to the drag and not to leaving the
        // button.
        if (how == "dragged") r.Input.QueueMove(Centre + new Vector2(0, 15));
        r.Input.QueueRelease(release);
        r.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_buttons_picture_shows_its_state_after_frames_without_change()
    {
        var (r, button, _, _) = ButtonOverCollider();
        var picture = button.TargetGraphic!;
        // Frames in which nothing changes must leave the tint right, and a change after them must
        // show on the next step.
        r.Step(5);
        Assert.Equal(button.Colors.Normal, picture.Tint);

        button.Interactable = false;
        r.Step();
        Assert.Equal(button.Colors.Disabled, picture.Tint);
        r.Step(3);
        button.Interactable = true;
        // The colours are replaced as a whole with one entry changed. The new normal colour has to
        // show even though it arrives together with the change of state.
        button.Colors = button.Colors with { Normal = new Color(1f, 0f, 0f) };
        r.Step();
        Assert.Equal(new Color(1f, 0f, 0f), picture.Tint);

        r.Input.QueuePress(Centre);
        r.Step(3);
        Assert.Equal(button.Colors.Pressed, picture.Tint);
        r.Input.QueueRelease(Centre);
        r.Step();
        // The pointer still rests on the button after the release, so the test asks only that the
        // pressed colour is gone and does not expect the normal one.
        Assert.NotEqual(button.Colors.Pressed, picture.Tint);
    }

    [Fact]
    public void A_drag_lights_up_no_button_it_passes_over_and_the_hover_is_found_where_it_ends()
    {
        var (r, button, clicks, world) = ButtonOverCollider();
        var graphic = button.GameObject.GetComponent<Image>()!;
        // 100 pixels to the side misses the button and lands on the coin, which then owns the
        // whole drag.
        var beside = Centre + new Vector2(100, 0);
        r.Input.QueuePress(beside);
        r.Step();
        r.Input.QueueMove(beside + new Vector2(-20, 0));
        r.Step();
        r.Input.QueueMove(Centre);
        r.Step();
        // The pointer is over the button now, but while the drag lasts the button must not light
        // up.
        Assert.Equal(button.Colors.Normal, graphic.Tint);
        r.Input.QueueRelease(Centre);
        r.Step();
        Assert.Equal(button.Colors.Highlighted, graphic.Tint);
        Assert.Empty(clicks);
        // The second drag event happened over the button and still went to the coin. After a drag
        // there is an up and an end but no click, on either object.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, world.Events);
    }

    [Theory]
    [InlineData(9.5f, new[] { "down", "up", "click" })]
    [InlineData(10f, new[] { "down", "begin", "drag", "up", "end" })]
    [InlineData(40f, new[] { "down", "begin", "drag", "up", "end" })]
    public void A_drag_begins_only_once_the_pointer_has_moved_the_threshold(float distance, string[] expected)
    {
        var r = TestWorld.New();
        var canvas = TestWorld.Canvas(r);
        var rt = TestWorld.Panel(r, "Target", canvas, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var rec = rt.GameObject.AddComponent<PointerRecorder>();
        r.Step();
        r.Input.QueuePress(Centre);
        // 0.6 and 0.8 are the sides of a right triangle with a longest side of 1, so the pointer
        // moves exactly the given distance: 10 becomes (6, 8). The threshold is on the straight
        // distance, and reaching it is enough. That one move gives both the begin and the first
        // drag.
        r.Input.QueueMove(Centre + new Vector2(distance * 0.6f, distance * 0.8f));
        r.Step();
        r.Input.QueueRelease(Centre + new Vector2(distance * 0.6f, distance * 0.8f));
        r.Step();
        Assert.Equal(expected, rec.Events);
    }

    [Fact]
    public void A_handler_on_a_parent_receives_the_hit_of_its_child()
    {
        var r = TestWorld.New();
        var canvas = TestWorld.Canvas(r);
        var parent = TestWorld.Element(r, "Parent", canvas, new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        // Only the parent has a recorder, so the events for a tap on the child must climb to it.
        var rec = parent.GameObject.AddComponent<PointerRecorder>();
        var child = TestWorld.Panel(r, "Child", parent.GameObject, new Vector2(1, 1), new Vector2(100, 100));
        r.Step();
        TestWorld.Tap(r, TestWorld.ScreenCenter(child));
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    [Fact]
    public void Begin_drag_drag_and_end_drag_all_go_to_the_first_drag_handler_above_the_press()
    {
        var r = TestWorld.New();
        var canvas = TestWorld.Canvas(r);
        var parent = TestWorld.Panel(r, "List", canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var rec = parent.GameObject.AddComponent<PointerRecorder>();
        var item = TestWorld.Panel(r, "Item", parent.GameObject, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var beginOnly = item.GameObject.AddComponent<BeginOnly>();
        r.Step();
        // All four inputs wait for a single step and must still arrive one by one and in order.
        // The pointer ends 60 pixels up, outside the item but inside the list.
        r.Input.QueuePress(Centre);
        r.Input.QueueMove(Centre + new Vector2(0, 30));
        r.Input.QueueMove(Centre + new Vector2(0, 60));
        r.Input.QueueRelease(Centre + new Vector2(0, 60));
        r.Step();
        // The item is hit first, but it cannot handle the drag itself, so even the begin goes to
        // the list above it.
        Assert.Equal(0, beginOnly.Begins);
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, rec.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_later_events_still_arrive()
    {
        var (r, button, clicks, _) = ButtonOverCollider();
        // The broken listener stands between two working ones. The 2 shows that the rest of the
        // same click still runs, and the second pair that the next tap does too.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => clicks.Add(2));
        TestWorld.Tap(r, Centre);
        TestWorld.Tap(r, Centre);
        Assert.Equal(new[] { 1, 2, 1, 2 }, clicks);
        Assert.Contains(r.Log.Recent, e => e.Text.Contains("listener broke"));
    }
}
