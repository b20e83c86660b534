/*
 * Checks which layer names, numbers and masks the engine knows, and how layers decide what
 * collides. The first test works on names alone, through the fixed lookups and through the names
 * held by one physics world. The other two send a striker along the x axis at a thin wall and read
 * its final x to tell whether it was stopped.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void Fixed_layer_names_and_masks()
    {
        // A name that is not defined gives -1 from the lookup and adds no bit to a mask, so the
        // three names below make 256 + 4 = 260.
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, Layers.NameToLayer("Touch"));
        Assert.Equal(-1, Layers.NameToLayer("No such layer"));
        Assert.Equal((1 << 8) | (1 << 2), Layers.GetMask("Touch", "Ignore Raycast", "No such layer"));
        Assert.Equal("Touch", Layers.LayerToName(8));

        var names = new PhysicsScene().Physics.LayerNames;
        // A number and a name belong to each other one to one: 8 is already Touch, and 32 is past
        // the last bit of an int mask. Repeating the same pair is accepted, but a second number
        // for a used name throws.
        Assert.Throws<ArgumentException>(() => names.Define(8, "Pieces"));
        Assert.Throws<ArgumentOutOfRangeException>(() => names.Define(32, "Far"));
        names.Define(12, "Obstacles");
        names.Define(12, "Obstacles");
        Assert.Throws<ArgumentException>(() => names.Define(13, "Obstacles"));
        Assert.Equal(12, names.NameToLayer("Obstacles"));
        Assert.Equal((1 << 12) | (1 << 8), names.GetMask("Obstacles", "Touch"));
        Assert.Equal("Obstacles", names.LayerToName(12));
        // A name one world defined is not another world's, nor the fixed lookups'.
        Assert.Equal(-1, new PhysicsScene().Physics.LayerNames.NameToLayer("Obstacles"));
        Assert.Equal(-1, Layers.NameToLayer("Obstacles"));
    }

    [Fact]
    public void The_touch_layer_collides_with_nothing()
    {
        var s = new PhysicsScene();
        var touchWall = s.Box("touch", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        touchWall.Layer = Layers.Touch;
        var touchLog = touchWall.AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero);
        var touchPiece = s.Piece("touchPiece", new Vector2(5f, 0f));
        touchPiece.Layer = Layers.Touch;
        striker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6f, 0f);

        s.Step(90);

        Assert.True(striker.Transform.Position.X > 6f, "passed the touch wall and the touch piece");
        Assert.Equal(new Vector2(5f, 0f), touchPiece.Transform.Position.XY());
        Assert.Empty(touchLog.Collisions);
        Assert.Empty(touchLog.Triggers);
        Assert.True(s.Physics.GetIgnoreLayerCollision(Layers.Touch, Layers.Touch));
        // Ignoring collisions does not hide a layer from queries: the wall the striker went
        // through is still found by point.
        Assert.Same(touchWall, s.Physics.OverlapPoint(new Vector2(2f, 0f))!.GameObject);
    }

    [Fact]
    public void Ignoring_a_pair_of_layers_lets_them_pass_until_restored()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        wall.Layer = 4;
        var striker = s.Piece("striker", Vector2.Zero);
        var rb = striker.GetComponent<Rigidbody2D>()!;
        s.Physics.IgnoreLayerCollision(Layers.Default, 4);
        rb.Velocity = new Vector2(6f, 0f);
        s.Step(30);
        // The wall spans x 1.9 to 2.1 and the striker's radius is 0.4, so a blocked striker stops
        // near 1.5 and one past 2.5 is clear of it.
        Assert.True(striker.Transform.Position.X > 2.5f);

        // The pair is given in the other order here, so the order of the two layers must not
        // matter.
        s.Physics.IgnoreLayerCollision(4, Layers.Default, false);
        // Only the position is reset: with no drag and nothing hit, the striker still has its
        // speed of 6. After the bounce below, the velocity has to be set again.
        striker.Transform.Position = Vector3.Zero;
        s.Step(30);
        Assert.True(striker.Transform.Position.X < 1.6f);

        // A layer changed on a live object counts from the next step.
        wall.Layer = Layers.Touch;
        striker.Transform.Position = Vector3.Zero;
        rb.Velocity = new Vector2(6f, 0f);
        s.Step(30);
        Assert.True(striker.Transform.Position.X > 2.5f);
    }
}
