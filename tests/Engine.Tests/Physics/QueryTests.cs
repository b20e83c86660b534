/*
 * Checks what point and ray queries find in a physics world, and that colliders which are switched
 * off neither answer queries nor stop pieces. Each test builds its own world, places shapes at
 * known coordinates and compares the answer with the geometry. Several query straight after a
 * change with no step between, so a query has to see the present state of transforms and switches
 * and not that of the last step.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_switched_off_collider_contains_nothing_until_switched_on_again()
    {
        var s = new PhysicsScene();
        var ring = s.Circle("inner", Vector2.Zero, 1f).GetComponent<CircleCollider2D>()!;
        Assert.True(ring.OverlapPoint(new Vector2(0.5f, 0f)));
        Assert.False(ring.OverlapPoint(new Vector2(1.5f, 0f)));

        // The switch counts at once, for the collider's own test and for the world's query. The
        // step that follows checks that the simulation does not bring the shape back.
        ring.Enabled = false;
        Assert.False(ring.OverlapPoint(Vector2.Zero));
        Assert.Null(s.Physics.OverlapPoint(Vector2.Zero));
        s.Step();
        Assert.False(ring.OverlapPoint(Vector2.Zero));

        ring.Enabled = true;
        Assert.True(ring.OverlapPoint(Vector2.Zero));
        Assert.Same(ring, s.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_on_an_inactive_object_contains_nothing_and_lets_pieces_pass()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        var box = wall.GetComponent<BoxCollider2D>()!;
        // Switching off the whole object has to act on its collider too, although the collider's
        // own Enabled is left alone.
        wall.SetActive(false);
        var striker = s.Piece("striker", Vector2.Zero);
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6f, 0f);
        Assert.False(box.OverlapPoint(new Vector2(2f, 0f)));
        s.Step(30);
        // The wall's near face is at 1.9, so a striker of radius 0.4 would be held near x = 1.5.
        // Past 2.5 it has cleared the far face at 2.1 as well.
        Assert.True(striker.Transform.Position.X > 2.5f, "no wall while inactive");

        wall.SetActive(true);
        Assert.True(box.OverlapPoint(new Vector2(2f, 0f)));
        // The striker met nothing on the first run and has no drag, so it sets off again at the
        // same speed and needs no new velocity.
        striker.Transform.Position = Vector3.Zero;
        s.Step(30);
        Assert.True(striker.Transform.Position.X < 1.6f, "the wall is back");
    }

    [Fact]
    public void A_switched_off_collider_lets_pieces_pass()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        wall.GetComponent<BoxCollider2D>()!.Enabled = false;
        var striker = s.Piece("striker", Vector2.Zero);
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6f, 0f);
        s.Step(30);
        Assert.True(striker.Transform.Position.X > 2.5f);
    }

    /// <summary>
    /// The order comes from the sorting order first: 5, then 3, then 1, then the colliders without
    /// a renderer. Among those the one created later comes first.
    /// </summary>
    [Fact]
    public void Points_are_reported_topmost_first()
    {
        var s = new PhysicsScene();
        var low = s.Circle("low", Vector2.Zero, 1f);
        low.AddComponent<SpriteRenderer>().SortingOrder = 1;
        var high = s.Circle("high", Vector2.Zero, 1f);
        high.AddComponent<SpriteRenderer>().SortingOrder = 5;
        var plainEarly = s.Circle("plainEarly", Vector2.Zero, 1f);
        var plainLate = s.Circle("plainLate", Vector2.Zero, 1f);
        var parent = s.Runtime.Create("parent");
        parent.AddComponent<SpriteRenderer>().SortingOrder = 3;
        // The child has no renderer of its own and must take the 3 of its parent, which puts it
        // between high (5) and low (1).
        var child = s.Runtime.Create("touch", parent.Transform);
        child.AddComponent<CircleCollider2D>();
        s.Circle("elsewhere", new Vector2(5f, 0f), 1f);

        var names = s.Physics.OverlapPointAll(new Vector2(0.2f, 0f)).Select(c => c.Name);

        Assert.Equal(new[] { "high", "touch", "low", "plainLate", "plainEarly" }, names);
        Assert.Same(high, s.Physics.OverlapPoint(Vector2.Zero)!.GameObject);
    }

    [Fact]
    public void Queries_keep_to_their_layer_mask()
    {
        var s = new PhysicsScene();
        var layers = s.Physics.LayerNames;
        layers.Define(9, "Pieces");
        // Both circles cover the same spot, so only the mask can tell them apart. Neither is left
        // on the Default layer, which is why the last query is empty.
        var touch = s.Circle("touch", Vector2.Zero, 1f);
        touch.Layer = Layers.Touch;
        var piece = s.Circle("piece", Vector2.Zero, 1f);
        piece.Layer = layers.NameToLayer("Pieces");

        Assert.Same(touch, s.Physics.OverlapPoint(Vector2.Zero, layers.GetMask("Touch"))!.GameObject);
        Assert.Same(piece, s.Physics.OverlapPoint(Vector2.Zero, layers.GetMask("Pieces"))!.GameObject);
        Assert.Equal(2, s.Physics.OverlapPointAll(Vector2.Zero, layers.GetMask("Touch", "Pieces")).Count);
        Assert.Empty(s.Physics.OverlapPointAll(Vector2.Zero, layers.GetMask("Default")));
    }

    [Fact]
    public void A_ray_with_zero_direction_reports_the_collider_that_contains_its_origin()
    {
        var s = new PhysicsScene();
        var item = s.Box("item", new Vector2(1f, 1f), new Vector2(2f, 2f));
        item.Layer = Layers.Touch;
        s.Box("other", new Vector2(1f, 1f), new Vector2(2f, 2f));
        int touchMask = Layers.GetMask("Touch");

        // With no direction the ray goes nowhere, and the 500 of reach adds nothing: it acts as a
        // point test. The item covers 0 to 2 on both axes, so (1.5, 0.5) is inside and (3.5, 0.5)
        // is not. The other box lies in the same place and is kept out by the mask.
        var hit = s.Physics.Raycast(new Vector2(1.5f, 0.5f), Vector2.Zero, 500f, touchMask);
        Assert.NotNull(hit);
        Assert.Same(item, hit.Value.GameObject);
        Assert.Equal(0f, hit.Value.Distance);
        Assert.Equal(new Vector2(1.5f, 0.5f), hit.Value.Point);

        Assert.Null(s.Physics.Raycast(new Vector2(3.5f, 0.5f), Vector2.Zero, 500f, touchMask));
    }

    [Fact]
    public void A_ray_reports_the_nearest_collider_with_distance_and_normal()
    {
        var s = new PhysicsScene();
        // The far box is created first, so a query that returned the first hit in creation order
        // would fail here.
        s.Box("far", new Vector2(6f, 0f), new Vector2(1f, 1f));
        var near = s.Box("near", new Vector2(3f, 0f), new Vector2(1f, 1f));
        s.Box("behind", new Vector2(-3f, 0f), new Vector2(1f, 1f));

        // The direction has length 2 on purpose: the distance must come back in world units, 3 -
        // 0.5 = 2.5, and not as 1.25 lengths of the vector. The normal points back towards the
        // origin of the ray.
        var hit = s.Physics.Raycast(Vector2.Zero, new Vector2(2f, 0f));
        Assert.NotNull(hit);
        Assert.Same(near, hit.Value.GameObject);
        Assert.Equal(2.5f, hit.Value.Distance, 3);
        BodyMotionTests.AssertClose(new Vector2(2.5f, 0f), hit.Value.Point, 1e-3f);
        BodyMotionTests.AssertClose(new Vector2(-1f, 0f), hit.Value.Normal, 1e-3f);

        // The near face is at 2.5, so a reach of 2 falls short of it. The ray along y has no box
        // in its way.
        Assert.Null(s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.Null(s.Physics.Raycast(Vector2.Zero, Vector2.UnitY));
    }

    [Fact]
    public void A_collider_moved_by_code_is_found_where_it_went()
    {
        var s = new PhysicsScene();
        var obstacle = s.Box("obstacle", Vector2.Zero, new Vector2(1f, 1f));
        // This step lets the world take in the box at its first place, so the queries below would
        // show a stale shape if the move went unnoticed.
        s.Step();
        obstacle.Transform.Position = new Vector3(4f, 0f, 0f);
        Assert.Null(s.Physics.OverlapPoint(Vector2.Zero));
        Assert.Same(obstacle, s.Physics.OverlapPoint(new Vector2(4.2f, 0f))!.GameObject);
        obstacle.Transform.Rotation = 45f;
        // Unturned, the box ends at x = 4.5. Turned by 45 degrees its corner reaches 4 + 0.707, so
        // 4.65 is inside only if the rotation was picked up.
        Assert.NotNull(s.Physics.OverlapPoint(new Vector2(4.65f, 0f)));
    }
}
