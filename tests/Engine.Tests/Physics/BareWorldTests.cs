/*
 * Plays one arena of moving pieces twice, through the engine's components and through direct
 * solver calls, and requires both to agree bit for bit after each step. Arena makes the piece
 * descriptions once; BuildEngine and BuildBare turn them into bodies, and Run steps the two worlds
 * on separate tasks, storing a hash of all piece states per step. The test then looks for the
 * first step whose hashes differ. Creation order, shape order and even the form of the arithmetic
 * are part of the comparison, so a change to one builder usually needs its match in the other.
 */
using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Engine.Tests.Physics;

/// <summary>
/// The engine's physics adds bookkeeping around the solver and nothing else: the same bodies made
/// straight in a bare solver world, with the same settings and in the same order, must go exactly
/// the same way, bit for bit, for as long as they are stepped.
/// </summary>
public class BareWorldTests
{
    /// <summary>
    /// The bare world advances by this much per step, so one Runtime.Step must amount to exactly
    /// one solver step of the same length.
    /// </summary>
    const float Dt = GameTime.FixedStep;

    /// <summary>One moving piece: a disc or a square with its own start, spin, material and drag.</summary>
    readonly record struct PieceSpec(Vector2 At, float Degrees, bool Square, float Size, float Mass, Vector2 Velocity, float Spin,
        float Friction, float Bounciness, float Drag, float AngularDrag);

