using System.Collections;

namespace Carrom.Engine;

/// <summary>What wakes a sleeping component besides <see cref="Component.Wake"/>.</summary>
[Flags]
public enum WakeOn
{
    /// <summary>Only a call of <see cref="Component.Wake"/>.</summary>
    Call = 0,
    /// <summary>A change of the screen's size.</summary>
    Screen = 1,
    /// <summary>A key pressed (in the input phase, before the updates).</summary>
    Keys = 2,
    /// <summary>A scene load taking effect (for components kept across loads).</summary>
    SceneLoad = 4,
}

/// <summary>
/// Base of everything that lives on a scene object.
///
/// Life cycle, in call order:
/// 1. <see cref="Awake"/>: once, when the object is live and active (right after a scene is built
///    or a template copied, or at AddComponent on a live object). Templates never get it.
/// 2. <see cref="Start"/>: once, in the start phase of the first frame in which the component is
///    enabled and its object active, before its first update. Objects made during another start
///    start in the same phase, after it.
/// 3. <see cref="Update"/>: every frame while enabled and active, in object order.
/// 4. Routines (<see cref="StartRoutine"/>) resume after the updates; physics events
///    (<see cref="OnCollisionEnter"/>, <see cref="OnTriggerEnter"/>) follow the physics step.
/// 5. <see cref="LateUpdate"/> and <see cref="OnGui"/>: every frame after physics.
/// 6. <see cref="OnDestroy"/>: when a removal takes effect at the end of the frame, or when the
///    scene that holds the object is unloaded.
/// An exception thrown by a hook is written to the debug log and ends only that call. A component
/// whose per-frame hooks have nothing to do until something happens can <see cref="Sleep"/>: the
/// update and late passes leave it out (it costs the frame nothing) until it is woken.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObject;
    internal bool awoken, started, registered;
    bool enabled = true;
    // Left out of the frame passes until woken; what wakes it besides Wake, and which of the
    // runtime's lists of sleepers it is on (see Runtime.Sleep).
    internal bool asleep;
    internal WakeOn wakeOn, listedFor;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not on an object.");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            gameObject?.Runtime.NoteActivationChange();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject != null && !IsDestroyed && gameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a component that exists and has not been removed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c.gameObject is { IsDestroyed: false };

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui(ImmediateGui gui) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }

    /// <summary>Called when the component is put on an object (live or template), before Awake.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called after a deep copy, on the copy, before it is registered.</summary>
    internal virtual void OnCopied() { }

    /// <summary>Called when the object's active-in-hierarchy state changes while live.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>
    /// Leaves <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnGui"/> uncalled from
    /// now on until the component is woken: by <see cref="Wake"/>, or at once when what
    /// <paramref name="wakeOn"/> names changes (a resized screen, a key pressed), so that the
    /// hooks see it in the same frame as they would have. Only for hooks that would do nothing
    /// until then: events, routines and the start step go on as before.
    /// </summary>
    protected void Sleep(WakeOn wakeOn = WakeOn.Call) => gameObject?.Runtime.Sleep(this, wakeOn);

    /// <summary>Puts a sleeping component back into the frame passes (from the next component the pass under way reaches).</summary>
    public void Wake()
    {
        if (asleep) gameObject?.Runtime.Wake(this);
    }

    /// <summary>Whether the component sleeps (<see cref="Sleep"/>).</summary>
    public bool IsAsleep => asleep;

    /// <summary>Starts a routine owned by this component. Its first step runs at once, inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Queues the object's removal; it takes effect at the end of the frame.</summary>
    public void Destroy(GameObject obj) => Runtime.Destroy(obj);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        gameObject = null;
        awoken = started = registered = false;
        asleep = false;
        wakeOn = listedFor = WakeOn.Call;
        IsDestroyed = false;
    }
}
