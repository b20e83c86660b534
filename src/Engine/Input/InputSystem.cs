using System.Numerics;

namespace Carrom.Engine;

public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Home, End, Tab, Up, Down, Space, F11,
    // Letter keys, for shortcuts (typed text arrives as characters as well).
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    // A gamepad's Start button (the settings).
    Menu,
}

/// <summary>Modifier keys held down.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2 }

/// <summary>A pointer event as handlers see it. Positions are screen pixels from the top-left.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>
/// One pointer (mouse or touch) and the keyboard. Backends and scripts queue raw events; they are
/// routed at the start of the next frame: to the topmost UI element under the pointer that takes
/// pointer input, else to the world collider under it. Each event goes to the first enabled
/// handler of its kind on the hit object or, failing that, its parents. A drag begins once the
/// pointer has moved 10 pixels from the press; begin-drag, drag and end-drag then go to the first
/// drag handler above the pressed object (so a drag that starts on a button in a scroll view
/// scrolls it), and a press that became a drag never clicks.
/// </summary>
public sealed class InputSystem
{
    public const float DragThreshold = 10f;

    enum Kind { Down, Move, Up, Scroll, Key, Text, Modifiers }
    readonly record struct Raw(Kind Kind, Vector2 Pos, float Value, Key Key, string? Text);

    readonly Runtime runtime;
    readonly Queue<Raw> queue = new();
    readonly HashSet<Key> keysDown = new();
    readonly System.Text.StringBuilder textThisFrame = new();
    readonly PointerEvent ev = new();
    GameObject? pressHit, dragTarget, hover;
    bool pressed;

    internal InputSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether a Shift key is held, as of the last event handled (for a key of this frame, see <see cref="ShiftHeldFor"/>).</summary>
    public bool ShiftHeld => (Modifiers & KeyModifiers.Shift) != 0;

    /// <summary>Whether Shift was held when the key at <paramref name="keyIndex"/> of <see cref="KeysThisFrame"/> went down.</summary>
    public bool ShiftHeldFor(int keyIndex) => (ModifiersOf(keyIndex) & KeyModifiers.Shift) != 0;

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed => pressed;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The UI element that takes keyboard text (an input field), if any.</summary>
    public Component? Focused { get; set; }

    /// <summary>Text typed during this frame.</summary>
    public string TextThisFrame => textThisFrame.ToString();

    /// <summary>Keys and typed characters of this frame in the order they came (text fields use it).</summary>
    public IReadOnlyList<TypedInput> TypedThisFrame => typed;

    readonly List<TypedInput> typed = new();

    /// <summary>Finds UI elements under a screen point, topmost first. The UI sets it.</summary>
    public Func<Vector2, GameObject?>? UiHitTest { get; set; }

    public void QueuePress(Vector2 screen) => queue.Enqueue(new Raw(Kind.Down, screen, 0, Key.None, null));
    public void QueueMove(Vector2 screen) => queue.Enqueue(new Raw(Kind.Move, screen, 0, Key.None, null));
    public void QueueRelease(Vector2 screen) => queue.Enqueue(new Raw(Kind.Up, screen, 0, Key.None, null));
    public void QueueScroll(Vector2 screen, float delta) => queue.Enqueue(new Raw(Kind.Scroll, screen, delta, Key.None, null));
    public void QueueKey(Key key) => queue.Enqueue(new Raw(Kind.Key, default, 0, key, null));
    public void QueueText(string text) => queue.Enqueue(new Raw(Kind.Text, default, 0, Key.None, text));

    /// <summary>Sets the modifier keys held from this point of the queue on (the backend queues a change when it sees one).</summary>
    public void QueueModifiers(KeyModifiers held) => queue.Enqueue(new Raw(Kind.Modifiers, default, (int)held, Key.None, null));

    /// <summary>The modifier keys held as of the last event handled.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>For each key that went down this frame, the modifiers held when it did.</summary>
    public KeyModifiers ModifiersOf(int keyIndex) => keyIndex < keyMods.Count ? keyMods[keyIndex] : Modifiers;

    /// <summary>True when the key went down this frame with exactly these modifiers held.</summary>
    public bool GetKeyDown(Key key, KeyModifiers held)
    {
        for (int i = 0; i < keyOrder.Count; i++)
            if (keyOrder[i] == key && keyMods[i] == held) return true;
        return false;
    }

    readonly List<KeyModifiers> keyMods = new();

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => keysDown.Count > 0 && keysDown.Contains(key);

    /// <summary>Raised in the input phase for each key that goes down.</summary>
    public event Action<Key>? KeyPressed;

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysThisFrame => keyOrder;

    /// <summary>Screen point of a press this frame, if there was one.</summary>
    public System.Numerics.Vector2? LastPressThisFrame { get; private set; }

    /// <summary>
    /// What that press reached as it went down (null: nothing, or no press this frame). A handler
    /// that runs later in the frame may have hidden it already (a button that closes its panel),
    /// so a hit test then can find the board under a press that went to the UI.
    /// </summary>
    public GameObject? LastPressTarget { get; private set; }

    readonly List<Key> keyOrder = new();

