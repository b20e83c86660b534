using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers that make pieces, walls and triggers on a board.</summary>
sealed class PhysicsScene
{
    public const float Dt = GameTime.FixedStep;

    public Runtime Runtime { get; } = new(new RuntimeOptions { LogToConsole = false });

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>A dynamic disc: a body with a circle collider.</summary>
    public GameObject Piece(string name, Vector2 at, float radius = 0.4f, float mass = 1f, float drag = 0f)
    {
        var go = Runtime.Create(name);
        go.Transform.Position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.LinearDrag = drag;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return go;
    }

    /// <summary>A static box (no body): a wall, an obstacle or, with <paramref name="trigger"/>, a zone.</summary>
    public GameObject Box(string name, Vector2 center, Vector2 size, float degrees = 0f, bool trigger = false)
    {
        var go = Runtime.Create(name);
        go.Transform.Position = new Vector3(center, 0f);
        go.Transform.Rotation = degrees;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public GameObject Circle(string name, Vector2 center, float radius, bool trigger = false)
    {
        var go = Runtime.Create(name);
        go.Transform.Position = new Vector3(center, 0f);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public IEnumerable<LogEntry> Problems => Runtime.Log.Recent.Where(e => e.Level != LogLevel.Info);
}

/// <summary>Writes down every physics event its object receives, and can act on them.</summary>
sealed class EventRecorder : Component
{
    public readonly List<Collision2D> Collisions = new();
    public readonly List<Collider2D> Triggers = new();
    public Action<Collision2D>? OnCollision { get; set; }
    public Action<Collider2D>? OnTrigger { get; set; }

    protected internal override void OnCollisionEnter(Collision2D collision)
    {
        Collisions.Add(collision);
        OnCollision?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }
}
