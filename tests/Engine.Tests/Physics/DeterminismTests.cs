/*
 * Plays the same shot on two freshly built boards and compares the resulting body states as raw
 * float bits, so even a last-digit drift between runs fails. PlayShot builds the scene, fires the
 * striker, steps the frames and returns the bits with the striker's collision count. The test
 * calls it twice with one force, then once with a slightly different force to show that the
 * comparison can tell shots apart.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Turns its object by a degree a frame, as the rotating obstacles do.</summary>
    sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.Rotate(1f);
    }

    /// <summary>A walled board with pieces and obstacles; after a shot, every body's exact state as bits.</summary>
    static (List<int> bits, int collisions) PlayShot(Vector2 force, int frames)
    {
        var s = new PhysicsScene();
        s.Box("left", new Vector2(-5f, 0f), new Vector2(0.2f, 12f));
        s.Box("right", new Vector2(5f, 0f), new Vector2(0.2f, 12f));
        s.Box("top", new Vector2(0f, 6f), new Vector2(10f, 0.2f));
        s.Box("bottom", new Vector2(0f, -6f), new Vector2(10f, 0.2f));
        for (int i = 0; i < 6; i++) s.Box("block" + i, new Vector2(-3f + i * 1.2f, 2f + (i % 2)), new Vector2(0.6f, 0.3f), i * 15f);
        s.Box("spinner", new Vector2(0f, -2f), new Vector2(2f, 0.2f)).AddComponent<Spinner>();
        var loose = s.Runtime.Create("loose");
        loose.Transform.Position = new Vector3(2f, -3f, 0f);
        loose.AddComponent<Rigidbody2D>().LinearDrag = 1f;
        loose.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var coin = s.Piece("coin", new Vector2(0.3f, 0.5f), radius: 0.3f, drag: 1.2f);
        var striker = s.Piece("striker", new Vector2(0f, -4.5f), radius: 0.4f, drag: 0.8f);
        foreach (var go in new[] { coin, striker }) go.GetComponent<CircleCollider2D>()!.Bounciness = 0.7f;
        var log = striker.AddComponent<EventRecorder>();

        // One step passes before the push, so the shot starts from a scene that has already run a
        // frame.
        s.Step();
        striker.GetComponent<Rigidbody2D>()!.AddForce(force);
        s.Step(frames);

        var bits = new List<int>();
        // The three bodies (loose, coin, striker) give six values each, 18 integers. The list is
        // compared by position, so FindAll must return them in the same order in both runs.
        foreach (var rb in s.Runtime.FindAll<Rigidbody2D>())
        {
            var p = rb.Transform.Position;
            foreach (float f in new[] { p.X, p.Y, rb.Transform.Rotation, rb.Velocity.X, rb.Velocity.Y, rb.AngularVelocity })
                bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        return (bits, log.Collisions.Count);
    }

    [Fact]
    public void The_same_shot_twice_ends_bit_for_bit_in_the_same_place()
    {
        var force = new Vector2(-350f * 1.3f, 350f * 6f);
        var first = PlayShot(force, 240);
        var second = PlayShot(force, 240);
        // Without real contacts the equality below would prove little about the collision solver.
        Assert.True(first.collisions >= 2, "the shot hit things on its way");
        Assert.Equal(first.bits, second.bits);

        var other = PlayShot(force + new Vector2(0.01f, 0f), 240);
        Assert.NotEqual(first.bits, other.bits);
    }
}
