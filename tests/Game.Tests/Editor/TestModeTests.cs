/*
 * Checks the editor's test mode and the pieces that act by themselves: which colliders are live,
 * how bars, portals, hoops and destroyer walls behave, and how the striker moves. Each test sets
 * up its own EditorHost, places pieces, usually toggles test mode with TestButton, and then counts
 * frames with Host.Step. Several tests set a body's velocity directly instead of aiming a shot, so
 * the outcome depends on the piece under test and not on the aim.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

public class TestModeTests
{
    /// <summary>The colliders the physics world finds at a piece's centre, by their object's name.</summary>
    static string[] CollidersAt(EditorHost e, GameObject piece) =>
        e.Runtime.Physics.OverlapPointAll(piece.Transform.Position.XY()).Select(c => c.GameObject.Name).OrderBy(n => n).ToArray();

    [Fact]
    public void While_arranging_only_the_touch_areas_are_in_the_physics_world_and_a_test_has_every_collider()
    {
        using var e = new EditorHost();
        var wall = e.Add("Wall");
        var copy = e.Add("Wall");
        // Set 3 above the first wall so that a query at one centre does not also find the other
        // wall's colliders.
        copy.Transform.Position = wall.Transform.Position + new Vector3(0, 3, 0);
        e.Host.Step(2);
        var striker = e.Root.Children.Select(c => c.GameObject).First(g => g.Name == "Striker");
        Assert.Equal(new[] { "TouchCollider" }, CollidersAt(e, wall));
        Assert.Equal(new[] { "TouchCollider" }, CollidersAt(e, copy));
        // The striker has no touch area: it is taken hold of by its own collider.
        Assert.Contains("Striker", CollidersAt(e, striker));

        e.Click("TestButton");
        e.Host.Step(2);
        // CollidersAt sorts by name, so the touch area comes before the wall's own collider.
        Assert.Equal(new[] { "TouchCollider", "Wall" }, CollidersAt(e, wall));
        Assert.Equal(new[] { "TouchCollider", "Wall" }, CollidersAt(e, copy));

        e.Click("TestButton");
        e.Host.Step(2);
        // CollidersAt uses only the position of wall, so this asks what the physics world holds at
        // that spot after the test has ended.
        Assert.Equal(new[] { "TouchCollider" }, CollidersAt(e, wall));
        // A piece added after a test is held out as the others.
        var third = e.Add("Hoop");
        e.Host.Step(2);
        Assert.Equal(new[] { "TouchCollider" }, CollidersAt(e, third));
    }

    [Fact]
    public void Rotating_bar_turns_a_degree_a_frame_from_its_start_button_until_reset()
    {
        using var e = new EditorHost();
        var bar = e.Add("RotatingObstacle");
        e.Tap(bar);
        e.Click("StartActionButton");
        // At one degree a frame, 89 steps give 90 only because the click has already run one
        // turning frame.
        e.Host.Step(89);
        Assert.Equal(90f, bar.Transform.EulerZ, 1);
        e.Click("ResetObjectButton");
        // A bar still turning would show 30 degrees after these frames, so 0 proves both that the
        // angle was put back and that the motion stopped.
        e.Host.Step(30);
        Assert.Equal(0f, bar.Transform.EulerZ, 3);
    }

    [Fact]
    public void Moving_bar_started_twice_moves_twice_as_fast_and_a_reset_stops_it()
    {
        using var e = new EditorHost();
        var bar = e.Add("MovingObstacle");
        float x0 = bar.Transform.Position.X;
        e.Host.Step(10);
        // Ten frames without a start must leave the bar exactly in place.
        Assert.Equal(x0, bar.Transform.Position.X);
        e.Tap(bar);
        e.Click("StartActionButton");
        e.Click("StartActionButton");
        // Measured after both clicks, since the bar already moves while the second click is
        // played.
        float a = bar.Transform.Position.X;
        e.Host.Step(10);
        // 1.0 in 10 frames is 0.1 a frame, twice the 0.05 of a single start.
        Assert.Equal(1.0f, bar.Transform.Position.X - a, 2);
        e.Click("ResetObjectButton");
        // Taken after the reset, so this checks only that the bar stands still, not where the
        // reset put it.
        float b = bar.Transform.Position.X;
        e.Host.Step(10);
        Assert.Equal(b, bar.Transform.Position.X);
    }

    [Fact]
    public void The_test_striker_shoots_and_comes_back_to_its_start()
    {
        using var e = new EditorHost();
        var striker = Striker_LevelCreator.Of(e.Runtime)!;
        var start = striker.Transform.Position;
        e.Click("TestButton");
        Assert.True(e.Lc.TestMode);
        // A sideways shot that misses the coin.
        e.DragWorld(start.XY(), start.XY() + new Vector2(-2, 0));
        e.Host.Step(3);
        Assert.True(striker.ShotUnderWay);
        // The limit of 600 frames turns a shot that never ends into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 600 && striker.ShotUnderWay; i++) e.Host.Step();
        Assert.False(striker.ShotUnderWay);
        // Compared without tolerance: the striker has to be set back on its start, not merely come
        // to rest near it.
        Assert.Equal(start.XY(), striker.Transform.Position.XY());
        Assert.Equal(Vector2.Zero, striker.Body!.Velocity);
    }

    [Fact]
    public void Dragging_the_slider_moves_the_striker_sideways_only()
    {
        using var e = new EditorHost();
        e.Host.Step(15);
        var slider = e.Runtime.Find("MoveStriker")!;
        var striker = e.Root.Find("Striker")!;
        float y = striker.Position.Y;
        // The pointer also travels 1 upward, which the striker must ignore: its x follows to 2
        // while its y and z keep their values.
        e.DragWorld(slider.Transform.Position.XY(), new Vector2(2, slider.Transform.Position.Y + 1));
        Assert.Equal(2f, striker.Position.X, 3);
        Assert.Equal(y, striker.Position.Y);
        Assert.Equal(0f, striker.Position.Z);
    }

    [Fact]
    public void Two_placed_portals_send_the_coin_across_and_the_entered_one_rests()
    {
        using var e = new EditorHost();
        var a = e.Add("Portal");
        var b = e.Add("Portal");
        a.Transform.Position = new Vector3(-3, -1, -9.1f);
        b.Transform.Position = new Vector3(3, 4, -9.1f);
        e.Host.Step();
        e.Click("TestButton");
        var coin = e.Root.Find("Coin")!;
        // Placed 0.4 to the left of portal a and sent to the right, so it runs into that portal.
        coin.Position = new Vector3(-3.4f, -1, 0);
        coin.GameObject.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2, 0);
        Vector3? landed = null;
        var ownTrigger = a.GetComponent<CircleCollider2D>()!;
        // Noted in the same frame as the landing, because the state of the entered portal's
        // trigger at the end of the loop could differ from its state at the moment of the jump.
        bool restedOff = false;
        for (int i = 0; i < 30; i++)
        {
            e.Host.Step();
            if (landed == null && Vector2.Distance(coin.Position.XY(), new Vector2(3, 4)) < 0.2f) { landed = coin.Position; restedOff = !ownTrigger.Enabled; }
        }
        // The coin was sent along x only, from y -1, so coming within 0.2 of (3, 4) means that the
        // portal carried it.
        Assert.NotNull(landed);
        Assert.True(restedOff);
        Assert.True(b.GetComponent<CircleCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_destroyer_wall_takes_the_coin_and_leaving_test_mode_gives_it_back()
    {
        using var e = new EditorHost();
        var wall = e.Add("DestroyerWall");
        wall.Transform.Position = new Vector3(0, 0, -9.1f);
        wall.Transform.LocalScale = new Vector3(4, 0.4f, 1);
        e.Host.Step();
        // Taken before the test starts, so that the comparison at the end shows the test left no
        // trace in the level.
        string before = e.Lc.BuildLevel().ToCompactString();
        e.Click("TestButton");
        var coin = e.Root.Find("Coin")!;
        coin.GameObject.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 12);
        e.Host.Step(60);
        Assert.True(coin.GameObject.IsDestroyed);
        e.Runtime.Input.QueueKey(Key.Escape);
        e.Host.Step(2);
        Assert.False(e.Lc.TestMode);
        // The coin variable still refers to the destroyed object, so the return is checked through
        // the names and the level's text. The order matters too: the restored coin must stand in
        // its old place in the list.
        Assert.Equal(new[] { "Striker", "Coin", "Target", "Wall", "DestroyerWall" }, e.Names);
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
    }

    [Fact]
    public void A_hoop_gates_the_rings_until_the_test_striker_has_passed_it()
    {
        using var e = new EditorHost();
        var hoop = e.Add("Hoop");
        e.Host.Step(15);
        var target = e.Root.Find("Target")!.GameObject.GetComponent<Target_LevelCreator>()!;
        e.Click("TestButton");
        // With a hoop placed and not yet passed, the rings must be off as soon as the test starts.
        Assert.False(target.RingsActive);
        var striker = e.Root.Find("Striker")!;
        // Starts 1.2 below the hoop's centre, on the striker's own z of 0, so that the upward
        // velocity carries it through the hoop.
        striker.Position = hoop.Transform.Position with { Z = 0 } + new Vector3(0, -1.2f, 0);
        striker.GameObject.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 6);
        e.Host.Step(30);
        Assert.Equal(1, EditorState.Of(e.Runtime).hoopCount);
        Assert.True(target.RingsActive);
    }
}