    internal void ProcessFrame()
    {
        keysDown.Clear();
        keyOrder.Clear();
        keyMods.Clear();
        LastPressThisFrame = null;
        LastPressTarget = null;
        textThisFrame.Clear();
        typed.Clear();
        while (queue.Count > 0)
        {
            var raw = queue.Dequeue();
            try { Handle(raw); }
            catch (Exception e) { runtime.Log.Exception(e); }
        }
        if (keyOrder.Count > 0) runtime.WakeForKeys();
    }

    void Handle(Raw raw)
    {
        switch (raw.Kind)
        {
            case Kind.Key:
                keysDown.Add(raw.Key);
                keyOrder.Add(raw.Key);
                keyMods.Add(Modifiers);
                typed.Add(new TypedInput(raw.Key, '\0'));
                KeyPressed?.Invoke(raw.Key);
                return;
            case Kind.Modifiers:
                Modifiers = (KeyModifiers)(int)raw.Value;
                return;
            case Kind.Text:
                textThisFrame.Append(raw.Text);
                foreach (char ch in raw.Text ?? "") typed.Add(new TypedInput(Key.None, ch));
                return;
        }
        Vector2 prev = PointerPosition;
        PointerPosition = raw.Pos;
        ev.Position = raw.Pos;
        ev.Delta = raw.Pos - prev;
        switch (raw.Kind)
        {
            case Kind.Down:
            {
                pressed = true;
                LastPressThisFrame = raw.Pos;
                ev.PressPosition = raw.Pos;
                ev.Dragging = false;
                pressHit = HitTest(raw.Pos);
                LastPressTarget = pressHit;
                ev.PressTarget = pressHit;
                dragTarget = null;
                if (Focused != null && (pressHit == null || pressHit != Focused.GameObject)) Focused = null;
                Send<IPointerDownHandler>(pressHit, static (h, e) => h.OnPointerDown(e));
                break;
            }
            case Kind.Move:
            {
                // A drag goes to its own target: what the pointer passes over on the way is not
                // looked for (a hit test a frame through every UI element and collider under it),
                // and nothing lights up under a dragged piece. The hover is found where it ends.
                if (!(pressed && ev.Dragging)) UpdateHover(raw.Pos);
                if (!pressed) break;
                if (!ev.Dragging && Vector2.Distance(raw.Pos, ev.PressPosition) >= DragThreshold)
                {
                    ev.Dragging = true;
                    dragTarget = FindHandler<IDragHandler>(pressHit)?.GameObjectOf() ?? FindHandler<IBeginDragHandler>(pressHit)?.GameObjectOf();
                    Send<IBeginDragHandler>(dragTarget, static (h, e) => h.OnBeginDrag(e));
                }
                if (ev.Dragging) Send<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
                break;
            }
            case Kind.Up:
            {
                if (!pressed) break;
                pressed = false;
                var releaseHit = HitTest(raw.Pos);
                Send<IPointerUpHandler>(pressHit, static (h, e) => h.OnPointerUp(e));
                if (ev.Dragging)
                {
                    Send<IEndDragHandler>(dragTarget, static (h, e) => h.OnEndDrag(e));
                    UpdateHover(raw.Pos);
                }
                else
                {
                    var clickHandler = FindHandler<IPointerClickHandler>(pressHit);
                    if (clickHandler != null && IsWithin(releaseHit, ((Component)clickHandler).GameObject))
                        Send<IPointerClickHandler>(pressHit, static (h, e) => h.OnPointerClick(e));
                }
                ev.Dragging = false;
                pressHit = null;
                dragTarget = null;
                break;
            }
            case Kind.Scroll:
            {
                ev.ScrollDelta = raw.Value;
                Send<IScrollHandler>(HitTest(raw.Pos), static (h, e) => h.OnScroll(e));
                break;
            }
        }
    }

    void UpdateHover(Vector2 pos)
    {
        var hit = HitTest(pos);
        if (hit == hover) return;
        var old = hover;
        hover = hit;
        if (old != null && !old.IsDestroyed) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        if (hit != null) Send<IPointerEnterHandler>(hit, static (h, e) => h.OnPointerEnter(e));
    }

    static bool IsWithin(GameObject? hit, GameObject target)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    /// <summary>The object that a press at this screen point would reach: UI first, then world colliders.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        var ui = UiHitTest?.Invoke(screen);
        if (ui != null) return ui;
        var cam = Camera.Main(runtime);
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(screen);
        var hits = runtime.Physics.OverlapPointAll(new Vector2(world.X, world.Y));
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    // The first object up the chain that has a handler of the kind gets the event, on every
    // enabled component of that kind it carries. The calls are static lambdas that take the
    // event, so routing allocates nothing.
    void Send<T>(GameObject? start, Action<T, PointerEvent> call) where T : class
    {
        if (FindHandler<T>(start) is not Component first) return;
        runtime.Calls.Send(first.GameObject.components, ev, call);
    }

    static T? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.components)
                if (c is T h && c.IsActiveAndEnabled) return h;
        return null;
    }
}

static class HandlerExtensions
{
    public static GameObject? GameObjectOf(this object handler) => (handler as Component)?.GameObject;
}
