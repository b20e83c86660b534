using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carrom.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Carrom.Bench;

/// <summary>
/// One frame of a busy board: a striker and a coin bouncing without loss among 20 obstacles
/// (walls and blocks, three turned by code every frame, three loose blocks), shot again from the
/// same start every 4 seconds so that every measured stretch sees the same mix of flight and
/// impacts. The same bodies are stepped once through the whole engine frame and once in the
/// solver alone, so the difference is what our layer costs.
/// Goal: at most 30 µs per frame, at most 1.3 times the solver alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>Turns its object a degree a frame, as the game's rotating obstacles do.</summary>
    sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.Rotate(1f);
    }

    /// <summary>Puts the moving bodies back at their start every <see cref="ShotFrames"/> frames.</summary>
    sealed class Reshooter : Component
    {
        public readonly List<(Rigidbody2D Body, Vector2 At, Vector2 Velocity)> Pieces = new();
        int frame;

        protected internal override void Update()
        {
            if (++frame % ShotFrames != 0) return;
            foreach (var (body, at, velocity) in Pieces)
            {
                body.Transform.Position = new Vector3(at, 0f);
                body.Transform.Rotation = 0f;
                body.Velocity = velocity;
                body.AngularVelocity = 0f;
            }
        }
    }

    // The board: (center, size, degrees) of the static walls and blocks.
    static readonly (Vector2 At, Vector2 Size, float Degrees)[] StaticBoxes =
    {
        (new(-5f, 0f), new(0.2f, 12f), 0f), (new(5f, 0f), new(0.2f, 12f), 0f),
        (new(0f, 6f), new(10f, 0.2f), 0f), (new(0f, -6f), new(10f, 0.2f), 0f),
        (new(-3f, 3f), new(1f, 0.3f), 20f), (new(-1f, 3.5f), new(0.8f, 0.3f), -35f),
        (new(1f, 3f), new(1.2f, 0.2f), 10f), (new(3f, 3.5f), new(0.6f, 0.6f), 45f),
        (new(-3.5f, -3f), new(0.5f, 1.5f), 0f), (new(3.5f, -3f), new(0.5f, 1.5f), 0f),
        (new(-2f, 0.5f), new(0.3f, 0.3f), 0f), (new(2f, 0.5f), new(0.3f, 0.3f), 0f),
        (new(0f, 1.5f), new(2f, 0.15f), 0f), (new(0f, -4.5f), new(1f, 0.2f), 0f),
    };

    static readonly Vector2[] SpinnerAt = { new(-2f, -1.5f), new(2f, -1.5f), new(0f, 4.5f) };
    static readonly Vector2[] LooseAt = { new(-1f, -3f), new(1f, -3f), new(-3.5f, 1f) };
    static readonly Vector2 StrikerAt = new(0f, -5f), CoinAt = new(0.2f, -0.5f);
    static readonly Vector2 StrikerVelocity = new(23f, 41f), CoinVelocity = new(-12f, 7f);

    const float Dt = 1f / 60f;
    const int WarmFrames = 120;
    const int ShotFrames = 240;

    Runtime runtime = null!;
    World solver = null!;
    readonly List<Body> solverSpinners = new();
    readonly List<(Body Body, Vector2 At, Vector2 Velocity)> solverPieces = new();
    float spinnerDegrees;
    int solverFrame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        BuildBoard(runtime);
        runtime.Step(WarmFrames);

        solver = new World(AVector2.Zero);
        BuildSolverBoard();
        for (int i = 0; i < WarmFrames; i++) SolverFrame();
    }

    [Benchmark(Description = "Board frame through Runtime.Step")]
    public void RuntimeFrame() => runtime.Step();

    [Benchmark(Baseline = true, Description = "Same bodies, solver alone")]
    public void SolverFrame()
    {
        // The same work the components do before the engine's step: turn the spinners, reshoot.
        spinnerDegrees += 1f;
        foreach (var b in solverSpinners) b.SetTransform(b.Position, spinnerDegrees * MathUtil.Deg2Rad);
        if (++solverFrame % ShotFrames == 0)
            foreach (var (body, at, velocity) in solverPieces)
            {
                body.SetTransform(new AVector2(at.X, at.Y), 0f);
                body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
                body.AngularVelocity = 0f;
            }
        solver.Step(Dt);
    }

    static void BuildBoard(Runtime r)
    {
        var reshooter = r.Create("reshooter").AddComponent<Reshooter>();
        foreach (var (at, size, degrees) in StaticBoxes)
        {
            var go = Place(r, "block", at, degrees);
            Box(go, size);
        }
        foreach (var at in SpinnerAt)
        {
            var go = Place(r, "spinner", at, 0f);
            go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            Box(go, new Vector2(1.5f, 0.2f));
            go.AddComponent<Spinner>();
        }
        foreach (var at in LooseAt)
        {
            var go = Place(r, "loose", at, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.AngularDrag = 0f;
            Box(go, new Vector2(0.5f, 0.5f));
            reshooter.Pieces.Add((rb, at, Vector2.Zero));
        }
        reshooter.Pieces.Add((Piece(r, "striker", StrikerAt, 0.4f, StrikerVelocity), StrikerAt, StrikerVelocity));
        reshooter.Pieces.Add((Piece(r, "coin", CoinAt, 0.3f, CoinVelocity), CoinAt, CoinVelocity));
    }

    static GameObject Place(Runtime r, string name, Vector2 at, float degrees)
    {
        var go = r.Create(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.Rotation = degrees;
        go.AddComponent<SpriteRenderer>();
        return go;
    }

    static void Box(GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Bounciness = 1f;
        box.Friction = 0f;
    }

    static Rigidbody2D Piece(Runtime r, string name, Vector2 at, float radius, Vector2 velocity)
    {
        var go = Place(r, name, at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.AngularDrag = 0f;
        rb.Velocity = velocity;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.Bounciness = 1f;
        circle.Friction = 0f;
        return rb;
    }

    /// <summary>
    /// The same board made directly in the solver, in the order our layer makes it (moving bodies
    /// first, then shapes in component order) and with the same settings, so that both simulate
    /// the very same frames.
    /// </summary>
    void BuildSolverBoard()
    {
        var w = solver;
        var spinners = new List<Body>();
        foreach (var at in SpinnerAt) spinners.Add(MovingBody(w, at, BodyType.Kinematic, Vector2.Zero));
        var loose = new List<Body>();
        foreach (var at in LooseAt) loose.Add(MovingBody(w, at, BodyType.Dynamic, Vector2.Zero));
        var striker = MovingBody(w, StrikerAt, BodyType.Dynamic, StrikerVelocity);
        var coin = MovingBody(w, CoinAt, BodyType.Dynamic, CoinVelocity);

        foreach (var (at, size, degrees) in StaticBoxes)
            Material(w.CreateBody(new AVector2(at.X, at.Y), degrees * MathUtil.Deg2Rad, BodyType.Static).CreateRectangle(size.X, size.Y, 1f, AVector2.Zero));
        foreach (var b in spinners) Material(b.CreateRectangle(1.5f, 0.2f, 1f, AVector2.Zero));
        foreach (var b in loose) Material(b.CreateRectangle(0.5f, 0.5f, 1f, AVector2.Zero));
        Material(striker.CreateCircle(0.4f, 1f));
        Material(coin.CreateCircle(0.3f, 1f));
        foreach (var b in loose) UnitMass(b);
        UnitMass(striker);
        UnitMass(coin);

        solverSpinners.AddRange(spinners);
        for (int i = 0; i < loose.Count; i++) solverPieces.Add((loose[i], LooseAt[i], Vector2.Zero));
        solverPieces.Add((striker, StrikerAt, StrikerVelocity));
        solverPieces.Add((coin, CoinAt, CoinVelocity));
    }

    static Body MovingBody(World w, Vector2 at, BodyType type, Vector2 velocity)
    {
        var b = w.CreateBody(new AVector2(at.X, at.Y), 0f, type);
        b.SleepingAllowed = false;
        b.IsBullet = type == BodyType.Dynamic;
        b.LinearVelocity = new AVector2(velocity.X, velocity.Y);
        return b;
    }

    static void Material(Fixture f)
    {
        f.Restitution = 1f;
        f.Friction = 0f;
    }

    static void UnitMass(Body b)
    {
        var shape = b.FixtureList[0].Shape;
        shape.Density = 1f / shape.MassData.Area;
        b.ResetMassData();
        b.Mass = 1f;
    }
}
