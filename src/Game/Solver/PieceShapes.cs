using System.Numerics;

namespace Carrom.Game.Solver;

/// <summary>
/// The ground a level piece covers, for the generator's layout rules: a circle, or a box turned by
/// an angle. Moving pieces cover all the ground they sweep: a turning bar the circle of its length,
/// a sliding bar the whole band it slides across.
/// </summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Half, float Radians, bool Round)
{
    public static Footprint Circle(Vector2 centre, float radius) => new(centre, new Vector2(radius), 0, true);

    public static Footprint Box(Vector2 centre, Vector2 size, float degrees) => new(centre, size / 2, degrees * MathF.PI / 180f, false);

    /// <summary>The smallest upright box around the footprint: (min, max).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (Round) return (Centre - Half, Centre + Half);
        float c = MathF.Abs(MathF.Cos(Radians)), s = MathF.Abs(MathF.Sin(Radians));
        var e = new Vector2(Half.X * c + Half.Y * s, Half.X * s + Half.Y * c);
        return (Centre - e, Centre + e);
    }

    /// <summary>Whether the two footprints come closer than <paramref name="gap"/> to each other.</summary>
    public bool Near(Footprint other, float gap)
    {
        if (Round && other.Round) return Vector2.Distance(Centre, other.Centre) < Half.X + other.Half.X + gap;
        if (Round) return other.Distance(Centre) < Half.X + gap;
        if (other.Round) return Distance(other.Centre) < other.Half.X + gap;
        // Two boxes: separated along one of their four axes by more than the gap.
        foreach (var axis in new[] { Axis(0), Axis(1), other.Axis(0), other.Axis(1) })
        {
            var (a0, a1) = Project(axis);
            var (b0, b1) = other.Project(axis);
            if (a1 + gap <= b0 || b1 + gap <= a0) return false;
        }
        return true;
    }

    /// <summary>How far a point lies from a box (0 inside).</summary>
    float Distance(Vector2 p)
    {
        var d = p - Centre;
        var local = new Vector2(Vector2.Dot(d, Axis(0)), Vector2.Dot(d, Axis(1)));
        var outside = Vector2.Max(Vector2.Abs(local) - Half, Vector2.Zero);
        return outside.Length();
    }

    Vector2 Axis(int i) => i == 0 ? new Vector2(MathF.Cos(Radians), MathF.Sin(Radians)) : new Vector2(-MathF.Sin(Radians), MathF.Cos(Radians));

    (float, float) Project(Vector2 axis)
    {
        float c = Vector2.Dot(Centre, axis);
        float r = Half.X * MathF.Abs(Vector2.Dot(Axis(0), axis)) + Half.Y * MathF.Abs(Vector2.Dot(Axis(1), axis));
        return (c - r, c + r);
    }

    /// <summary>The ground a level entry's piece covers (see the templates under "Prefabs/").</summary>
    public static Footprint Of(LevelEntry e)
    {
        var at = new Vector2(e.Pos.X, e.Pos.Y);
        var scale = new Vector2(MathF.Abs(e.Scale.X), MathF.Abs(e.Scale.Y));
        return e.Name switch
        {
            "Striker" => Circle(at, 0.45f),
            "Coin" => Circle(at, 0.32f),
            "Target" => Circle(at, 1.6f * MathF.Max(scale.X, scale.Y)),
            "Hoop" => Circle(at, 0.5f * MathF.Max(scale.X, scale.Y)),
            "Portal" => Circle(at, 0.45f * MathF.Max(scale.X, scale.Y)),
            "RotatingObstacle" => Circle(at, 0.5f * new Vector2(3f * scale.X, 0.4f * scale.Y).Length()),
            // The bar slides until its centre passes ±4.5, so its band runs from rail to rail.
            "MovingObstacle" => Box(new Vector2(0, at.Y), new Vector2(Playfield.Right - Playfield.Left, 0.4f * scale.Y), 0),
            _ => Box(at, scale, e.Rot),
        };
    }
}
