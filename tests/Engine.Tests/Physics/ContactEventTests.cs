/*
 * Checks which collision and trigger events reach the components of touching objects, and how
 * often. Tests send a striker at a wall or hoop, step the scene and read what the EventRecorder
 * components noted, usually on both sides of the contact. Several handlers interfere while events
 * are being delivered: they destroy the other object, load a new scene or throw. The solver's body
 * list and the count of touching pairs then show whether anything was left behind.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_trigger_reports_the_striker_entering_once_and_lets_it_pass()
    {
        var s = new PhysicsScene();
        var hoop = s.Circle("hoop", new Vector2(3f, 0f), 0.6f, trigger: true).AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero);
        var strikerLog = striker.AddComponent<EventRecorder>();
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4f, 0f);

        // At 4 units per second, 120 steps cover 8 units, right through the hoop at x = 3 and out
        // the other side. A trigger that pushed back would keep the striker from passing x = 7.
        s.Step(120);

        Assert.Same(striker.GetComponent<Collider2D>(), Assert.Single(hoop.Triggers));
        Assert.Same(hoop.GetComponent<Collider2D>(), Assert.Single(strikerLog.Triggers));
        Assert.Empty(hoop.Collisions);
        Assert.True(striker.Transform.Position.X > 7f, "the striker went through the trigger");
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void A_trigger_reports_again_after_the_piece_left_and_came_back()
    {
        var s = new PhysicsScene();
        var hoop = s.Circle("hoop", new Vector2(3f, 0f), 0.6f, trigger: true).AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero);
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4f, 0f);
        s.Step(120);
        // The move back keeps the velocity of 4, so the striker crosses the hoop a second time
        // without a new push. Leaving must have cleared the pair, or the second entry would not
        // count.
        striker.Transform.Position = Vector3.Zero;
        s.Step(120);
        Assert.Equal(2, hoop.Triggers.Count);
    }

    [Fact]
    public void A_collision_reaches_both_objects_once_with_the_other_side_named()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(3f, 0f), new Vector2(0.2f, 4f));
        var wallLog = wall.AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero);
        var strikerLog = striker.AddComponent<EventRecorder>();
        striker.GetComponent<Collider2D>()!.Bounciness = 0.5f;
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5f, 0f);

        s.Step(60);

        // The names are seen from the receiver: GameObject and Rigidbody belong to the other side,
        // while OtherCollider and OtherRigidbody are the receiver's own. The wall has no
        // rigidbody, so its OtherRigidbody is null.
        var atWall = Assert.Single(wallLog.Collisions);
        Assert.Same(striker, atWall.GameObject);
        Assert.Same(wall.GetComponent<Collider2D>(), atWall.OtherCollider);
        Assert.Same(striker.GetComponent<Rigidbody2D>(), atWall.Rigidbody);
        Assert.Null(atWall.OtherRigidbody);
        // The speed is the one before the bounce, so it is still about 5 although the striker has
        // turned round by the time of this check. Velocity and normal change sign with the side
        // that receives the event; the normal points from the receiver to the other object.
        BodyMotionTests.AssertClose(new Vector2(5f, 0f), atWall.RelativeVelocity, 0.05f);
        BodyMotionTests.AssertClose(new Vector2(-1f, 0f), atWall.Normal, 0.01f);

        var atStriker = Assert.Single(strikerLog.Collisions);
        Assert.Same(wall, atStriker.GameObject);
        BodyMotionTests.AssertClose(new Vector2(-5f, 0f), atStriker.RelativeVelocity, 0.05f);
        BodyMotionTests.AssertClose(new Vector2(1f, 0f), atStriker.Normal, 0.01f);
        // The wall is 0.2 wide around x = 3, so its near face lies at 2.9.
        Assert.Equal(2.9f, atStriker.Point.X, 1);
        Assert.True(striker.GetComponent<Rigidbody2D>()!.Velocity.X < 0, "the striker bounced back");
    }

    [Fact]
    public void A_piece_resting_against_a_wall_is_not_reported_every_frame()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(0.49f, 0f), new Vector2(0.2f, 4f)).AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero, drag: 5f);
        // 30 / 60 gives a slow push of 0.5 towards the wall, and the strong drag lets the piece
        // come to rest there. The pair still touches after two seconds, yet just the first contact
        // may be reported.
        striker.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(30f, 0f));
        s.Step(120);
        Assert.Single(wall.Collisions);
        Assert.Equal(1, s.Physics.TouchingPairCount);
    }

    [Fact]
    public void Removing_the_other_object_inside_its_collision_event_is_safe()
    {
        var s = new PhysicsScene();
        var wall = s.Box("destroyer", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        var wallLog = wall.AddComponent<EventRecorder>();
        wallLog.OnCollision = c => s.Runtime.Destroy(c.GameObject);
        var striker = s.Piece("striker", Vector2.Zero);
        var strikerLog = striker.AddComponent<EventRecorder>();
        // The coin is a bystander at y = 3, above the wall's top edge at y = 2, and shows that the
        // step goes on after the removal. At speed 1 it has moved about 31 / 60 = 0.52 by the end.
        var coin = s.Piece("coin", new Vector2(0f, 3f));
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8f, 0f);
        coin.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1f, 0f);
        s.Step();
        // Counted after one step, when the striker is at about x = 0.13 and has not yet hit the
        // wall, so the difference later on is the removed body alone.
        int bodiesBefore = s.Physics.Solver.BodyList.Count;

        s.Step(30);

        Assert.True(striker.IsDestroyed);
        Assert.Single(wallLog.Collisions);
        // The removal waits for the end of the frame, so the striker still heard its own event.
        Assert.Single(strikerLog.Collisions);
        Assert.Equal(bodiesBefore - 1, s.Physics.Solver.BodyList.Count);
        Assert.Equal(0, s.Physics.TouchingPairCount);
        Assert.True(coin.Transform.Position.X > 0.4f, "the rest of the board kept moving");
        // This point lies just left of the wall's near face at 1.9, where the striker hit, so a
        // collider left behind would be found here.
        Assert.Null(s.Physics.OverlapPoint(new Vector2(1.5f, 0f)));
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void Loading_a_scene_inside_an_event_stops_the_events_of_the_old_scene()
    {
        var s = new PhysicsScene();
        EventRecorder? strikerLog = null;
        int loads = 0;
        // Runs once per load and builds the whole board again, so strikerLog then points to the
        // new striker. The load count keeps the second board from reloading itself.
        s.Runtime.Scenes.Register(0, "board", r =>
        {
            loads++;
            var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
            // The first hit reloads the board at once; the new board's pieces start at rest.
            if (loads == 1) wall.AddComponent<EventRecorder>().OnCollision = _ => s.Runtime.LoadSceneNow(0);
            var striker = s.Piece("striker", Vector2.Zero);
            strikerLog = striker.AddComponent<EventRecorder>();
            if (loads == 1) striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8f, 0f);
        });
        s.Runtime.LoadSceneNow(0);
        // Kept aside before stepping, because the reload during the steps replaces strikerLog.
        var firstStrikerLog = strikerLog!;

        s.Step(30);

        Assert.Equal(2, loads);
        // The wall's handler loads the new scene before the old striker has been told, and its
        // outstanding event must be dropped with the scene it belonged to.
        Assert.Empty(firstStrikerLog.Collisions);
        Assert.Empty(strikerLog!.Collisions);
        // One wall and one striker: the bodies of the first board must be gone from the solver.
        Assert.Equal(2, s.Physics.Solver.BodyList.Count);
        Assert.Equal(Vector3.Zero, strikerLog.Transform.Position);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        // The throwing recorder is added before the second one on the same wall, so the test
        // covers a handler that comes after a failure.
        wall.AddComponent<EventRecorder>().OnCollision = _ => throw new InvalidOperationException("boom");
        var second = wall.AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero);
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8f, 0f);

        s.Step(30);

        Assert.Single(second.Collisions);
        Assert.Contains(s.Runtime.Log.Recent, e => e.Level == LogLevel.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void Switched_off_components_hear_nothing_and_body_objects_hear_their_child_colliders()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        var off = wall.AddComponent<EventRecorder>();
        off.Enabled = false;
        var striker = s.Runtime.Create("striker");
        var body = striker.AddComponent<Rigidbody2D>();
        var bodyLog = striker.AddComponent<EventRecorder>();
        // The collider sits on a child while the rigidbody sits on the parent. The contact must be
        // reported to both objects, and the collider must find the parent's body as its own.
        var rim = s.Runtime.Create("rim", striker.Transform);
        rim.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var rimLog = rim.AddComponent<EventRecorder>();
        body.Velocity = new Vector2(8f, 0f);

        s.Step(30);

        // The recorder was added to the wall that was hit, so an empty list comes from the switch
        // and not from a missed contact.
        Assert.Empty(off.Collisions);
        Assert.Same(wall, Assert.Single(rimLog.Collisions).GameObject);
        Assert.Same(wall, Assert.Single(bodyLog.Collisions).GameObject);
        Assert.Same(body, rim.GetComponent<Collider2D>()!.AttachedRigidbody);
    }
}
