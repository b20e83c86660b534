/*
 * Pins down the order in which a frame runs its hooks and when a change made by a hook takes
 * effect. Probes write entries such as "A:start@0" (object, hook, frame) to a list, and the tests
 * compare that list after stepping the runtime. LifeCycleTests covers starts, switching,
 * destroying, scene loads and failing hooks. FramePassTests covers which components the update,
 * late update and GUI passes reach, sleeping ones included. Many tests clear the list after a
 * warm-up step, so that only the frames in question are compared.
 */
namespace Carrom.Engine.Tests.Core;

public class LifeCycleTests
{
    /// <summary>
    /// Builds one root per name, in the order given, with the probes writing to the same list. No
    /// frame has run on return, so the caller's first Step is frame 0.
    /// </summary>
    static (Runtime R, List<string> Calls) SceneOf(params string[] names)
    {
        var r = TestWorld.New();
        var calls = new List<string>();
        r.Scenes.Register(0, "Test", rt =>
        {
            foreach (var n in names) rt.Create(n).AddComponent(new Probe { Calls = calls });
        });
        r.LoadSceneNow(0);
        return (r, calls);
    }

    static Probe ProbeOn(Runtime r, string name) => r.Find(name)!.GetComponent<Probe>()!;

    [Fact]
    public void Creation_hooks_run_at_build_then_starts_then_updates_in_object_order()
    {
        var (r, calls) = SceneOf("A", "B");
        Assert.Equal(new[] { "A:awake", "B:awake" }, calls);
        r.Step(2);
        Assert.Equal(new[] { "A:awake", "B:awake", "A:start@0", "B:start@0", "A:update@0", "B:update@0", "A:update@1", "B:update@1" }, calls);
    }

    [Fact]
    public void An_object_made_during_a_start_starts_in_the_same_phase_after_it_and_before_its_first_update()
    {
        var (r, calls) = SceneOf("A", "B");
        ProbeOn(r, "A").OnStarted = p => p.Runtime.Create("C").AddComponent(new Probe { Calls = calls });
        r.Step();
        // C's awake comes at once, in the middle of A's start, but its own start waits its turn
        // behind B.
        Assert.Equal(new[] { "A:awake", "B:awake", "A:start@0", "C:awake", "B:start@0", "C:start@0", "A:update@0", "B:update@0", "C:update@0" }, calls);
    }

    [Fact]
    public void An_object_made_during_an_update_starts_next_frame()
    {
        var (r, calls) = SceneOf("A", "B");
        // A updates again in the second step, so without this flag it would make another D.
        bool made = false;
        ProbeOn(r, "A").OnUpdated = p =>
        {
            if (made) return;
            made = true;
            p.Runtime.Create("D").AddComponent(new Probe { Calls = calls });
        };
        r.Step();
        // D is awake at once but gets neither a start nor an update in frame 0. In frame 1 it
        // starts before A updates.
        Assert.Equal(new[] { "A:awake", "B:awake", "A:start@0", "B:start@0", "A:update@0", "D:awake", "B:update@0" }, calls);
        calls.Clear();
        r.Step();
        Assert.Equal(new[] { "D:start@1", "A:update@1", "B:update@1", "D:update@1" }, calls);
    }

    [Fact]
    public void An_object_switched_off_starts_only_once_switched_on()
    {
        var (r, calls) = SceneOf("A");
        var a = r.Find("A")!;
        // Awake already ran during the build, so only the start is held back. Frames 0 and 1 pass
        // while A is off, which puts its start in frame 2.
        a.SetActive(false);
        r.Step(2);
        Assert.DoesNotContain(calls, c => c.StartsWith("A:start"));
        a.SetActive(true);
        r.Step();
        Assert.Equal(new[] { "A:awake", "A:start@2", "A:update@2" }, calls);
    }

    [Fact]
    public void An_object_switched_on_by_a_start_starts_in_the_same_phase_even_when_it_was_looked_at_first()
    {
        var r = TestWorld.New();
        var calls = new List<string>();
        r.Scenes.Register(0, "Test", rt =>
        {
            var waiting = rt.Create("W");
            waiting.AddComponent(new Probe { Calls = calls });
            // Switched off while the scene is still being built, so not even awake has run. It
            // comes only when A's start switches W on.
            waiting.SetActive(false);
            rt.Create("A").AddComponent(new Probe { Calls = calls, OnStarted = _ => waiting.SetActive(true) });
        });
        r.LoadSceneNow(0);
        r.Step();
        // W stands before A, so the start phase has already gone past it when A switches it on,
        // and must come back to it. Updates then follow object order again, W before A.
        Assert.Equal(new[] { "A:awake", "A:start@0", "W:awake", "W:start@0", "W:update@0", "A:update@0" }, calls);
    }

