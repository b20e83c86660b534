/*
 * Checks on which frame a routine resumes after each kind of wait, and when its owner's state ends
 * it. Run creates an object whose Runner component starts the given routine from its Start hook,
 * on the first Step. The routine calls Mark at chosen points, which stores the current frame
 * number, and the tests compare those numbers with the expected frames.
 */
using System.Collections;

namespace Carrom.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>Starts the given routine from its start step and notes the frames at which it passes its marks.</summary>
    sealed class Runner : Component
    {
        /// <summary>
        /// Must be set before the first frame, as Start calls it without a null check. The last
        /// test leaves it null and runs no frame.
        /// </summary>
        public Func<Runner, IEnumerator>? Steps;
        public readonly List<long> Marks = new();
        public bool FirstStepRanInsideStart;

        public void Mark() => Marks.Add(Runtime.Time.FrameCount);

        protected internal override void Start()
        {
            StartRoutine(Steps!(this));
            // Read straight after StartRoutine returns, so it is true when the routine reached its
            // first mark during that very call.
            FirstStepRanInsideStart = Marks.Count > 0;
        }
    }

    static (Runtime R, Runner Runner) Run(Func<Runner, IEnumerator> steps)
    {
        var r = TestWorld.New();
        var runner = r.Create("Runner").AddComponent(new Runner { Steps = steps });
        return (r, runner);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_null_resumes_next_frame()
    {
        static IEnumerator Steps(Runner c)
        {
            c.Mark();
            yield return null;
            c.Mark();
            yield return null;
            c.Mark();
        }
        var (r, runner) = Run(Steps);
        // Runs two frames more than the routine needs, so that an extra resume would leave an
        // extra mark.
        r.Step(5);
        Assert.True(runner.FirstStepRanInsideStart);
        Assert.Equal(new long[] { 0, 1, 2 }, runner.Marks);
        Assert.Equal(0, r.Routines.Count);
    }

    [Theory]
    [InlineData(3f, 180)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60, 1)]
    public void A_wait_in_seconds_started_on_frame_zero_resumes_on_the_frame_that_reaches_it(float seconds, long frame)
    {
        IEnumerator Steps(Runner c)
        {
            yield return new WaitSeconds(seconds);
            c.Mark();
        }
        var (r, runner) = Run(Steps);
        // At 60 frames a second, 3 seconds are 180 frames. Step(180) runs frames 0 to 179 and must
        // leave no mark; the next Step is frame 180 and sets it.
        r.Step((int)frame);
        Assert.Empty(runner.Marks);
        r.Step();
        Assert.Equal(new[] { frame }, runner.Marks);
    }

    [Fact]
    public void Waits_for_frames_conditions_and_nested_routines_resume_in_the_routine_phase()
    {
        bool open = false;
        IEnumerator Inner(Runner c)
        {
            yield return new WaitFrame(3);
            c.Mark();
        }
        IEnumerator Steps(Runner c)
        {
            yield return Inner(c);
            yield return new WaitUntil(() => open);
            c.Mark();
        }
        var (r, runner) = Run(Steps);
        // Runs frames 0 to 5. The inner routine resumes on frame 3 and hands back to the outer
        // one, which then waits on the closed condition until frame 6.
        r.Step(6);
        Assert.Equal(new long[] { 3 }, runner.Marks);
        open = true;
        r.Step();
        Assert.Equal(new long[] { 3, 6 }, runner.Marks);
    }

    [Fact]
    public void Switching_the_owner_off_ends_its_routines_for_good()
    {
        static IEnumerator Forever(Runner c)
        {
            while (true)
            {
                c.Mark();
                yield return null;
            }
        }
        var (r, runner) = Run(Forever);
        r.Step(3);
        runner.GameObject.SetActive(false);
        r.Step(2);
        runner.GameObject.SetActive(true);
        r.Step(2);
        // Frames 5 and 6 run with the object on again and add no mark, so neither the old routine
        // resumes nor does Start run again to launch a new one.
        Assert.Equal(new long[] { 0, 1, 2 }, runner.Marks);
        Assert.Equal(0, r.Routines.Count);
    }

    [Fact]
    public void Removing_the_owner_ends_its_routines_and_a_failing_routine_is_logged()
    {
        static IEnumerator Forever(Runner c)
        {
            while (true)
            {
                c.Mark();
                yield return null;
            }
        }
        var (r, runner) = Run(Forever);
        r.Step(2);
        r.Destroy(runner.GameObject);
        r.Step(3);
        // The destroy request comes before frame 2, but the object lasts to the end of that frame,
        // so the routine still marks it.
        Assert.Equal(new long[] { 0, 1, 2 }, runner.Marks);

        static IEnumerator Failing(Runner c)
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var (r2, _) = Run(Failing);
        r2.Step(3);
        Assert.Contains(r2.Log.Recent, e => e.Level == LogLevel.Exception && e.Text.Contains("routine broke"));
        Assert.Equal(0, r2.Routines.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_switched_off_object()
    {
        var r = TestWorld.New();
        var go = r.Create("Off");
        var runner = go.AddComponent<Runner>();
        // The component is already attached when the object goes off. StartRoutine then logs an
        // error and returns a routine that is already done, so callers get an object and no
        // exception.
        go.SetActive(false);
        var routine = runner.StartRoutine(Steps());
        Assert.True(routine.IsDone);
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("Off"));

        static IEnumerator Steps() { yield return null; }
    }
}
