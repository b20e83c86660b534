using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Bench.Ratios;

/// <summary>
/// The anchor of the play-frame figures: a bare solver world holding a copy of every body of a
/// game's world, body by body, stepped with nothing of ours around it. Bodies the game moves by
/// code (turning and sliding bars) are moved here by the same amount a frame, measured over the
/// game's last frame, so both worlds do the same work.
/// </summary>
sealed class BareWorld
{
    readonly World world = new(AVector2.Zero);
    readonly List<(Body Body, AVector2 Step, float Turn)> driven = new();
    readonly float dt;

    /// <param name="before">Positions and angles of the game's bodies one frame before <paramref name="source"/>'s state.</param>
    public BareWorld(World source, IReadOnlyDictionary<Body, (AVector2 At, float Angle)> before, float dt)
    {
        this.dt = dt;
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        foreach (var body in source.BodyList)
        {
            var copy = body.DeepClone(world);
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Enabled = body.Enabled;
            if (body.BodyType == BodyType.Kinematic && before.TryGetValue(body, out var was))
            {
                var step = body.Position - was.At;
                float turn = body.Rotation - was.Angle;
                if (step != AVector2.Zero || turn != 0f) driven.Add((copy, step, turn));
            }
        }
    }

    public static Dictionary<Body, (AVector2 At, float Angle)> Snapshot(World source)
    {
        var at = new Dictionary<Body, (AVector2, float)>();
        foreach (var body in source.BodyList) at[body] = (body.Position, body.Rotation);
        return at;
    }

    public int BodyCount => world.BodyList.Count;

    public void Frame()
    {
        foreach (var (body, step, turn) in driven) body.SetTransform(body.Position + step, body.Rotation + turn);
        world.Step(dt);
    }
}
