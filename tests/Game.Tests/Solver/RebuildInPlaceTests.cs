using System.Collections.Concurrent;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The solver rebuilds a level in place between shots; a shot must end exactly as it does after a scene load, every body bit for bit.</summary>
public class RebuildInPlaceTests
{
    /// <param name="resultsUnseen">The rebuilt game is a solver worker's, without the result popup; the loaded one is always a player's.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_on_a_level_rebuilt_in_place_ends_as_after_a_scene_load_on_every_level(bool resultsUnseen)
    {
        var problems = new ConcurrentBag<string>();
        // The levels play side by side (one game per thread), as the solver's workers do.
        Parallel.For(1, 31, level =>
        {
            var known = Catalogue.KnownShots.For(level)!.Value;
            // A winning shot, a near miss and one that restarts, each after a different shot before it.
            var shots = new[] { (known.Drag, known.Frame), (known.Drag + new Vector2(0.3f, 0), known.Frame + 5), (new Vector2(0.5f, 0.5f), 27) };
            using var reused = ShotRunner.Boot(resultsUnseen: resultsUnseen);
            ShotRunner.LoadLevel(reused, level);
            ShotRunner.Shoot(reused, new Vector2(-2, -4));
            int inPlace = 0;
            foreach (var (drag, frame) in shots)
            {
                ShotResult expected;
                string expectedBodies;
                using (var fresh = ShotRunner.Boot())
                {
                    ShotRunner.LoadLevel(fresh, level);
                    expected = ShotRunner.Shoot(fresh, drag, releaseFrame: frame);
                    expectedBodies = Bodies(fresh);
                }
                reused.MakeCurrent();
                int loads = reused.SceneLoadCount;
                ShotRunner.ReloadLevel(reused, level);
                if (reused.SceneLoadCount == loads) inPlace++;
                var actual = ShotRunner.Shoot(reused, drag, releaseFrame: frame);
                if (actual != expected) problems.Add($"Level{level} shot ({drag.X}, {drag.Y}) at {frame}: {actual} rebuilt in place, {expected} after a load");
                else if (Bodies(reused) is var bodies && bodies != expectedBodies)
                    problems.Add($"Level{level} shot ({drag.X}, {drag.Y}) at {frame}: the bodies end as\n{bodies}\nrebuilt in place, as\n{expectedBodies}\nafter a load");
            }
            // The shot after a win finds the level still loaded and rebuilds it in place.
            if (inPlace == 0) problems.Add($"Level{level}: no shot was played on the level rebuilt in place");
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p)));
    }

    /// <summary>Every body where the shot left it, bit for bit: a difference the judged result does not show yet (a bar's angle, the striker's spin) is a later shot's difference.</summary>
    static string Bodies(Runtime runtime) => string.Join("\n", runtime.FindAll<Rigidbody2D>(includeInactive: true).Select(b =>
    {
        var p = b.Transform.Position;
        return $"{b.GameObject.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(b.Transform.Rotation)} {Bits(b.Velocity.X)} {Bits(b.Velocity.Y)} {Bits(b.AngularVelocity)}";
    }));

    static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
