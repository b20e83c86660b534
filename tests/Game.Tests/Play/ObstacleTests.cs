/*
 * Checks what the obstacles do to the pieces that reach them, and how the sliding and turning ones
 * move by themselves. Level adds the obstacle under test to a board whose middle is empty, and
 * Launch gives a piece a known place and speed, so the moment and force of a contact can be worked
 * out. Frames are 60 to the second: a piece at speed 12 covers 3 units in about 15 of them, and
 * the 40 steps after a launch leave time for the rebound.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

public class ObstacleTests
{
    /// <summary>
    /// The striker and the coin wait low at either side and the target sits at (0, 7), so nothing
    /// but the added pieces is in the way of a launch.
    /// </summary>
    static GameHost Level(params (string, float, float)[] extra)
    {
        var pieces = new List<(string, float, float)> { ("Striker", -5, -9), ("Coin", 5, -9), ("Target", 0, 7) };
        pieces.AddRange(extra);
        return Catalogue.Play(Catalogue.One(pieces.ToArray()));
    }

    static void Launch(GameHost host, string piece, Vector2 from, Vector2 velocity)
    {
        var go = host.Runtime.Find(piece)!;
        go.Transform.Position = new Vector3(from, 0);
        var body = go.GetComponent<Rigidbody2D>()!;
        body.Velocity = velocity;
    }

    [Theory]
    [InlineData("Striker", true)]
    [InlineData("Coin", false)]
    public void Only_the_striker_breaks_a_breakable_block(string piece, bool breaks)
    {
        using var host = Level(("BreakableObstacle", 0, 0));
        host.Step(20);
        Launch(host, piece, new Vector2(0, -3), new Vector2(0, 12));
        host.Step(40);
        Assert.Equal(breaks, host.Runtime.Find("BreakableObstacle") == null);
        // A coin that is still below the block has bounced off it and not slipped through.
        if (!breaks) Assert.True(host.Runtime.Find(piece)!.Transform.Position.Y < -0.5f);
    }

    [Theory]
    [InlineData("Striker")]
    [InlineData("Coin")]
    public void A_destroyer_wall_removes_the_piece_that_touches_it(string piece)
    {
        using var host = Level(("DestroyerWall", 0, 0));
        host.Step(20);
        Launch(host, piece, new Vector2(0, -3), new Vector2(0, 12));
        host.Step(40);
        Assert.Null(host.Runtime.Find(piece));
        // The wall outlives the hit, so it can take further pieces.
        Assert.NotNull(host.Runtime.Find("DestroyerWall"));
    }

    [Fact]
    public void A_wall_sounds_as_loud_as_the_hitter_moved()
    {
        using var host = Level(("Wall", 0, 0));
        host.Step(20);
        var wall = host.Runtime.Find("Wall")!.GetComponent<AudioSource>()!;
        // With drag the striker would arrive slower than 10, and the volume would fall below the
        // expected 0.5.
        host.Body("Striker").LinearDrag = 0;
        Launch(host, "Striker", new Vector2(0, -3), new Vector2(0, 10));
        host.Step(40);
        // Squared speed 100 gives 100 × 0.005.
        Assert.True(wall.PlayCount >= 1);
        Assert.Equal(0.5f, wall.LastVolume, 2);
    }

    /// <summary>
    /// The band's edge is at 4.5. A bar placed at 4.6 is already outside and must first move left;
    /// one at 0 starts to the right.
    /// </summary>
    [Theory]
    [InlineData(4.6f, -1)]
    [InlineData(0f, 1)]
    public void A_moving_bar_goes_toward_the_band_and_turns_past_its_edge(float x, int firstDirection)
    {
        using var host = Level(("MovingObstacle", x, 2));
        var bar = host.Runtime.Find("MovingObstacle")!.Transform;
        float before = bar.Position.X;
        host.Step();
        Assert.Equal(firstDirection, MathF.Sign(bar.Position.X - before));
        if (x == 0)
        {
            float max = float.MinValue;
            for (int i = 0; i < 200; i++) { host.Step(); max = MathF.Max(max, bar.Position.X); }
            // The bar turns only after it has passed the edge, so the largest X lies slightly
            // beyond 4.5. Ending below that maximum shows that it did turn.
            Assert.InRange(max, 4.5f, 4.56f);
            Assert.True(bar.Position.X < max);
        }
    }

    [Fact]
    public void A_rotating_bar_turns_sixty_degrees_in_sixty_frames()
    {
        using var host = Level(("RotatingObstacle", 0, 2));
        var bar = host.Runtime.Find("RotatingObstacle")!.Transform;
        float start = bar.LocalRotation;
        host.Step(60);
        // One degree a frame, measured as a difference so that the starting angle does not matter.
        Assert.Equal(60f, bar.LocalRotation - start, 3);
    }

    [Fact]
    public void A_portal_sends_the_coin_to_the_other_keeping_its_velocity_and_rests_the_destination()
    {
        using var host = Level(("Portal", -3, 0), ("Portal", 3, 4));
        host.Step(20);
        var coin = host.Runtime.Find("Coin")!;
        var body = coin.GetComponent<Rigidbody2D>()!;
        body.LinearDrag = 0;
        Launch(host, "Coin", new Vector2(-3, -2), new Vector2(0, 6));
        var portals = host.Runtime.FindAll<Portal>();
        // The second portal found is taken as the destination, so this relies on FindAll returning
        // them in the order they were placed.
        var dest = portals[1].GameObject.GetComponent<CircleCollider2D>()!;
        // The coin needs about 20 frames for the 2 units up to the portal. The loop stops on the
        // frame of the jump, when X turns from −3 to about 3, before the coin moves far.
        for (int i = 0; i < 40 && coin.Transform.Position.X < 0; i++) host.Step();
        Assert.Equal(3f, coin.Transform.Position.X, 1);
        Assert.Equal(0f, body.Velocity.X, 2);
        Assert.Equal(6f, body.Velocity.Y, 1);
        // The destination's collider rests for about half a second; if it stayed on, the coin
        // arriving inside it could be sent straight back.
        Assert.False(dest.Enabled);
        host.Step(31);
        Assert.True(dest.Enabled);
    }

    [Fact]
    public void A_coin_near_a_portals_centre_is_not_sent_away()
    {
        using var host = Level(("Portal", -3, 0), ("Portal", 3, 4));
        host.Step(20);
        var coin = host.Runtime.Find("Coin")!;
        // About 0.14 from the centre, placed there without travelling in from the rim.
        coin.Transform.Position = new Vector3(-3.1f, 0.1f, 0);
        host.Step(3);
        Assert.True(coin.Transform.Position.X < 0);
    }
}
