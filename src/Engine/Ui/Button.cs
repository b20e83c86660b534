namespace Carrom.Engine;

/// <summary>A list of listeners without arguments, copied with its component (listeners bound to copied components follow the copies).</summary>
public sealed class UiEvent : ICopyable
{
    readonly List<Action> listeners = new();
    // Rebuilt only when the listeners change, so that raising the event allocates nothing.
    Action[]? snapshot;

    public int Count => listeners.Count;

    public void AddListener(Action a) { listeners.Add(a); snapshot = null; }
    public void RemoveListener(Action a) { listeners.Remove(a); snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }

    /// <summary>Calls every listener in the order added; a failing listener is reported and the others still run.</summary>
    public void Invoke(DebugLog? log = null)
    {
        foreach (var l in snapshot ??= listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) when (log != null) { log.Exception(e); }
        }
    }

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = new UiEvent();
        foreach (var l in listeners) copy.listeners.Add((Action)remap(l)!);
        return copy;
    }
}

/// <summary>Colours a button's picture takes in its states (multiplied with the picture's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.75f, 0.75f, 0.75f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
}

/// <summary>
/// A clickable element. A click is a press and release on the button without a drag between;
/// it calls <see cref="OnClick"/> while the button is enabled and interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool hovered, pressed, interactable = true;
    ColorBlock colors = ColorBlock.Default;
    Graphic? targetGraphic;

    public UiEvent OnClick { get; private set; } = new();

    // The picture's tint follows these and the pointer; a change wakes the late update that shows it.
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; Wake(); }
    }

    public ColorBlock Colors
    {
        get => colors;
        set { colors = value; Wake(); }
    }

    /// <summary>The picture that shows the states; defaults to the image on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set { targetGraphic = value; Wake(); }
    }

    /// <summary>Scale the object takes while pressed (1 for none).</summary>
    public float PressedScale { get; set; } = 0.96f;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEvent e) { pressed = true; ApplyState(); }
    public void OnPointerUp(PointerEvent e) { pressed = false; ApplyState(); }
    public void OnPointerEnter(PointerEvent e) { hovered = true; ApplyState(); }
    public void OnPointerExit(PointerEvent e) { hovered = false; ApplyState(); }

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke(Runtime.Log);
    }

    /// <summary>Presses the button from code (the script mode's click uses the pointer instead).</summary>
    public void Click() => OnPointerClick(new PointerEvent());

    protected internal override void LateUpdate()
    {
        ApplyState();
        // Shown; the pointer's events show their own changes, the setters above wake it for theirs.
        Sleep();
    }

    void ApplyState()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !Interactable ? Colors.Disabled : pressed ? Colors.Pressed : hovered ? Colors.Highlighted : Colors.Normal;
    }

    internal override void OnCopied()
    {
        hovered = pressed = false;
    }
}
