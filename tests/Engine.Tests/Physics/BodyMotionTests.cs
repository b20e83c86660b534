/*
 * Checks how forces, impulses, drag and direct changes to the transform move a single body. Tests
 * place pieces in a PhysicsScene, act on their Rigidbody2D, step and compare with values worked
 * out by hand, where one step lasts 1/60 s. Impulses show in the velocity at once, while
 * continuous forces wait for the next step that really advances time. AssertClose does the vector
 * comparisons and also serves the contact tests.
 */
using System.Numerics;

namespace Carrom.Engine.Tests.Physics;

public class BodyMotionTests
{
    const float Dt = PhysicsScene.Dt;

    [Theory]
    [InlineData(2100f, 2100f, 1f, 0f)]
    [InlineData(2100f, -2100f, 0.5f, 0f)]
    [InlineData(-60f, 30f, 2f, 3f)]
    [InlineData(10f, 0f, 1f, 0.5f)]
    public void A_continuous_force_acts_during_the_next_step_only(float fx, float fy, float mass, float drag)
    {
        var s = new PhysicsScene();
        var rb = s.Piece("striker", Vector2.Zero, mass: mass, drag: drag).GetComponent<Rigidbody2D>()!;
        s.Step();
        rb.AddForce(new Vector2(fx, fy), ForceMode2D.Force);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        s.Step();
        // The force gives force / mass * Dt, and the drag then divides by 1 + Dt * drag. For the
        // third row that is (-30, 15) / 60 = (-0.5, 0.25), divided by 1.05, about (-0.476, 0.238).
        // The position moves by the new velocity, not the old one, so expected * Dt is the whole
        // path of this first moving step.
        var expected = new Vector2(fx, fy) / mass * Dt / (1f + Dt * drag);
        AssertClose(expected, rb.Velocity);
        AssertClose(expected * Dt, rb.Transform.Position.XY());

        // The force was spent in that step; from here on only the drag acts.
        s.Step();
        AssertClose(expected / (1f + Dt * drag), rb.Velocity);
    }

