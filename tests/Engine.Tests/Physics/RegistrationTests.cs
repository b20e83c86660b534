/*
 * Follows colliders and bodies as components are added, copied, switched on or kept on a detached
 * template. The tests compare what the scene offers with what the solver holds, mostly through the
 * count of Solver.BodyList and through point queries. A collider without a Rigidbody2D is counted
 * there with a static body, and one that has a Rigidbody2D shares that component's body.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

/// <summary>Bodies and shapes appear and go with their components, however those come and go.</summary>
public class RegistrationTests
{
    [Fact]
    public void A_collider_added_to_an_inactive_object_gets_its_shape_when_switched_on()
    {
        var s = new PhysicsScene();
        var go = s.Runtime.Create("late");
        go.SetActive(false);
        var circle = go.AddComponent<CircleCollider2D>();
        // A step while the object is inactive must not register the shape; switching the object on
        // does, with no further step before the query.
        s.Step();
        Assert.Null(s.Physics.OverlapPoint(Vector2.Zero));
        go.SetActive(true);
        Assert.Same(circle, s.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Components_added_mid_game_join_the_next_step()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        s.Step(5);
        var striker = s.Runtime.Create("striker");
        striker.AddComponent<CircleCollider2D>().Radius = 0.4f;
        // A static collider until its body comes; then it moves with the body.
        s.Step();
        // One body for the wall and one for the striker, whose collider has no Rigidbody2D yet.
        Assert.Equal(2, s.Physics.Solver.BodyList.Count);
        var rb = striker.AddComponent<Rigidbody2D>();
        rb.Velocity = new Vector2(6f, 0f);
        var log = wall.AddComponent<EventRecorder>();
        s.Step(30);
        Assert.Same(rb, striker.GetComponent<Collider2D>()!.AttachedRigidbody);
        // The recorder joined the wall mid-game too, so this also shows that late components
        // receive events.
        Assert.Single(log.Collisions);
        // The collider's own static body went when it joined the moving one: the wall's and the striker's remain.
        Assert.Equal(2, s.Physics.Solver.BodyList.Count);
    }

    [Fact]
    public void A_copy_of_a_moving_piece_gets_a_body_of_its_own()
    {
        var s = new PhysicsScene();
        var original = s.Piece("coin", Vector2.Zero);
        var rb = original.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(3f, 0f);
        s.Step(10);
        var copy = s.Runtime.Instantiate(original);
        // The copy starts on top of the original, so it is moved away before the next step can
        // make the two collide.
        copy.Transform.Position = new Vector3(0f, 3f, 0f);
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal(rb.Velocity, copyBody.Velocity);
        copyBody.Velocity = new Vector2(0f, 2f);
        s.Step(30);
        // A shared solver body would mix the two motions: the copy moves along y alone, while the
        // original keeps its 3 units a second along x.
        Assert.NotSame(rb.body, copyBody.body);
        Assert.Equal(0f, copy.Transform.Position.X, 4);
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Same(copy.GetComponent<Collider2D>(), s.Physics.OverlapPoint(copy.Transform.Position.XY()));
    }

    [Fact]
    public void Templates_never_reach_the_solver()
    {
        var s = new PhysicsScene();
        var template = s.Runtime.CreateDetached("Striker");
        template.AddComponent<Rigidbody2D>();
        var circle = template.AddComponent<CircleCollider2D>();
        s.Step();
        Assert.Empty(s.Physics.Solver.BodyList);
        // The collider's own query must also treat a template as absent, although the point lies
        // within its circle.
        Assert.False(circle.OverlapPoint(Vector2.Zero));
        s.Runtime.Instantiate(template);
        s.Step();
        // The body and the collider of the instance make one solver body together, and the
        // template still adds none.
        Assert.Single(s.Physics.Solver.BodyList);
    }

    [Fact]
    public void The_pointer_hit_test_finds_the_topmost_collider_under_the_pointer()
    {
        var s = new PhysicsScene();
        s.Runtime.Create("camera").AddComponent<Camera>();
        var board = s.Box("board", Vector2.Zero, new Vector2(10f, 10f));
        var piece = s.Circle("piece", new Vector2(1f, 1f), 0.5f);
        piece.AddComponent<SpriteRenderer>().SortingOrder = 2;
        var cam = Camera.Main(s.Runtime)!;

        // HitTest takes screen coordinates, so the camera converts each world point first. Both
        // shapes lie under this one, and the piece wins by its sorting order.
        Assert.Same(piece, s.Runtime.Input.HitTest(cam.WorldToScreenPoint(new Vector3(1.2f, 1f, 0f))));
        Assert.Same(board, s.Runtime.Input.HitTest(cam.WorldToScreenPoint(new Vector3(-2f, 1f, 0f))));
        // The board ends at x = -5, so this point is just outside it.
        Assert.Null(s.Runtime.Input.HitTest(cam.WorldToScreenPoint(new Vector3(-5.2f, 1f, 0f))));
    }
}
