using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> (a child of the <see cref="Viewport"/>) by
/// pointer drags and the mouse wheel, always kept inside its bounds: content taller than the
/// viewport never shows a gap above or below it, shorter content sits at its pivot's end. After a
/// drag the content coasts and slows down. Everything is counted in fixed frames of 1/60 s of
/// unscaled time, so the same input gives the same positions even while the game is paused.
/// Put a <see cref="RectMask"/> and a raycast-target image on the viewport so that it clips its
/// content and takes presses between the content's buttons. A drag that starts on a button in
/// the content scrolls the view and does not click the button.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 dragStartPointer, dragStartContent, previousPosition;
    Vector2 seenContentSize, seenViewSize;
    bool hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null for this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Whether the content coasts after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Part of the coasting speed left after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch. A notch up shows what lies above (or, scrolling sideways, to the left).</summary>
    public float ScrollSensitivity { get; set; } = 50f;

    /// <summary>Coasting speed in the viewport's units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>
    /// Where the view stands in the content on each axis: 0 at the left or bottom end, 1 at the
    /// right or top end. Setting it moves the content (an axis whose content fits the view stays).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(content.X, content.Width, view.X), Normalized(content.Y, content.Height, view.Y));
        }
        set
        {
            if (Content == null || !TryGetBounds(out var view, out var content)) return;
            var pos = Content.AnchoredPosition;
            float hiddenX = content.Width - view.X, hiddenY = content.Height - view.Y;
            if (hiddenX > 0) pos.X += -MathUtil.Clamp01(value.X) * hiddenX - content.X;
            if (hiddenY > 0) pos.Y += -MathUtil.Clamp01(value.Y) * hiddenY - content.Y;
            SetContentPosition(pos);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    static float Normalized(float contentMin, float contentSize, float viewSize)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0) return contentMin < 0 ? 1 : 0;
        return -contentMin / hidden;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        dragStartPointer = PointerInView(e.Position);
        dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || Content == null) return;
        var target = dragStartContent + (PointerInView(e.Position) - dragStartPointer);
        MoveClamped(target);
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var pos = Content.AnchoredPosition;
        if (Vertical) pos.Y -= e.ScrollDelta * ScrollSensitivity;
        else if (Horizontal) pos.X += e.ScrollDelta * ScrollSensitivity;
        MoveClamped(pos);
    }

    /// <summary>Stops coasting and puts the content back inside its bounds (after code changed it).</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        if (Content != null) MoveClamped(Content.AnchoredPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        // A new press inside the view catches the coasting content, as a finger would.
        if (!IsDragging && Velocity != Vector2.Zero && Runtime.Input.LastPressThisFrame is { } press
            && View is { } view && view.ScreenRect.Contains(press))
            Velocity = Vector2.Zero;

        if (IsDragging)
        {
            if (Inertia && hasPrevious)
                Velocity = Vector2.Lerp(Velocity, (pos - previousPosition) / dt, dt * 10);
        }
        else if (Velocity != Vector2.Zero)
        {
            var v = Inertia ? Velocity : Vector2.Zero;
            float keep = MathF.Pow(DecelerationRate, dt);
            v = new Vector2(Horizontal ? Settle(v.X * keep) : 0, Vertical ? Settle(v.Y * keep) : 0);
            var moved = pos + v * dt;
            var offset = ClampOffset(moved);
            // Hitting an end stops the coasting on that axis.
            if (offset.X != 0) v.X = 0;
            if (offset.Y != 0) v.Y = 0;
            Velocity = v;
            SetContentPosition(moved + offset);
        }
        else if (Content.Layout.Size != seenContentSize || View?.Layout.Size != seenViewSize)
        {
            // The content grew or shrank (children added or removed): keep it inside its bounds.
            seenContentSize = Content.Layout.Size;
            seenViewSize = View?.Layout.Size ?? Vector2.Zero;
            MoveClamped(pos);
        }
        previousPosition = Content.AnchoredPosition;
        hasPrevious = true;
    }

    static float Settle(float speed) => MathF.Abs(speed) < 1 ? 0 : speed;

    void MoveClamped(Vector2 target)
    {
        if (Content == null) return;
        var pos = Content.AnchoredPosition;
        if (!Horizontal) target.X = pos.X;
        if (!Vertical) target.Y = pos.Y;
        SetContentPosition(target + ClampOffset(target));
    }

    void SetContentPosition(Vector2 pos)
    {
        if (Content == null || Content.AnchoredPosition == pos) return;
        Content.AnchoredPosition = pos;
        // Hit tests later in this frame must see the content where it now is.
        UiSystem.Of(Runtime).Invalidate();
        OnValueChanged.Invoke(NormalizedPosition, Runtime.Log);
    }

    /// <summary>How far the content must move from <paramref name="anchoredPosition"/> to stay inside its bounds.</summary>
    Vector2 ClampOffset(Vector2 anchoredPosition)
    {
        if (Content == null || !TryGetBounds(out var view, out var content)) return Vector2.Zero;
        var shift = anchoredPosition - Content.AnchoredPosition;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(content.X + shift.X, content.Width, view.X, Content.Pivot.X);
        if (Vertical) offset.Y = AxisOffset(content.Y + shift.Y, content.Height, view.Y, Content.Pivot.Y);
        return offset;
    }

    static float AxisOffset(float min, float size, float view, float pivot)
    {
        // Content smaller than the view is treated as view-sized around its pivot, so it rests at that end.
        float excess = view - size;
        if (excess > 0)
        {
            min -= excess * pivot;
            size = view;
        }
        if (min > 0) return -min;
        if (min + size < view) return view - (min + size);
        return 0;
    }

    /// <summary>The viewport's size and the content's rectangle in it, in the viewport's local units.</summary>
    bool TryGetBounds(out Vector2 viewSize, out Rect content)
    {
        viewSize = default;
        content = default;
        var view = View;
        if (Content == null || view == null) return false;
        // Scrolling changes neither size, so any earlier layout will do; only a view never laid out needs one.
        if (view.Layout.Size == Vector2.Zero) UiSystem.Of(Runtime).EnsureLayout();
        viewSize = view.Layout.Size;
        content = Content.LocalRect(new Rect(0, 0, viewSize.X, viewSize.Y));
        return true;
    }

    /// <summary>A screen point in the viewport's local units (y up); only differences of these matter.</summary>
    Vector2 PointerInView(Vector2 screen)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return new Vector2(screen.X, -screen.Y);
        var p = canvas.ScreenToCanvas(screen);
        var scale = View?.Layout.Scale ?? Vector2.One;
        return new Vector2(scale.X != 0 ? p.X / scale.X : p.X, scale.Y != 0 ? p.Y / scale.Y : p.Y);
    }

    internal override void OnCopied()
    {
        IsDragging = false;
        hasPrevious = false;
        Velocity = Vector2.Zero;
    }
}