    /// <summary>A walled arena packed with pieces flying in all directions, from a fixed seed.</summary>
    static (float Half, PieceSpec[] Pieces) Arena(int count)
    {
        uint seed = 2463534242u;
        // A xorshift generator: each call scrambles the captured seed, which must not be zero or
        // it would stay zero. The low 24 bits divided by 2^24 give a value from 0 up to but not
        // including 1, which a float holds exactly.
        float Next()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed & 0xFFFFFF) / (float)0x1000000;
        }
        // The smallest square grid that holds all the pieces: 10 by 10 for 100, and 32 by 32 for
        // 1000, with the last places left empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        const float cell = 1.2f;
        // With 10 cells per side this gives 10 * 1.2 / 2 + 0.5 = 6.5, so the wall centres lie half
        // a unit outside the grid.
        float half = side * cell / 2f + 0.5f;
        var pieces = new PieceSpec[count];
        for (int i = 0; i < count; i++)
        {
            // Centres the grid on the origin: with 10 cells per side, the first piece sits at 0.5
            // * 1.2 - 6 = -5.4 on both axes.
            var at = new Vector2((i % side + 0.5f) * cell - side * cell / 2f, (i / side + 0.5f) * cell - side * cell / 2f);
            // Arguments are evaluated from left to right and each Next call advances the sequence,
            // so reordering or adding one changes all the values after it. Every fourth piece is a
            // square, every tenth has no drag and every third no angular drag; those zeros draw no
            // number. Speeds run from -8 to 8 per axis and spin from -360 to 360 degrees per
            // second.
            pieces[i] = new PieceSpec(at, Next() * 360f, i % 4 == 3, 0.15f + Next() * 0.3f, 0.5f + Next() * 2f,
                new Vector2(Next() * 16f - 8f, Next() * 16f - 8f), Next() * 720f - 360f,
                Next() * 0.6f, 0.3f + Next() * 0.6f, i % 10 == 0 ? 0f : 0.05f + Next() * 0.5f, i % 3 == 0 ? 0f : Next() * 0.3f);
        }
        return (half, pieces);
    }

    /// <summary>
    /// Picks about one piece in six, by its start angle, to carry a second shape. Both builders ask
    /// this same question, so their bodies get the same shapes.
    /// </summary>
    static bool Compound(PieceSpec p) => p.Degrees < 60f;

    /// <summary>
    /// Each wall is 0.4 longer than the distance between opposite wall centres, which closes the
    /// corners: for half = 6.5 it is 13.4 long and 0.4 thick. Both builders go through the walls in
    /// this order.
    /// </summary>
    static (Vector2 At, Vector2 Size)[] Walls(float half) =>
    [
        (new(-half, 0f), new(0.4f, 2f * half + 0.4f)), (new(half, 0f), new(0.4f, 2f * half + 0.4f)),
        (new(0f, -half), new(2f * half + 0.4f, 0.4f)), (new(0f, half), new(2f * half + 0.4f, 0.4f)),
    ];

    /// <summary>
    /// Returns the bodies in the order of the pieces, as BuildBare does, so the two lists can be
    /// hashed index by index. The walls get a collider but no Rigidbody2D and are left out of the
    /// result.
    /// </summary>
    static List<Rigidbody2D> BuildEngine(Runtime r, float half, PieceSpec[] pieces)
    {
        foreach (var (at, size) in Walls(half))
        {
            var wall = r.Create("wall");
            wall.Transform.Position = new Vector3(at, 0f);
            var box = wall.AddComponent<BoxCollider2D>();
            box.Size = size;
            box.Friction = 0.3f;
            box.Bounciness = 0.9f;
        }
        var bodies = new List<Rigidbody2D>();
        foreach (var p in pieces)
        {
            var go = r.Create("piece");
            go.Transform.Position = new Vector3(p.At, 0f);
            go.Transform.Rotation = p.Degrees;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = p.Mass;
            rb.LinearDrag = p.Drag;
            rb.AngularDrag = p.AngularDrag;
            rb.Velocity = p.Velocity;
            rb.AngularVelocity = p.Spin;
            Collider2D c;
            if (p.Square) c = go.AddComponent<BoxCollider2D>();
            else c = go.AddComponent<CircleCollider2D>();
            if (c is BoxCollider2D box) box.Size = new Vector2(2f * p.Size, 2f * p.Size);
            if (c is CircleCollider2D circle) circle.Radius = p.Size;
            c.Friction = p.Friction;
            c.Bounciness = p.Bounciness;
            if (Compound(p))
            {
                // The knob is a child with a collider and no Rigidbody2D, so its shape belongs to
                // the piece's body. The bare counterpart is a second fixture on the same body,
                // offset by Size along its x axis.
                var knob = r.Create("knob", go.Transform);
                knob.Transform.LocalPosition = new Vector3(p.Size, 0f, 0f);
                var k = knob.AddComponent<CircleCollider2D>();
                k.Radius = p.Size / 2f;
                k.Friction = p.Friction;
                k.Bounciness = p.Bounciness;
            }
            bodies.Add(rb);
        }
        return bodies;
    }

    /// <summary>
    /// The same arena made with the solver's own calls: moving bodies first, then the shapes in
    /// the order their colliders were added (walls on static bodies of their own), then the masses.
    /// </summary>
    static List<Body> BuildBare(World w, float half, PieceSpec[] pieces)
    {
        var bodies = new List<Body>();
        foreach (var p in pieces)
        {
            var b = w.CreateBody(new AVector2(p.At.X, p.At.Y), p.Degrees * MathUtil.Deg2Rad, BodyType.Dynamic);
            // These flags have to equal what the engine sets on its own bodies; a body allowed to
            // sleep, for instance, would stop changing in one world only.
            b.SleepingAllowed = false;
            b.FixedRotation = false;
            b.IsBullet = true;
            b.LinearVelocity = new AVector2(p.Velocity.X, p.Velocity.Y);
            b.AngularVelocity = p.Spin * MathUtil.Deg2Rad;
            // Turns the engine's drag into the solver's damping: 1 - Dt * damping then equals 1 /
            // (1 + Dt * drag), and zero drag stays zero. The expression is kept in this form
            // because an equal formula may round differently and break the bit comparison.
            b.LinearDamping = p.Drag / (1f + Dt * p.Drag);
            b.AngularDamping = p.AngularDrag / (1f + Dt * p.AngularDrag);
            bodies.Add(b);
        }
        foreach (var (at, size) in Walls(half))
        {
            var wall = w.CreateBody(new AVector2(at.X, at.Y), 0f, BodyType.Static);
            Material(wall.CreateFixture(Rectangle(size)), 0.3f, 0.9f);
        }
        // The knob follows its own piece's main shape before the next piece begins, just as
        // BuildEngine adds the colliders. The density of 1 given here is replaced in the next
        // loop.
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            Shape shape = p.Square ? Rectangle(new Vector2(2f * p.Size, 2f * p.Size)) : new CircleShape(p.Size, 1f);
            Material(bodies[i].CreateFixture(shape), p.Friction, p.Bounciness);
            if (Compound(p)) Material(bodies[i].CreateFixture(new CircleShape(p.Size / 2f, 1f) { Position = new AVector2(p.Size, 0f) }), p.Friction, p.Bounciness);
        }
        // Spreads each piece's mass over its shapes by area. A disc of radius 0.2 with a knob of
        // 0.1 has areas in the ratio 4 to 1, so at mass 1 they carry 0.8 and 0.2. The densities
        // must be set before ResetMassData, which derives centre and inertia from them, and Mass
        // is assigned last to remove any rounding in the sum.
        for (int i = 0; i < pieces.Length; i++)
        {
            float area = 0f;
            foreach (var f in bodies[i].FixtureList) area += f.Shape.MassData.Area;
            foreach (var f in bodies[i].FixtureList) f.Shape.Density = pieces[i].Mass / area;
            bodies[i].ResetMassData();
            bodies[i].Mass = pieces[i].Mass;
        }
        return bodies;
    }

    static PolygonShape Rectangle(Vector2 size)
    {
        float x = size.X / 2f, y = size.Y / 2f;
        // Corners run counterclockwise from the lower left. The starting corner matters as well,
        // since it sets the order in which the solver works through the edges.
        return new PolygonShape(new Vertices(4) { new(-x, -y), new(x, -y), new(x, y), new(-x, y) }, 1f);
    }

    static void Material(Fixture f, float friction, float bounciness)
    {
        f.Friction = friction;
        f.Restitution = bounciness;
    }

    /// <summary>A fingerprint of every body's exact position, rotation and velocities.</summary>
    static ulong Fingerprint(IReadOnlyList<Body> bodies)
    {
        ulong h = 14695981039346656037ul;
        // Folds the raw bits of each float into the hash, so even 0 and -0 count as different, and
        // the multiplication wraps around on overflow. The result depends on the order of values
        // and bodies, so both sides must pass their bodies in piece order.
        void Mix(float f) => h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211ul;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            Mix(b.Position.X);
            Mix(b.Position.Y);
            Mix(b.Rotation);
            Mix(b.LinearVelocity.X);
            Mix(b.LinearVelocity.Y);
            Mix(b.AngularVelocity);
        }
        return h;
    }

    /// <summary>Both worlds stepped side by side (each on its own thread), with every step's fingerprint.</summary>
    static (ulong[] Engine, ulong[] Bare, int Contacts) Run(int count, int steps)
    {
        // Generated once and only read by the two tasks, so both start from identical numbers.
        var (half, pieces) = Arena(count);
        var engineRun = Task.Run(() =>
        {
            var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
            var rigidbodies = BuildEngine(runtime, half, pieces);
            var prints = new ulong[steps];
            // The first step comes before the loop because the solver bodies are fetched from the
            // components only after it. Its hash goes to index 0, matching the bare run, where
            // index 0 also holds the state after one step.
            runtime.Step();
            var bodies = rigidbodies.Select(rb => rb.body!).ToArray();
            prints[0] = Fingerprint(bodies);
            for (int step = 1; step < steps; step++)
            {
                runtime.Step();
                prints[step] = Fingerprint(bodies);
            }
            return prints;
        });
        var bareRun = Task.Run(() =>
        {
            var world = new World(AVector2.Zero);
            // Thresholds this high keep the solver from splitting its work over threads, so
            // results do not depend on scheduling.
            world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
            world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
            world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
            var bodies = BuildBare(world, half, pieces);
            var prints = new ulong[steps];
            int contacts = 0;
            for (int step = 0; step < steps; step++)
            {
                world.Step(Dt);
                prints[step] = Fingerprint(bodies);
                // Counts touching pairs of moving pieces on every hundredth step, 100 samples in a
                // run of 10,000, and leaves out contacts with walls. It only reads the contacts
                // and does not affect the motion.
                foreach (var contact in world.ContactList)
                    if (contact.IsTouching && contact.FixtureA.Body.BodyType == BodyType.Dynamic && contact.FixtureB.Body.BodyType == BodyType.Dynamic && step % 100 == 0) contacts++;
            }
            return (prints, contacts);
        });
        // Rethrows a failure from either task, so the results are read only when both runs have
        // finished.
        Task.WaitAll(engineRun, bareRun);
        return (engineRun.Result, bareRun.Result.prints, bareRun.Result.contacts);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    public void The_engine_world_and_a_bare_solver_world_step_bit_for_bit_alike(int count)
    {
        const int steps = 10_000;
        var (engine, bare, contacts) = Run(count, steps);
        // Gives -1 when all the hashes agree. Index i holds the state after step i + 1, which is
        // why the message adds one.
        int first = Enumerable.Range(0, steps).FirstOrDefault(i => engine[i] != bare[i], -1);
        Assert.True(first < 0, $"the worlds first differ after step {first + 1}");
        // Guards against an empty success: two worlds whose pieces never met would agree too
        // easily. With 100 pieces at least 51 sampled touches are needed, with 1000 at least 501.
        Assert.True(contacts > count / 2, "pieces kept touching each other along the way (" + contacts + " touches seen)");
    }
}
