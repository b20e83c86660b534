using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine.Tests.Physics;

/// <summary>
/// The engine's physics is the solver's and nothing else: the same bodies in the engine's world
/// and in a bare world of the solver, stepped alike, stay the same to the bit.
/// </summary>
public static class BareSolverTests
{
    /// <summary>A walled board of discs and boxes set moving in every direction, from a fixed seed.</summary>
    static PhysicsScene Board(int pieces)
    {
        var s = new PhysicsScene();
        float half = MathF.Sqrt(pieces) * 0.8f + 2f;
        s.Box("left", new Vector2(-half, 0f), new Vector2(0.4f, 2 * half));
        s.Box("right", new Vector2(half, 0f), new Vector2(0.4f, 2 * half));
        s.Box("top", new Vector2(0f, half), new Vector2(2 * half, 0.4f));
        s.Box("bottom", new Vector2(0f, -half), new Vector2(2 * half, 0.4f));
        var random = new Random(29);
        int side = (int)MathF.Ceiling(MathF.Sqrt(pieces));
        for (int i = 0; i < pieces; i++)
        {
            var at = new Vector2((i % side - side / 2f) * 1.4f + 0.3f, (i / side - side / 2f) * 1.4f + 0.3f);
            GameObject go;
            if (i % 3 == 2)
            {
                go = s.Runtime.Create("box" + i);
                go.Transform.Position = new Vector3(at, 0f);
                go.Transform.Rotation = random.Next(360);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.LinearDrag = 0.3f;
                rb.AngularDrag = 0.2f;
                go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.35f);
            }
            else go = s.Piece("disc" + i, at, radius: 0.25f + 0.1f * (i % 2), drag: 0.2f);
            var body = go.GetComponent<Rigidbody2D>()!;
            body.Velocity = new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f);
            body.AngularVelocity = random.NextSingle() * 20f - 10f;
        }
        return s;
    }

    /// <summary>
    /// A bare solver world holding a copy of every body of <paramref name="source"/> as it is now:
    /// the bodies in the same order, and their shapes entered in the order the engine entered
    /// them (the order of their broad-phase entries), since both orders decide the order in which
    /// the solver meets contacts.
    /// </summary>
    static World Copy(World source)
    {
        var bare = new World(AVector2.Zero);
        bare.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        bare.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        bare.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        var copies = new Dictionary<Body, Body>();
        foreach (var body in source.BodyList)
        {
            var copy = bare.CreateBody(body.Position, body.Rotation, body.BodyType);
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.IsBullet = body.IsBullet;
            copy.FixedRotation = body.FixedRotation;
            copy.LinearDamping = body.LinearDamping;
            copy.AngularDamping = body.AngularDamping;
            copies[body] = copy;
        }
        foreach (var fixture in source.BodyList.SelectMany(b => b.FixtureList).OrderBy(f => f.Proxies[0].ProxyId))
            fixture.CloneOnto(copies[fixture.Body]);
        foreach (var (body, copy) in copies)
        {
            if (body.BodyType == BodyType.Dynamic) copy.Mass = body.Mass;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Enabled = body.Enabled;
            Assert.Equal((body.Mass, body.Inertia, body.LocalCenter), (copy.Mass, copy.Inertia, copy.LocalCenter));
        }
        return bare;
    }

    static string? FirstDifference(World game, World bare, int step)
    {
        for (int i = 0; i < game.BodyList.Count; i++)
        {
            Body g = game.BodyList[i], b = bare.BodyList[i];
            if (g.Position != b.Position || !g.Rotation.Equals(b.Rotation) || g.LinearVelocity != b.LinearVelocity || !g.AngularVelocity.Equals(b.AngularVelocity))
                return $"step {step}, body {i}: game at {g.Position} turned {g.Rotation} moving {g.LinearVelocity} spinning {g.AngularVelocity}; bare at {b.Position} turned {b.Rotation} moving {b.LinearVelocity} spinning {b.AngularVelocity}";
        }
        return null;
    }

    public static void StaysBitIdentical(int pieces, int steps)
    {
        var s = Board(pieces);
        // The engine makes its bodies and shapes; the copy is taken before the first step.
        s.Physics.Sync();
        var game = s.Physics.Solver;
        var bare = Copy(game);
        Assert.Equal(pieces + 4, bare.BodyList.Count);
        for (int step = 1; step <= steps; step++)
        {
            s.Step();
            bare.Step(PhysicsScene.Dt);
            if (FirstDifference(game, bare, step) is { } difference) Assert.Fail(difference);
        }
        Assert.Empty(s.Problems);
    }
}

// Two classes, so that the two sizes run side by side.
public class BareSolverTests100
{
    [Fact]
    public void The_engines_world_of_100_bodies_stays_bit_identical_to_a_bare_solver_world_for_10000_steps() => BareSolverTests.StaysBitIdentical(100, 10_000);
}

public class BareSolverTests1000
{
    [Fact]
    public void The_engines_world_of_1000_bodies_stays_bit_identical_to_a_bare_solver_world_for_10000_steps() => BareSolverTests.StaysBitIdentical(1000, 10_000);
}
