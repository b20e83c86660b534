using System.Numerics;

namespace Carrom.Game.Tests;

/// <summary>
/// A level in play allocates nothing of its own frame after frame, once its frames have run once
/// (the solver's own allocations aside): no garbage collections in the middle of a shot.
/// </summary>
public class SteadyFrameAllocationTests
{
    const int Frames = 90;

    [Theory]
    [InlineData(1)]   // a still board
    [InlineData(14)]
    [InlineData(25)]  // turning and sliding bars, the striker hits a bar and the walls
    public void Frames_in_a_shot_and_at_rest_allocate_nothing_of_ours(int level)
    {
        using var runtime = ShotRunner.Boot();
        var drag = Catalogue.KnownShots.For(level)!.Value.Drag;
        long Own() => GC.GetAllocatedBytesForCurrentThread() - runtime.Physics.SolverAllocatedBytes;
        long rest = 0, shot = 0;
        // The first round runs every frame once (first calls, caches, lists growing); the second is measured.
        for (int round = 0; round < 2; round++)
        {
            ShotRunner.LoadLevel(runtime, level);
            // The level's own start-up (the target looks for hoops 0.2 s in) is not a steady frame.
            runtime.Step(20);
            long before = Own();
            runtime.Step(Frames);
            rest = Own() - before;

            ShotRunner.LoadLevel(runtime, level);
            int frame = 0;
            ShotRunner.Shoot(runtime, drag, _ =>
            {
                frame++;
                if (frame == 2) before = Own();
                if (frame == 2 + Frames) shot = Own() - before;
            });
            Assert.True(frame >= 2 + Frames, "The shot ended after " + frame + " frames.");
        }
        Assert.Equal((0L, 0L), (rest, shot));
    }
}
