/*
 * Builds runtimes without console logging and small UI trees, then feeds them input so tests can
 * check the outcome without a window. A test first makes a runtime, hangs a canvas and elements in
 * it, and steps it; input is only queued until a step processes it. Element places a
 * RectTransform, and Panel adds an image to that so a press can hit it. Two recording components
 * turn life-cycle calls and pointer events into string lists, which tests compare in order.
 */
using System.Numerics;

namespace Carrom.Engine.Tests;

/// <summary>Headless runtimes and small UI builders shared by the engine tests.</summary>
static class TestWorld
{
    /// <summary>
    /// Without a given store, each runtime gets its own in-memory one, so saved preferences can't
    /// leak between tests; pass the same store to two runtimes to share them. The default 1080x1920
    /// size matters, because tests compute expected pixels from it.
    /// </summary>
    public static Runtime New(int width = 1080, int height = 1920, IPrefsStore? prefs = null, string? assets = null) =>
        new(new RuntimeOptions
        {
            LogToConsole = false,
            ScreenWidth = width,
            ScreenHeight = height,
            PrefsStore = prefs ?? new MemoryPrefsStore(),
            AssetsFolder = assets ?? Path.Combine(Path.GetTempPath(), "carrom-no-assets"),
        });

    public static GameObject Canvas(Runtime r, string name = "Canvas")
    {
        var go = r.Create(name);
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A UI element under a parent, placed at one anchor point of it.</summary>
    public static RectTransform Element(Runtime r, string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var go = r.Create(name, parent.Transform);
        return go.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
    }

    /// <summary>An element with a raycast-target image, so that presses stop at it.</summary>
    public static RectTransform Panel(Runtime r, string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var rt = Element(r, name, parent, anchor, size, position, pivot);
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Layout must be up to date before the rectangle is read, or a freshly placed element could
    /// report an old position and a tap would miss it.
    /// </summary>
    public static Vector2 ScreenCenter(RectTransform rt)
    {
        UiSystem.Of(rt.Runtime).EnsureLayout();
        return rt.ScreenRect.Center;
    }

    /// <summary>
    /// Press and release are handled in the same single frame, so a click has already been
    /// delivered when this returns. Input queued earlier is consumed by that step too.
    /// </summary>
    public static void Tap(Runtime r, Vector2 screen)
    {
        r.Input.QueuePress(screen);
        r.Input.QueueRelease(screen);
        r.Step();
    }

    /// <summary>
    /// Compares the four numbers separately, with the tolerance inclusive, because shares such as
    /// 460 / 3 have no exact float value.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes its life-cycle calls, with the frame, into a shared list.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Replaceable, so several probes can be given one list and their calls read in a common order.
    /// </summary>
    public List<string> Calls = new();
    public Action<Probe>? OnStarted, OnUpdated;

    long Frame => Runtime.Time.FrameCount;

    protected internal override void Awake() => Calls.Add(Name + ":awake");

    protected internal override void Start()
    {
        // The entry is written before the callback runs, so whatever the callback adds to the list
        // comes after it.
        Calls.Add(Name + ":start@" + Frame);
        OnStarted?.Invoke(this);
    }

    protected internal override void Update()
    {
        Calls.Add(Name + ":update@" + Frame);
        OnUpdated?.Invoke(this);
    }

    protected internal override void OnDestroy() => Calls.Add(Name + ":destroy@" + Frame);
}

/// <summary>Records the pointer events that reach its object.</summary>
sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEvent e) => Events.Add("down");
    public void OnPointerUp(PointerEvent e) => Events.Add("up");
    public void OnPointerClick(PointerEvent e) => Events.Add("click");
    public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
    public void OnDrag(PointerEvent e) => Events.Add("drag");
    public void OnEndDrag(PointerEvent e) => Events.Add("end");
}

