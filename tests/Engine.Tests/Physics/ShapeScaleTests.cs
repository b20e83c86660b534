/*
 * Checks how collider shapes follow the transform: zero, tiny, negative and uneven scales, scaled
 * parents, and turning. Most tests read a collider twice over, through OverlapPoint for its
 * geometry and through its fixtures for what the solver holds. AddShape and ShapesAndScales feed
 * the broad test that runs each shape at each scale; the others use single shapes with points
 * worked out by hand. Several queries follow a scale change with no step between, so the shape
 * must be rebuilt on demand.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

public class ShapeScaleTests
{
    /// <summary>
    /// Five shapes times six scales give 30 cases: collapsed on one or both axes, mirrored on one
    /// or both, and nearly flat at 1e-7.
    /// </summary>
    public static TheoryData<string, float, float> ShapesAndScales()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var shape in new[] { "circle", "box", "polygon", "concave", "edge" })
            foreach (var (x, y) in new[] { (0f, 0f), (0f, 2f), (1f, 0f), (-1f, 1f), (-2f, -3f), (1e-7f, 1f) })
                data.Add(shape, x, y);
        return data;
    }

    static Collider2D AddShape(GameObject go, string shape)
    {
        switch (shape)
        {
            case "circle": return go.AddComponent<CircleCollider2D>();
            case "box": return go.AddComponent<BoxCollider2D>();
            case "polygon":
                var p = go.AddComponent<PolygonCollider2D>();
                p.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) };
                return p;
            case "concave":
                var l = go.AddComponent<PolygonCollider2D>();
                // An L shape with its inner corner at (1, 1), which makes it concave.
                l.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
                return l;
            // Takes "edge" and also any unknown name, so a new shape name needs its own case above
            // or it is tested as an edge.
            default:
                var e = go.AddComponent<EdgeCollider2D>();
                e.Points = new[] { new Vector2(-1, 0), new Vector2(0, 0.5f), new Vector2(1, 0) };
                return e;
        }
    }

    [Theory]
    [MemberData(nameof(ShapesAndScales))]
    public void Any_scale_steps_without_trouble(string shape, float sx, float sy)
    {
        var s = new PhysicsScene();
        var obstacle = s.Runtime.Create("obstacle");
        // The obstacle is scaled before its collider exists and the moving piece after, so both
        // orders are covered.
        obstacle.Transform.LocalScale = new Vector3(sx, sy, 1f);
        var collider = AddShape(obstacle, shape);
        var moving = s.Piece("moving", new Vector2(0f, 0f));
        AddShape(moving, shape);
        moving.Transform.LocalScale = new Vector3(sx, sy, 1f);
        moving.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1f, 1f);

        s.Step(10);
        // Swapping the axes changes the scale of a live shape, for example from (0, 2) to (2, 0),
        // and keeps the product that is checked below.
        obstacle.Transform.LocalScale = new Vector3(sy, sx, 1f);
        s.Step(10);

        // A collapsed axis must leave no fixture. The 1e-7 scale meets neither this condition nor
        // the next, so for it only the empty problem list counts.
        if (sx * sy == 0) Assert.Empty(collider.fixtures);
        if (MathF.Abs(sx) >= 1 && MathF.Abs(sy) >= 1) Assert.NotEmpty(collider.fixtures);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void A_zero_scale_removes_the_shape_until_the_scale_is_back()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        var box = wall.GetComponent<BoxCollider2D>()!;
        // The wall becomes a line of no height, which takes it out of the solver instead of
        // leaving a degenerate shape there.
        wall.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        var striker = s.Piece("striker", Vector2.Zero);
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6f, 0f);

        s.Step(30);
        Assert.Empty(box.fixtures);
        Assert.False(box.OverlapPoint(new Vector2(2f, 0f)));
        Assert.True(striker.Transform.Position.X > 2.5f);

        wall.Transform.LocalScale = Vector3.One;
        // The shape is back for queries at once, before the solver takes a step.
        Assert.True(box.OverlapPoint(new Vector2(2f, 0f)));
        striker.Transform.Position = Vector3.Zero;
        s.Step(30);
        Assert.True(striker.Transform.Position.X < 1.6f);
    }

    [Fact]
    public void A_negative_scale_mirrors_the_shape()
    {
        var s = new PhysicsScene();
        var go = s.Runtime.Create("ramp");
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) };
        polygon.Offset = new Vector2(0.5f, 0f);
        // With the offset the triangle starts at x = 0.5 and is 2 wide and 1 high. The point is
        // 0.5 along and 0.2 up, and 0.5 / 2 + 0.2 = 0.45 is below 1, so it is inside.
        Assert.True(polygon.OverlapPoint(new Vector2(1f, 0.2f)));

        // Mirroring one axis reverses the winding of the points, which the rebuilt shape has to
        // cope with.
        go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Assert.True(polygon.OverlapPoint(new Vector2(-1f, 0.2f)));
        Assert.False(polygon.OverlapPoint(new Vector2(1f, 0.2f)));

        // Mirroring both axes restores the winding. With y also doubled, the test point (1, 0.2)
        // lands on (-1, -0.4).
        go.Transform.LocalScale = new Vector3(-1f, -2f, 1f);
        Assert.True(polygon.OverlapPoint(new Vector2(-1f, -0.4f)));
        Assert.False(polygon.OverlapPoint(new Vector2(-1f, 0.4f)));
    }

    [Fact]
    public void A_mirrored_wall_still_stops_a_piece()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(-2f, 0f), new Vector2(0.2f, 4f));
        wall.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var striker = s.Piece("striker", Vector2.Zero);
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-6f, 0f);
        s.Step(30);
        // The wall's near face is at -1.9, so a piece of radius 0.4 stops with its centre near
        // -1.5.
        Assert.True(striker.Transform.Position.X > -1.6f);
    }

    [Fact]
    public void Shapes_grow_with_the_world_scale_and_follow_their_body()
    {
        var s = new PhysicsScene();
        var coin = s.Runtime.Create("coin");
        var rb = coin.AddComponent<Rigidbody2D>();
        var rim = s.Runtime.Create("rim", coin.Transform);
        rim.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The collider sits on a child without a body, so it has to attach to the parent's body
        // and move with it.
        var circle = rim.AddComponent<CircleCollider2D>();
        circle.Radius = 0.25f;
        Assert.True(circle.OverlapPoint(new Vector2(1.2f, 0f)));

        coin.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubling the parent puts the rim's centre at 2 with radius 0.5, so it spans 1.5 to 2.5:
        // 2.4 is inside and 1.2 no longer is.
        Assert.True(circle.OverlapPoint(new Vector2(2.4f, 0f)));
        Assert.False(circle.OverlapPoint(new Vector2(1.2f, 0f)));

        rb.Velocity = new Vector2(0f, 3f);
        s.Step(60);
        // Sixty steps at 3 units a second move the body up by 3, and the rim's centre with it to
        // (2, 3).
        Assert.True(circle.OverlapPoint(new Vector2(2f, 3f)));
        Assert.Equal(3f, rim.Transform.Position.Y, 3);
    }

    // A static bar and one that carries its own kinematic body take different paths in the sync.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turned_obstacle_turns_its_shape(bool ownBody)
    {
        var s = new PhysicsScene();
        var bar = s.Box("bar", Vector2.Zero, new Vector2(4f, 0.2f));
        if (ownBody) bar.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = bar.GetComponent<BoxCollider2D>()!;
        Assert.True(box.OverlapPoint(new Vector2(1.5f, 0f)));
        // Keeps the fixture itself, so that identity can be compared after the turning and after
        // the scaling.
        var shape = Assert.Single(box.fixtures);
        for (int i = 0; i < 90; i++)
        {
            bar.Transform.Rotate(1f);
            bar.Transform.Position += new Vector3(0.01f, 0f, 0f);
            s.Step();
        }
        // Ninety steps turn the bar upright and move it to x = 0.9, so it now covers x from 0.8 to
        // 1.0 and y from -2 to 2.
        Assert.False(box.OverlapPoint(new Vector2(1.5f, 0f)));
        Assert.True(box.OverlapPoint(new Vector2(0.9f, 1.5f)));
        // Turning and moving only carry the shape along; a new scale makes a new one.
        Assert.Same(shape, Assert.Single(box.fixtures));
        bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The scale is applied along the bar's own length, so the upright bar now reaches y = 4.
        Assert.True(box.OverlapPoint(new Vector2(0.9f, 3.5f)));
        Assert.NotSame(shape, Assert.Single(box.fixtures));
        if (ownBody) Assert.Same(bar.GetComponent<Rigidbody2D>(), box.AttachedRigidbody);
    }
}