    [Fact]
    public void A_destroyed_object_stays_for_the_rest_of_the_frame_and_is_gone_after_it()
    {
        var (r, calls) = SceneOf("A", "B");
        var b = r.Find("B")!;
        var child = r.Create("BChild", b.Transform);
        child.AddComponent(new Probe { Calls = calls });
        r.Step();
        calls.Clear();

        bool seenInFrame = false;
        // The handler stays in place and asks again in the last frame, when b is already
        // destroyed; that must add no second destroy entry.
        ProbeOn(r, "A").OnUpdated = p => p.Destroy(b);
        ProbeOn(r, "B").OnUpdated = p => seenInFrame = p.Runtime.Find("B") == b && !b.IsDestroyed;
        r.Step();

        Assert.True(seenInFrame);
        // Both B and its child still update in frame 1, and the child's destroy hook runs before
        // its parent's.
        Assert.Equal(new[] { "A:update@1", "B:update@1", "BChild:update@1", "BChild:destroy@1", "B:destroy@1" }, calls);
        Assert.True(b.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(r.Find("B"));
        Assert.DoesNotContain(r.AllComponents, c => c.GameObject == b || c.GameObject == child);
        calls.Clear();
        r.Step();
        Assert.Equal(new[] { "A:update@2" }, calls);
    }

    [Fact]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame()
    {
        var r = TestWorld.New();
        var calls = new List<string>();
        r.Scenes.Register(0, "First", rt => rt.Create("Old").AddComponent(new Probe { Calls = calls }));
        r.Scenes.Register(1, "Second", rt => rt.Create("New").AddComponent(new Probe { Calls = calls }));
        r.LoadSceneNow(0);
        r.Step();
        // -1 stands for not seen yet, so the late callback keeps only its first value, the one
        // from the frame that asks for the load.
        int sceneSeenLater = -1;
        var old = r.Find("Old")!;
        old.GetComponent<Probe>()!.OnUpdated = p => p.Runtime.LoadScene(1);
        r.OnLateFrame(() => { if (sceneSeenLater < 0) sceneSeenLater = r.ActiveScene.BuildIndex; });
        calls.Clear();
        r.Step();

        Assert.Equal(0, sceneSeenLater);
        Assert.Equal(1, r.ActiveScene.BuildIndex);
        Assert.True(old.IsDestroyed);
        // The old scene is taken down and the new one built at the end of frame 1. New has its
        // awake then, and starts in frame 2.
        Assert.Equal(new[] { "Old:update@1", "Old:destroy@1", "New:awake" }, calls);
        r.Step();
        Assert.Equal(new[] { "Old:update@1", "Old:destroy@1", "New:awake", "New:start@2", "New:update@2" }, calls);
    }

    [Fact]
    public void Kept_objects_and_their_children_survive_scene_loads_without_starting_again()
    {
        var r = TestWorld.New();
        var calls = new List<string>();
        r.Scenes.Register(0, "First", rt =>
        {
            var keeper = rt.Create("Keeper");
            keeper.AddComponent(new Probe { Calls = calls });
            rt.Create("Child", keeper.Transform).AddComponent(new Probe { Calls = calls });
            rt.Create("Scenery").AddComponent(new Probe { Calls = calls });
        });
        r.Scenes.Register(1, "Second", rt => rt.Create("Other"));
        r.LoadSceneNow(0);
        // Only the child is named, but the root above it must be kept too, since the path
        // Keeper/Child has to survive.
        r.KeepAlive(r.Find("Keeper/Child")!);
        r.Step();
        // Asked for between frames, this load waits for the end of the next step, frame 1, so
        // frame 2 is the first full frame in the second scene.
        r.LoadScene(1);
        r.Step();
        calls.Clear();
        r.Step();

        Assert.NotNull(r.Find("Keeper/Child"));
        Assert.True(r.Find("Keeper")!.KeepAlive);
        Assert.Null(r.Find("Scenery"));
        Assert.NotNull(r.Find("Other"));
        Assert.Equal(new[] { "Keeper:update@2", "Child:update@2" }, calls);
        // A kept object is no longer among the scene's roots, though Find still reaches it.
        Assert.DoesNotContain(r.ActiveScene.Roots, g => g.Name == "Keeper");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var (r, calls) = SceneOf("A", "B");
        ProbeOn(r, "A").OnUpdated = _ => throw new InvalidOperationException("boom");
        r.Step();
        // B comes after A in the pass, so its entry proves that the throw did not end the pass.
        Assert.Contains("B:update@0", calls);
        Assert.Contains(r.Log.Recent, e => e.Level == LogLevel.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void A_switch_made_during_the_update_pass_counts_for_the_rest_of_that_pass_and_the_frames_after()
    {
        var (r, calls) = SceneOf("A", "B", "C", "D");
        var (b, c) = (r.Find("B")!, r.Find("C")!);
        var d = ProbeOn(r, "D");
        r.Step();
        // C started in frame 0 and is off in frame 1, so switching it on later must bring updates
        // but no second start.
        c.SetActive(false);
        r.Step();
        calls.Clear();
        // In frame 2, A switches B off and the already started C back on; D's component is disabled by C.
        ProbeOn(r, "A").OnUpdated = p =>
        {
            if (p.Runtime.Time.FrameCount != 2) return;
            b.SetActive(false);
            c.SetActive(true);
        };
        // The frame test matters: C updates before D, so without it D would be disabled again in
        // frame 5 and miss the update expected there.
        c.GetComponent<Probe>()!.OnUpdated = p => { if (p.Runtime.Time.FrameCount == 2) d.Enabled = false; };
        r.Step(3);
        // B and D are shut out already in frame 2, because they come after the hooks that turned
        // them off. C comes after A, so it still updates in that frame.
        Assert.Equal(new[] { "A:update@2", "C:update@2", "A:update@3", "C:update@3", "A:update@4", "C:update@4" }, calls);
        calls.Clear();
        d.Enabled = true;
        r.Step();
        Assert.Equal(new[] { "A:update@5", "C:update@5", "D:update@5" }, calls);
    }
}

/// <summary>
/// Uses component kinds that differ in which hooks they override, and on which class, to see which
/// ones a pass calls.
/// </summary>
public class FramePassTests
{
    sealed class Silent : Component { }

    class Ticker : Component
    {
        public List<string> Calls = new();
        protected internal override void Update() => Calls.Add(Name + ":update");
    }

    // The hook comes from a base class, not from the kind itself.
    sealed class InheritedTicker : Ticker { }

    class Forwarding : Component
    {
        public List<string> Calls = new();
        /// <summary>
        /// Names the method that Update passes on to. A kind that does not override Tick is left
        /// out of the pass: no "forwarded" entry is expected for E, while F gives "forwarded" and
        /// then "tick".
        /// </summary>
        [ForwardsTo(nameof(Tick))]
        protected internal override void Update() { Calls.Add(Name + ":forwarded"); Tick(); }
        protected virtual void Tick() { }
    }

    sealed class ForwardingWithTick : Forwarding
    {
        protected override void Tick() => Calls.Add(Name + ":tick");
    }

    sealed class ForwardingWithoutTick : Forwarding { }

    sealed class Drawer : Component
    {
        public List<string> Calls = new();
        protected internal override void OnGui(ImmediateGui gui) => Calls.Add(Name + ":gui");
    }

    [Fact]
    public void Update_and_gui_passes_reach_every_kind_that_has_the_hook_in_object_order_and_skip_the_rest()
    {
        var r = TestWorld.New();
        var calls = new List<string>();
        r.Create("A").AddComponent(new Ticker { Calls = calls });
        r.Create("quiet").AddComponent<Silent>();
        r.Create("B").AddComponent(new InheritedTicker { Calls = calls });
        r.Create("C").AddComponent(new Drawer { Calls = calls });
        r.Create("E").AddComponent(new ForwardingWithoutTick { Calls = calls });
        var off = r.Create("D");
        off.AddComponent(new Ticker { Calls = calls });
        // Runs with D on, so the next step shows that an object already in the pass drops out when
        // switched off.
        r.Step();
        calls.Clear();
        off.SetActive(false);
        r.Step();
        // The GUI pass runs after the whole update pass, so C comes last here, and below it comes
        // even after F, which is made later.
        Assert.Equal(new[] { "A:update", "B:update", "C:gui" }, calls);
        calls.Clear();
        // The first of its kind, added after frames have run, so the passes must take in a new
        // kind late.
        r.Create("F").AddComponent(new ForwardingWithTick { Calls = calls });
        r.Step();
        Assert.Equal(new[] { "A:update", "B:update", "F:forwarded", "F:tick", "C:gui" }, calls);
        calls.Clear();
        r.Destroy(r.Find("F")!);
        r.Step();
        calls.Clear();
        // A removal takes effect at the end of its frame; after it the pass no longer reaches A.
        r.Destroy(r.Find("A")!);
        r.Step();
        r.Step();
        // Two steps: A still updates in the one it is removed in, and is missing from the next.
        Assert.Equal(new[] { "A:update", "B:update", "C:gui", "B:update", "C:gui" }, calls);
    }

    /// <summary>Counts its updates and late updates, and sleeps when told to at the end of its next update.</summary>
    sealed class Dozer : Component
    {
        public List<string> Calls = new();
        /// <summary>
        /// Cleared before sleeping, so one setting gives one sleep and a woken component stays
        /// awake.
        /// </summary>
        public WakeOn? SleepFor;
        public Action? OnUpdated;

        protected internal override void Update()
        {
            Calls.Add(Name + ":update");
            OnUpdated?.Invoke();
            if (SleepFor is { } reason)
            {
                SleepFor = null;
                Sleep(reason);
            }
        }

        protected internal override void LateUpdate() => Calls.Add(Name + ":late");
    }

    [Fact]
    public void A_sleeping_component_is_left_out_of_both_passes_until_woken_and_a_wake_counts_later_in_the_same_pass()
    {
        var r = TestWorld.New();
        var calls = new List<string>();
        var a = r.Create("A").AddComponent(new Dozer { Calls = calls });
        var b = r.Create("B").AddComponent(new Dozer { Calls = calls, SleepFor = WakeOn.Call });
        r.Step();
        // B fell asleep in its own update, so its late update is skipped in that same frame.
        Assert.Equal(new[] { "A:update", "B:update", "A:late" }, calls);
        calls.Clear();
        r.Step(2);
        Assert.Equal(new[] { "A:update", "A:late", "A:update", "A:late" }, calls);
        Assert.True(b.IsAsleep);

        // Woken by A's update: B, later in the pass, updates in that same frame.
        calls.Clear();
        a.OnUpdated = () => b.Wake();
        r.Step();
        Assert.Equal(new[] { "A:update", "B:update", "A:late", "B:late" }, calls);

        // A copy of a sleeping object starts awake (its list of calls is a copy of its own).
        a.OnUpdated = null;
        // With A's handler gone nothing wakes B again, and it falls asleep at the end of its next
        // update.
        b.SleepFor = WakeOn.Call;
        r.Step();
        var copy = r.Instantiate(b.GameObject).GetComponent<Dozer>()!;
        copy.Calls.Clear();
        calls.Clear();
        r.Step(2);
        Assert.Equal(new[] { "A:update", "A:late", "A:update", "A:late" }, calls);
        // The copy is named B as well, so the separate lists are what tell the two apart.
        Assert.Equal(new[] { "B:update", "B:late", "B:update", "B:late" }, copy.Calls);
        Assert.True(b.IsAsleep);
        Assert.False(copy.IsAsleep);
    }

    [Theory]
    [InlineData(WakeOn.Screen)]
    [InlineData(WakeOn.Keys)]
    [InlineData(WakeOn.SceneLoad)]
    public void A_component_sleeping_until_a_screen_change_a_key_or_a_scene_load_wakes_in_that_frame_and_only_for_its_own(WakeOn reason)
    {
        var r = TestWorld.New(540, 960);
        r.Scenes.Register(0, "Empty", _ => { });
        var calls = new List<string>();
        var d = r.Create("D").AddComponent(new Dozer { Calls = calls, SleepFor = reason });
        // Without this the scene load in the SceneLoad case would destroy D instead of waking it.
        r.KeepAlive(d.GameObject);
        r.Step(2);
        calls.Clear();
        // Gives an event that D is not waiting for: a key in the Screen case, a resize in the
        // other two.
        void Other()
        {
            if (reason == WakeOn.Screen) r.Input.QueueKey(Key.Space);
            else r.Screen.Resize(1280, 720);
        }
        void Own()
        {
            if (reason == WakeOn.Screen) r.Screen.Resize(720, 1280);
            else if (reason == WakeOn.Keys) r.Input.QueueKey(Key.Space);
            else r.LoadSceneNow(0);
        }

        Other();
        // Tests a resize to the same size only in the Screen case, where Other left the size
        // alone. In the other two it undoes 1280x720, one more event that must not wake D.
        r.Screen.Resize(540, 960); // the size it has: no change
        r.Step();
        Assert.Empty(calls);
        Own();
        r.Step();
        // The event comes before the step, so D is awake in time for both passes of that frame.
        Assert.Equal(new[] { "D:update", "D:late" }, calls);
        Assert.False(d.IsAsleep);
    }
}
