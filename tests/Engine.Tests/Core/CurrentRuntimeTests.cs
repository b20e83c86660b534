/*
 * Checks when Runtime.Current changes hands between runtimes that share a thread. SeesCurrent is
 * the probe: it notes the current runtime in Awake and on both sides of DuringUpdate, a callback
 * through which a test steps or creates another runtime in the middle of a frame. The tests then
 * compare the noted list with the runtime that should own each moment.
 */
namespace Carrom.Engine.Tests.Core;

/// <summary>Which runtime is current on a thread: the one stepping, loading or calling a hook.</summary>
public class CurrentRuntimeTests
{
    sealed class SeesCurrent : Component
    {
        public readonly List<Runtime?> Seen = new();
        public Action? DuringUpdate;
        protected internal override void Awake() => Seen.Add(Runtime.CurrentOrNull);
        protected internal override void Update()
        {
            Seen.Add(Runtime.CurrentOrNull);
            DuringUpdate?.Invoke();
            Seen.Add(Runtime.CurrentOrNull);
        }
    }

    static Runtime New() => new(new RuntimeOptions { LogToConsole = false });

    [Fact]
    public void Step_scene_load_and_hooks_make_their_runtime_current_and_the_last_made_one_stays()
    {
        using var a = New();
        using var b = New();
        Assert.Same(b, Runtime.Current);
        SeesCurrent? probe = null;
        a.Scenes.Register(0, "S", r => probe = r.Create("P").AddComponent<SeesCurrent>());
        a.LoadSceneNow(0);
        Assert.Same(a, Runtime.Current);
        // Hands the thread to b, so the entries from Update can be a only if Step takes it back.
        b.MakeCurrent();
        a.Step();
        // One entry comes from Awake during the load, two from Update.
        Assert.Equal(new Runtime?[] { a, a, a }, probe!.Seen);
        Assert.Same(a, Runtime.Current);
    }

    [Fact]
    public void A_runtime_stepped_inside_another_ones_frame_hands_the_thread_back()
    {
        using var outer = New();
        using var inner = New();
        var probe = outer.Create("P").AddComponent<SeesCurrent>();
        probe.DuringUpdate = inner.Step;
        outer.Step();
        // The first entry is outer although inner was made last, because calling Awake makes the
        // component's own runtime current.
        Assert.Equal(new Runtime?[] { outer, outer, outer }, probe.Seen);
        Assert.Same(outer, Runtime.Current);
    }

    [Fact]
    public void A_runtime_made_inside_another_ones_frame_does_not_take_the_thread()
    {
        using var outer = New();
        Runtime? made = null;
        var probe = outer.Create("P").AddComponent<SeesCurrent>();
        probe.DuringUpdate = () => made = New();
        outer.Step();
        Assert.Same(outer, probe.Seen[^1]);
        made!.Dispose();
    }

    [Fact]
    public void A_disposed_runtime_stops_being_current_and_reading_without_one_throws()
    {
        var r = New();
        r.Dispose();
        Assert.Null(Runtime.CurrentOrNull);
        var e = Assert.Throws<InvalidOperationException>(() => Runtime.Current);
        Assert.Contains("No runtime is current on this thread", e.Message);
        Assert.Throws<ObjectDisposedException>(r.MakeCurrent);
    }

    [Fact]
    public void Each_thread_has_its_own_current_runtime()
    {
        using var here = New();
        // Starts as here and not as null, so the assertion fails if the thread did not write to
        // it.
        Runtime? seenThere = here;
        var t = new Thread(() => seenThere = Runtime.CurrentOrNull);
        t.Start();
        t.Join();
        Assert.Null(seenThere);
        Assert.Same(here, Runtime.Current);
    }
}
