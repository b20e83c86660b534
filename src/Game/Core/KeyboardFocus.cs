using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Core;

/// <summary>
/// Keyboard use of the shown buttons: Tab (and the arrow keys, outside a level) moves the focus
/// through the buttons a press could reach, a ring shows it, Enter or Space presses it. A press
/// of the pointer drops the focus. It lives on the home controller, so every screen has it.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const string RingName = "FocusRing";

    Button? focused;
    GameObject? ring;

    // The main button of a screen or popup that has just appeared: focused at the end of the frame.
    Button? offered;

    /// <summary>Marks <paramref name="button"/> as its screen's main button: the focus starts there when it first shows.</summary>
    public static void MakeMain(Button button) => button.GameObject.AddComponent<MainButton>();

    /// <summary>Puts the focus on <paramref name="button"/> at the end of this frame.</summary>
    public void Offer(Button button)
    {
        offered = button;
        Wake();
    }

    public static KeyboardFocus? Of(Runtime r) => r.FindFirst<KeyboardFocus>();

    /// <summary>The focused button, if any.</summary>
    public Button? Focused => IsAlive(focused) && focused!.IsActiveAndEnabled ? focused : null;

    protected override void Update()
    {
        var input = Runtime.Input;
        // A main button that started this frame takes the focus before this frame's keys.
        TakeOffered();
        if (input.LastPressThisFrame != null && keepFocus == null) focused = null;
        keepFocus = null;
        var keys = input.KeysThisFrame;
        // Most frames have no key: the search for a key aim is kept for those that do.
        if (keys.Count == 0) return;
        bool aiming = KeyboardAim.Of(Runtime) is { } aim && aim.IsActiveAndEnabled;
        for (int k = 0; k < keys.Count; k++)
        {
            switch (keys[k])
            {
                case Key.Tab: Move(null, backwards: input.ShiftHeldFor(k)); break;
                // On a slider the sideways arrows move its value, not the focus.
                case Key.Left when !aiming && Focused?.GetComponent<VolumeSlider>() is { } slider: slider.Step(-1); break;
                case Key.Right when !aiming && Focused?.GetComponent<VolumeSlider>() is { } slider: slider.Step(1); break;
                case Key.Left when !aiming: Move(new Vector2(-1, 0)); break;
                case Key.Right when !aiming: Move(new Vector2(1, 0)); break;
                case Key.Up when !aiming: Move(new Vector2(0, -1)); break;
                case Key.Down when !aiming: Move(new Vector2(0, 1)); break;
                case Key.Enter or Key.Space when Focused is { } b && b.GetComponent<VolumeSlider>() == null && !(aiming && KeyboardAim.Of(Runtime)!.Dragging):
                    Press(b);
                    break;
            }
        }
    }

    /// <summary>A press and release at the button's centre, routed as the pointer's are (next frame), so it acts exactly as a click.</summary>
    void Press(Button b)
    {
        UiSystem.Of(Runtime).EnsureLayout();
        var c = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        Runtime.Input.QueuePress(c);
        Runtime.Input.QueueRelease(c);
        keepFocus = b;
    }

    // A keyboard press must not drop the focus as a pointer press does.
    Button? keepFocus;

    /// <summary>The buttons a press could reach now: shown, switched on, on the screen and not covered.</summary>
    public List<Button> Candidates()
    {
        var list = new List<Button>();
        UiSystem.Of(Runtime).EnsureLayout();
        foreach (var b in Runtime.FindAll<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            var rt = b.GetComponent<RectTransform>();
            if (rt == null || rt.Canvas == null || b.GameObject.Name == RingName) continue;
            var r = rt.ScreenRect;
            var c = r.Center;
            // A button scrolled out of its scroll view is still reachable: focusing it scrolls it in.
            if (ScrollOf(b) is { } scroll && rt.ClipRect is Rect view && !view.Contains(c))
            {
                if (c.X >= view.X && c.X <= view.XMax && scroll.IsActiveAndEnabled) list.Add(b);
                continue;
            }
            if (r.Width < 1 || c.X < 0 || c.Y < 0 || c.X > Runtime.Screen.Width || c.Y > Runtime.Screen.Height) continue;
            if (rt.ClipRect is Rect clip && !clip.Contains(c)) continue;
            var hit = Runtime.Input.HitTest(c);
            if (hit == null || !Within(hit, b.GameObject)) continue;
            list.Add(b);
        }
        // Reading order: top to bottom, then left to right.
        list.Sort((a, b) =>
        {
            var pa = a.GetComponent<RectTransform>()!.ScreenRect.Center;
            var pb = b.GetComponent<RectTransform>()!.ScreenRect.Center;
            int row = MathF.Abs(pa.Y - pb.Y) < 20 ? 0 : pa.Y.CompareTo(pb.Y);
            return row != 0 ? row : pa.X.CompareTo(pb.X);
        });
        return list;
    }

    static ScrollRect? ScrollOf(Button b) => b.GameObject.GetComponentInParent<ScrollRect>();

    /// <summary>Scrolls the scroll view that holds <paramref name="b"/> (if any) just far enough that the whole button, and a margin below it, shows.</summary>
    void ScrollIntoView(Button b)
    {
        if (ScrollOf(b) is not { Content: { } content } scroll || scroll.Viewport?.ScreenRect is not Rect view) return;
        UiSystem.Of(Runtime).EnsureLayout();
        var r = b.GetComponent<RectTransform>()!.ScreenRect;
        float f = content.Canvas?.ScaleFactor ?? 1f;
        // The price under a striker's picture belongs to its row: keep a margin of the button's height below.
        float margin = r.Height * 0.5f;
        float move = 0;
        if (r.YMax + margin > view.YMax) move = (r.YMax + margin - view.YMax) / f;
        else if (r.Y < view.Y) move = (r.Y - view.Y) / f;
        if (move == 0) return;
        content.AnchoredPosition += new Vector2(0, move);
        scroll.StopMovement();
        UiSystem.Of(Runtime).Invalidate();
    }

    static bool Within(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform; t != null; t = t.Parent)
            if (t.GameObject == outer) return true;
        return false;
    }

    /// <summary>Tab: the next button in reading order. An arrow: the nearest button that way.</summary>
    void Move(Vector2? direction, bool backwards = false)
    {
        var all = Candidates();
        if (all.Count == 0) { focused = null; return; }
        var current = Focused;
        if (current == null || !all.Contains(current)) { focused = all[0]; ScrollIntoView(focused); return; }
        if (direction is not Vector2 d)
        {
            int i = all.IndexOf(current);
            focused = all[(i + (backwards ? all.Count - 1 : 1)) % all.Count];
            ScrollIntoView(focused);
            return;
        }
        var from = current.GetComponent<RectTransform>()!.ScreenRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in all)
        {
            if (b == current) continue;
            var delta = b.GetComponent<RectTransform>()!.ScreenRect.Center - from;
            float along = Vector2.Dot(delta, d);
            if (along <= 1) continue;
            float across = MathF.Abs(delta.X * d.Y - delta.Y * d.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) focused = best;
        if (focused != null) ScrollIntoView(focused);
    }

    void TakeOffered()
    {
        if (offered == null) return;
        if (IsAlive(offered) && offered.IsActiveAndEnabled && offered.Interactable) focused = offered;
        offered = null;
    }

    protected override void LateUpdate()
    {
        TakeOffered();
        var b = Focused;
        if (b == null)
        {
            ring?.SetActive(false);
            // A focused button that was removed never comes back (one only hidden may).
            if (focused != null && !IsAlive(focused)) focused = null;
            // No focus to show or keep: only a key or an offered button brings work.
            if (focused == null && offered == null) Sleep(WakeOn.Keys);
            return;
        }
        ring ??= BuildRing();
        ring.SetActive(true);
        UiSystem.Of(Runtime).EnsureLayout();
        var screen = b.GetComponent<RectTransform>()!.ScreenRect;
        var canvas = ring.GetComponentInParent<Canvas>()!;
        float f = canvas.ScaleFactor;
        var rt = ring.GetComponent<RectTransform>()!;
        const float pad = 10;
        rt.AnchoredPosition = new Vector2(screen.X / f - pad, (Runtime.Screen.Height - screen.YMax) / f - pad);
        rt.SizeDelta = new Vector2(screen.Width / f + 2 * pad, screen.Height / f + 2 * pad);
        UiSystem.Of(Runtime).Invalidate();
    }

    GameObject BuildRing()
    {
        var canvas = SceneKit.Canvas(Runtime, "FocusCanvas", sortOrder: 95, parent: Transform);
        var go = SceneKit.Element(Runtime, RingName, canvas.Transform, Vector2.Zero, new Vector2(10, 10), Vector2.Zero, Vector2.Zero);
        var color = Color.Rgb(255, 214, 64);
        Bar(go, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 10), color);
        Bar(go, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 10), color);
        Bar(go, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(10, 0), color);
        Bar(go, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(10, 0), color);
        return go;
    }

    void Bar(GameObject ring, string name, Vector2 min, Vector2 max, Vector2 size, Color color)
    {
        var bar = Runtime.Create(name, ring.Transform);
        bar.Layer = 5;
        var rt = bar.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        var img = bar.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
    }
}

/// <summary>A screen's main button (Play, Next): the keyboard focus starts on it when it first shows.</summary>
public sealed class MainButton : Component
{
    protected override void Start()
    {
        if (GetComponent<Button>() is { } b) KeyboardFocus.Of(Runtime)?.Offer(b);
    }
}
