namespace Carrom.Engine;

/// <summary>Draws a sprite at its object's world transform. Lower sorting orders draw first, then larger z first.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}

/// <summary>
/// Plays named states on its object. A state is a function of the time since it began, applied
/// every frame while it runs (for example a ring that pulses in scale and brightness).
/// </summary>
public sealed class Animator : Component
{
    public sealed record State(string Name, float Duration, Action<GameObject, float> Apply);

    readonly Dictionary<string, State> states = new();
    State? current;
    float elapsed;

    public string? CurrentState => current?.Name;

    /// <summary>How often <see cref="Play"/> has been called, for tests.</summary>
    public int PlayCount { get; private set; }

    public Animator AddState(string name, float duration, Action<GameObject, float> apply)
    {
        states[name] = new State(name, duration, apply);
        return this;
    }

    public void Play(string stateName)
    {
        PlayCount++;
        if (!states.TryGetValue(stateName, out var s))
        {
            Runtime.Log.Info("Animator on " + Name + " has no state " + stateName);
            return;
        }
        current = s;
        elapsed = 0;
        s.Apply(GameObject, 0);
        Wake();
    }

    protected internal override void Update()
    {
        // Nothing plays: nothing to do until the next Play.
        if (current == null)
        {
            Sleep();
            return;
        }
        elapsed += Runtime.Time.DeltaTime;
        float t = current.Duration <= 0 ? 1 : MathUtil.Clamp01(elapsed / current.Duration);
        current.Apply(GameObject, t);
        if (t >= 1) current = null;
    }
}
