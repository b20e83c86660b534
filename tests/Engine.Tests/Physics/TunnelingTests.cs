using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

/// <summary>The hardest shot the game can fire must not pass through thin walls or small pieces.</summary>
public class TunnelingTests
{
    // The shot's force is 350 times the drag, each axis limited to 6: at most 2100 per axis.
    const float ShotPerAxis = 350f * 6f;

    public static TheoryData<float, float, string> Shots()
    {
        var data = new TheoryData<float, float, string>();
        foreach (float mass in new[] { 1f, 0.5f })
            foreach (float degrees in new[] { 0f, 45f, 30f, 80f })
                foreach (var wall in new[] { "box", "edge" })
                    data.Add(mass, degrees, wall);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_hardest_shot_does_not_pass_a_thin_wall(float mass, float degrees, string wallKind)
    {
        var s = new PhysicsScene();
        var dir = MathUtil.Rotate(Vector2.UnitX, degrees);
        // A wall across the shot's path, 2.5 units ahead, 0.2 thick (an edge has no thickness at all).
        var wall = s.Runtime.Create("wall");
        wall.Transform.Position = new Vector3(dir * 2.5f, 0f);
        wall.Transform.Rotation = degrees;
        if (wallKind == "box") wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 6f);
        else wall.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(0f, -3f), new Vector2(0f, 3f) };
        var striker = s.Piece("striker", Vector2.Zero, radius: 0.4f, mass: mass, drag: 0.5f);
        striker.GetComponent<CircleCollider2D>()!.Bounciness = 0.8f;
        var rb = striker.GetComponent<Rigidbody2D>()!;
        var hits = wall.AddComponent<EventRecorder>();
        s.Step();
        // The strongest push the game makes: the whole 2100 per axis, turned along the shot.
        rb.AddForce(dir * ShotPerAxis * MathF.Sqrt(2f));

        s.Step();
        Assert.True(rb.Velocity.Length() > 49f, "full speed after one step");
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            float along = Vector2.Dot(striker.Transform.Position.XY(), dir);
            Assert.True(along < 2.5f, $"frame {i}: the striker is past the wall ({along})");
        }
        Assert.Single(hits.Collisions);
        Assert.True(rb.Velocity.Length() > 1f && Vector2.Dot(rb.Velocity, dir) < 0, "it bounced back");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_hardest_shot_hits_a_small_coin_in_its_path(float mass)
    {
        var s = new PhysicsScene();
        var coin = s.Piece("coin", new Vector2(3f, 0f), radius: 0.15f, mass: 1f, drag: 1f);
        var coinLog = coin.AddComponent<EventRecorder>();
        var striker = s.Piece("striker", Vector2.Zero, radius: 0.4f, mass: mass);
        s.Step();
        striker.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(ShotPerAxis * MathF.Sqrt(2f), 0f));
        s.Step(20);
        Assert.Single(coinLog.Collisions);
        Assert.True(coin.GetComponent<Rigidbody2D>()!.Velocity.X > 10f);
    }
}