    [Fact]
    public void A_force_added_before_the_first_frame_is_kept_for_the_first_step()
    {
        var s = new PhysicsScene();
        var rb = s.Piece("striker", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.AddForce(new Vector2(120f, 0f));
        s.Step();
        // 120 / 60 = 2 for a mass of 1; a force dropped during the body's setup would leave 0.
        AssertClose(new Vector2(2f, 0f), rb.Velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_impulse_changes_the_velocity_at_once(float mass)
    {
        var s = new PhysicsScene();
        var rb = s.Piece("striker", Vector2.Zero, mass: mass).GetComponent<Rigidbody2D>()!;
        rb.AddForce(new Vector2(3f, -4f), ForceMode2D.Impulse);
        // An impulse is divided by the mass but not scaled by the step time, so mass 0.5 gives (6,
        // -8) before any step has run.
        AssertClose(new Vector2(3f, -4f) / mass, rb.Velocity);
        s.Step();
        rb.AddForce(new Vector2(3f, -4f), ForceMode2D.Impulse);
        AssertClose(2f * new Vector2(3f, -4f) / mass, rb.Velocity);
    }

    [Fact]
    public void A_relative_force_is_turned_by_the_objects_rotation()
    {
        var s = new PhysicsScene();
        var rb = s.Piece("striker", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.FreezeRotation = true;
        rb.Transform.Rotation = 90f;
        rb.AddRelativeForce(new Vector2(60f, 0f), ForceMode2D.Impulse);
        // A quarter turn takes the local x axis to the world y axis, so the push along x comes out
        // along y.
        AssertClose(new Vector2(0f, 60f), rb.Velocity);
    }

    [Fact]
    public void Forces_on_kinematic_and_static_bodies_do_nothing()
    {
        var s = new PhysicsScene();
        var kinematic = s.Piece("k", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        var fixedBody = s.Piece("s", new Vector2(5, 0)).GetComponent<Rigidbody2D>()!;
        fixedBody.BodyType = RigidbodyType2D.Static;
        foreach (var rb in new[] { kinematic, fixedBody })
        {
            rb.AddForce(new Vector2(100, 0));
            rb.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        }
        // Stepping matters here, because a stored continuous force would show up only in a step.
        s.Step(3);
        Assert.Equal(Vector2.Zero, kinematic.Velocity);
        Assert.Equal(Vector2.Zero, kinematic.Transform.Position.XY());
        Assert.Equal(new Vector2(5, 0), fixedBody.Transform.Position.XY());
    }

    [Fact]
    public void Moving_a_body_by_code_teleports_it_and_keeps_its_velocity()
    {
        var s = new PhysicsScene();
        var striker = s.Piece("striker", Vector2.Zero, drag: 0f);
        var rb = striker.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(6f, 0f);
        s.Step(10);
        // Ten steps have carried the striker to x = 1. Setting the position must override that
        // without being taken for motion, so the next step adds just 6 / 60 = 0.1 and ends at x =
        // -2.9.
        striker.Transform.Position = new Vector3(-3f, 2f, 0f);
        s.Step();
        AssertClose(new Vector2(6f, 0f), rb.Velocity);
        AssertClose(new Vector2(-3f + 6f * Dt, 2f), striker.Transform.Position.XY());
    }

    [Fact]
    public void The_step_writes_x_y_and_rotation_back_and_keeps_z()
    {
        var s = new PhysicsScene();
        var striker = s.Piece("striker", Vector2.Zero);
        striker.Transform.Position = new Vector3(1f, 1f, -9.1f);
        var rb = striker.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(0f, 3f);
        rb.AngularVelocity = 90f;
        rb.AngularDrag = 0f;
        // Sixty steps make one second: y goes from 1 to 1 + 3 = 4 and the rotation from 0 to 90
        // degrees. Rounding adds up over the steps, hence the looser precision there, while z is
        // compared exactly because the step must not touch it.
        s.Step(60);
        var p = striker.Transform.Position;
        Assert.Equal(-9.1f, p.Z);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 3);
        Assert.Equal(90f, striker.Transform.Rotation, 2);
    }

    [Fact]
    public void A_time_scale_of_zero_pauses_and_keeps_a_pending_force()
    {
        var s = new PhysicsScene();
        var rb = s.Piece("striker", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        s.Runtime.Time.TimeScale = 0f;
        rb.AddForce(new Vector2(60f, 0f));
        // Paused steps must neither apply the force nor clear it. Once time runs again, the first
        // step yields 60 / 60 = 1.
        s.Step(5);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        s.Runtime.Time.TimeScale = 1f;
        s.Step();
        AssertClose(new Vector2(1f, 0f), rb.Velocity);
    }

    [Fact]
    public void The_mass_is_the_one_set_whatever_the_shape()
    {
        var s = new PhysicsScene();
        // The areas differ by a factor of 400, so a mass worked out from the shape could not give
        // 0.5 for both.
        var big = s.Piece("big", Vector2.Zero, radius: 2f, mass: 0.5f).GetComponent<Rigidbody2D>()!;
        var small = s.Piece("small", new Vector2(10, 0), radius: 0.1f, mass: 0.5f).GetComponent<Rigidbody2D>()!;
        s.Step();
        Assert.Equal(0.5f, big.body!.Mass, 5);
        Assert.Equal(0.5f, small.body!.Mass, 5);
        // A later change of mass must reach the solver's body too; the test looks for it after the
        // next step.
        big.Mass = 3f;
        s.Step();
        Assert.Equal(3f, big.body!.Mass, 5);
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector but not below a length of 1, so
    /// small and zero vectors get an absolute bound. A length of 5 with tolerance 0.05 allows a
    /// distance of 0.25.
    /// </summary>
    internal static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        float scale = MathF.Max(1f, expected.Length());
        Assert.True(Vector2.Distance(expected, actual) <= tolerance * scale, $"expected {expected}, got {actual}");
    }
}
