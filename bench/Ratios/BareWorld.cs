using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Bench.Ratios;

/// <summary>
/// The anchor of the play-frame figures: a bare solver world holding a copy of every body of a
/// game's world, body by body, stepped with nothing of ours around it. Bodies the game moves by
/// code (turning and sliding bars) are put, frame by frame, where the game put them (the game's
/// places are recorded while it runs, see <see cref="Record"/>), so both worlds do the same work.
/// </summary>
sealed class BareWorld
{
    readonly World world = new(AVector2.Zero);
    readonly Body[] sources, copies;
    readonly (AVector2 At, float Angle)[,] path;
    readonly float dt;
    int recorded, played;

    /// <summary>A copy of <paramref name="source"/> as it is now, ready to record up to <paramref name="frames"/> frames of the game.</summary>
    public BareWorld(World source, int frames, float dt)
    {
        this.dt = dt;
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        // The bodies in the game's order, their shapes entered in the order the game entered them
        // (their broad-phase entries): both orders decide the order the solver meets contacts in.
        var driven = new List<(Body Source, Body Copy)>();
        var copied = new Dictionary<Body, Body>();
        foreach (var body in source.BodyList)
        {
            var copy = world.CreateBody(body.Position, body.Rotation, body.BodyType);
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.IsBullet = body.IsBullet;
            copy.FixedRotation = body.FixedRotation;
            copy.LinearDamping = body.LinearDamping;
            copy.AngularDamping = body.AngularDamping;
            copied[body] = copy;
            if (body.BodyType == BodyType.Kinematic) driven.Add((body, copy));
        }
        foreach (var fixture in source.BodyList.SelectMany(b => b.FixtureList).OrderBy(f => f.Proxies[0].ProxyId))
            fixture.CloneOnto(copied[fixture.Body]);
        foreach (var (body, copy) in copied)
        {
            if (body.BodyType == BodyType.Dynamic) copy.Mass = body.Mass;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Enabled = body.Enabled;
        }
        sources = driven.Select(d => d.Source).ToArray();
        copies = driven.Select(d => d.Copy).ToArray();
        path = new (AVector2, float)[frames, sources.Length];
    }

    /// <summary>Notes where the game's code-driven bodies are after one of its frames (a few reads, no allocation).</summary>
    public void Record()
    {
        for (int k = 0; k < sources.Length; k++) path[recorded, k] = (sources[k].Position, sources[k].Rotation);
        recorded++;
    }

    /// <summary>Fails unless every body ended where the game's did: otherwise the two worlds did different work.</summary>
    public void CheckSameAs(World game)
    {
        for (int i = 0; i < game.BodyList.Count && i < world.BodyList.Count; i++)
        {
            Body g = game.BodyList[i], b = world.BodyList[i];
            if (g.Position != b.Position || g.Rotation != b.Rotation || g.LinearVelocity != b.LinearVelocity)
                throw new InvalidOperationException("The bare copy of the game's world went its own way (body " + i + " at " + b.Position + ", the game's at " + g.Position + ").");
        }
    }

    /// <summary>One frame: the code-driven bodies go where the game's went in the same frame, then the solver steps.</summary>
    public void Frame()
    {
        if (played < recorded)
        {
            for (int k = 0; k < copies.Length; k++)
            {
                var (at, angle) = path[played, k];
                if (copies[k].Position != at || copies[k].Rotation != angle) copies[k].SetTransform(at, angle);
            }
        }
        played++;
        world.Step(dt);
    }
}
