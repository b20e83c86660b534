using System.Numerics;

namespace Carrom.Engine;

/// <summary>A component that places the children of its element during layout (layout groups, scroll views).</summary>
public interface ILayoutController
{
    /// <param name="size">The element's own size in local canvas units.</param>
    void LayoutChildren(Vector2 size);
}

/// <summary>A component that sets its own element's size during layout, just before the element is placed (content size fitters).</summary>
public interface ILayoutSelfController
{
    /// <param name="parentSize">The parent's size in local canvas units.</param>
    void FitSize(Vector2 parentSize);
}

/// <summary>Clips the drawing and the pointer hits of everything below its element to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>
/// Lays out every canvas on demand, keeps the draw order of the UI, and answers the pointer's UI
/// hit test. A layout made during a frame (for the input phase) is reused until the late phase;
/// after it the next request lays out again, so the drawing shows what the updates changed.
/// </summary>
public sealed class UiSystem : IRuntimeService<UiSystem>
{
    static UiSystem IRuntimeService<UiSystem>.Create(Runtime runtime) => new(runtime);
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<Graphic> drawList = new();
    readonly List<(Canvas Canvas, int Start, int End)> canvasRanges = new();
    long laidOutFrame = long.MinValue;
    int laidOutW, laidOutH;

    UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Input.UiHitTest = HitTest;
        runtime.OnLateFrame(Invalidate);
    }

    public static UiSystem Of(Runtime runtime) => runtime.Get<UiSystem>();

    /// <summary>How much larger than their font size texts are drawn (the player's larger-text setting), 0.5..2.</summary>
    public float TextScale { get; set => field = Math.Clamp(value, 0.5f, 2f); } = 1f;

    internal static void Attach(Runtime runtime) => Of(runtime);

    /// <summary>Graphics of all canvases in drawing order, each with its canvas.</summary>
    public IReadOnlyList<Graphic> DrawList { get { EnsureLayout(); return drawList; } }

    /// <summary>Lays out again even if this frame was laid out already (after code changed rectangles).</summary>
    public void Invalidate() => laidOutFrame = long.MinValue;

    public void EnsureLayout()
    {
        if (laidOutFrame == runtime.Time.FrameCount && laidOutW == runtime.Screen.Width && laidOutH == runtime.Screen.Height) return;
        LayoutNow();
    }

    public void LayoutNow()
    {
        laidOutFrame = runtime.Time.FrameCount;
        laidOutW = runtime.Screen.Width;
        laidOutH = runtime.Screen.Height;
        canvases.Clear();
        // By index: a foreach through the list's interface would box its enumerator every frame.
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas canvas && canvas.IsActiveAndEnabled) canvases.Add(canvas);
        // Insertion sort: stable, so object order holds among equal sort orders, and it allocates nothing.
        ordered.Clear();
        foreach (var canvas in canvases)
        {
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > canvas.SortOrder) at--;
            ordered.Insert(at, canvas);
        }
        drawList.Clear();
        canvasRanges.Clear();
        foreach (var canvas in ordered)
        {
            int start = drawList.Count;
            factor = canvas.ScaleFactor;
            screenHeight = runtime.Screen.Height;
            var size = canvas.Size;
            var root = new Rect(0, 0, size.X, size.Y);
            var rt = canvas.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.Layout = new UiLayoutResult { CanvasRect = root, Size = size, Scale = Vector2.One, Frame = laidOutFrame };
                rt.Layout.Screen = ToScreen(root);
            }
            var g0 = canvas.GetComponent<Graphic>();
            if (g0 != null && g0.IsActiveAndEnabled)
            {
                g0.canvas = canvas;
                g0.screenRect = ToScreen(root);
                g0.clip = null;
                drawList.Add(g0);
            }
            LayoutChildren(canvas, canvas.GameObject, root, Vector2.Zero, Vector2.One, null);
            canvasRanges.Add((canvas, start, drawList.Count));
        }
    }

    // The canvas being laid out: its scale factor and the screen height, read once per canvas.
    float factor = 1, screenHeight;

    // Layout walks down from active canvases through active children only, so every object it
    // reaches is active in the hierarchy: a component's own switch tells whether it takes part.
    static bool On(Component c) => c.Enabled && !c.IsDestroyed;

    void LayoutChildren(Canvas canvas, GameObject parent, Rect parentLocal, Vector2 origin, Vector2 scale, Rect? clip)
    {
        foreach (var lc in parent.components)
            if (lc is ILayoutController ctl && On(lc)) ctl.LayoutChildren(parentLocal.Size);
        foreach (var childT in parent.Transform.children)
        {
            var child = childT.GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() != null) continue;
            var rt = child.GetComponent<RectTransform>();
            foreach (var sc in child.components)
                if (sc is ILayoutSelfController self && On(sc)) self.FitSize(parentLocal.Size);
            Rect local = rt != null ? rt.LocalRect(new Rect(0, 0, parentLocal.Width, parentLocal.Height)) : new Rect(0, 0, parentLocal.Width, parentLocal.Height);
            // Scale about the pivot: the child's local space maps into the parent's through it.
            var s = new Vector2(childT.LocalScale.X, childT.LocalScale.Y);
            var pivot = rt != null ? local.Min + local.Size * rt.Pivot : local.Center;
            Vector2 Map(Vector2 p) => origin + scale * (pivot + (p - pivot) * s);
            var a = Map(local.Min);
            var b = Map(local.Min + local.Size);
            var canvasRect = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            var screen = ToScreen(canvasRect);
            if (rt != null)
                rt.Layout = new UiLayoutResult { CanvasRect = canvasRect, Screen = screen, Clip = clip, Size = local.Size, Scale = scale * s, Frame = laidOutFrame };
            foreach (var c in child.components)
                if (c is Graphic g && On(g))
                {
                    g.canvas = canvas;
                    g.screenRect = screen;
                    g.clip = clip;
                    drawList.Add(g);
                }
            Rect? childClip = clip;
            if (child.GetComponent<RectMask>() is { } mask && On(mask))
                childClip = clip is Rect c0 ? c0.Intersect(screen) : screen;
            // The child's own space: its rectangle starts at its lower-left corner.
            var childOrigin = Map(local.Min);
            LayoutChildren(canvas, child, new Rect(0, 0, local.Width, local.Height), childOrigin, scale * s, childClip);
        }
    }

    Rect ToScreen(Rect r) => new(r.X * factor, screenHeight - (r.Y + r.Height) * factor, r.Width * factor, r.Height * factor);

    /// <summary>The topmost UI element under a screen point that takes pointer input.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        EnsureLayout();
        for (int ci = canvasRanges.Count - 1; ci >= 0; ci--)
        {
            var (_, start, end) = canvasRanges[ci];
            for (int i = end - 1; i >= start; i--)
            {
                var g = drawList[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.GameObject.IsDestroyed) continue;
                if (!g.screenRect.Contains(screen)) continue;
                if (g.clip is Rect c && !c.Contains(screen)) continue;
                return g.GameObject;
            }
        }
        return null;
    }
}
