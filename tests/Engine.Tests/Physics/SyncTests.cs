/*
 * Checks that changes to transforms and collider shapes made between steps reach the physics
 * solver, also when they come from a parent further up. Each test builds a small hierarchy and
 * steps it until it is steady, then makes a change and steps again. It then asks the collider
 * whether it covers a point that only the new state would cover.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

/// <summary>
/// A change made by code on a world that has been still for a while reaches the solver at the
/// next look, with nothing else changed in between: a steady world is looked at only where
/// transforms moved, so each kind of change has to be noticed on its own.
/// </summary>
public class SyncTests
{
    /// <summary>
    /// These texts are the keys of the switch in the test as well as its data, so a new case needs
    /// an arm there with the same wording.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a wall's parent moved",
        "a wall's parent turned",
        "a wall's parent scaled",
        "a collider below its body moved",
        "a box resized",
        "a box's offset changed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_lone_change_reaches_the_solver(string change)
    {
        var s = new PhysicsScene();
        var parent = s.Runtime.Create("parent");
        var wall = s.Runtime.Create("wall");
        wall.Transform.SetParent(parent.Transform);
        wall.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.4f, 0.4f);
        // The body makes the wall's collider part of the parent's body, so the later move shifts a
        // shape within a body and not a wall standing alone.
        if (change == "a collider below its body moved") parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        s.Step(10);
        Assert.True(box.OverlapPoint(new Vector2(1f, 0f)));

        // Only the matching arm runs, so one change is made and its probe point returned. Scaling
        // by 3 puts the centre at 3 and the half width at 0.6, so 3.5 is covered only if both were
        // scaled. Resizing to a width of 4 around x = 1 covers -1 to 3, which takes in 2.8.
        Vector2 now = change switch
        {
            "a wall's parent moved" => Move(() => parent.Transform.Position = new Vector3(3f, 0f, 0f), new Vector2(4f, 0f)),
            "a wall's parent turned" => Move(() => parent.Transform.Rotation = 90f, new Vector2(0f, 1f)),
            "a wall's parent scaled" => Move(() => parent.Transform.LocalScale = new Vector3(3f, 3f, 1f), new Vector2(3.5f, 0f)),
            "a collider below its body moved" => Move(() => wall.Transform.LocalPosition = new Vector3(0f, 2f, 0f), new Vector2(0f, 2f)),
            "a box resized" => Move(() => box.Size = new Vector2(4f, 0.4f), new Vector2(2.8f, 0f)),
            "a box's offset changed" => Move(() => box.Offset = new Vector2(0f, -2f), new Vector2(1f, -2f)),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        s.Step();
        Assert.True(box.OverlapPoint(now), change + ": the solver has the new shape");
        Assert.Same(box, s.Physics.OverlapPoint(now));
        // The resized box keeps its centre and so still covers the old point; in the other cases
        // the shape has left it.
        bool stillOld = change is "a box resized";
        Assert.Equal(stillOld, box.OverlapPoint(new Vector2(1f, 0f)));

        static Vector2 Move(Action act, Vector2 to)
        {
            act();
            return to;
        }
    }

    [Fact]
    public void A_wall_given_to_another_parent_follows_that_parent_and_what_is_above_it_and_no_longer_the_first()
    {
        var s = new PhysicsScene();
        var first = s.Runtime.Create("first");
        var top = s.Runtime.Create("top");
        var second = s.Runtime.Create("second");
        second.Transform.SetParent(top.Transform);
        var holder = s.Runtime.Create("holder");
        holder.Transform.SetParent(first.Transform);
        var wall = s.Runtime.Create("wall");
        wall.Transform.SetParent(holder.Transform);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.4f, 0.4f);
        s.Step(5);
        // Only the holder changes parent; the wall below it is not touched itself, yet from now on
        // it must follow second and top.
        holder.Transform.SetParent(second.Transform);
        s.Step(5);

        top.Transform.Position = new Vector3(2f, 0f, 0f);
        s.Step();
        Assert.True(box.OverlapPoint(new Vector2(2f, 0f)));
        // Moving the old parent must leave the wall at x = 2. If it were still tied to first, it
        // would be carried off to the left.
        first.Transform.Position = new Vector3(-3f, 0f, 0f);
        s.Step();
        Assert.True(box.OverlapPoint(new Vector2(2f, 0f)));
        second.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        s.Step();
        // The scale of 4 turns the half width of 0.2 into 0.8, so the box now ends at 2.8 and no
        // longer at 2.2.
        Assert.True(box.OverlapPoint(new Vector2(2.7f, 0f)), "the new parent's scale reaches the shape");
    }

    [Fact]
    public void A_body_under_a_moving_body_is_carried_along()
    {
        var s = new PhysicsScene();
        var carrier = s.Piece("carrier", Vector2.Zero);
        var rider = s.Runtime.Create("rider");
        rider.Transform.SetParent(carrier.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // The rider has a body of its own and is given no velocity, so it can move only because
        // its parent's transform does.
        rider.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var riderBox = rider.AddComponent<BoxCollider2D>();
        riderBox.Size = new Vector2(0.2f, 0.2f);
        s.Step(10);
        carrier.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3f, 0f);
        s.Step(30);

        var at = rider.Transform.Position;
        Assert.True(at.X > 1f, "the carrier moved and took the rider");
        // The box reaches only 0.1 from its centre, so a body that lagged further than that behind
        // its transform would fail here.
        Assert.True(riderBox.OverlapPoint(new Vector2(at.X, at.Y)), "the rider's body followed its transform");
    }
}
