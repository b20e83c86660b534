/*
 * Times one frame on each of three separate runtimes: one with 1,000 updating components, one with
 * 1,000 waiting routines and one with a menu that receives a press and release. Setup builds all
 * three and steps each before timing begins, so work done only on a first frame stays out of the
 * figures. For the menu it also stores the button position the pointer benchmark aims at, and
 * fails unless a trial run of that benchmark gives exactly one click.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carrom.Engine;

namespace Carrom.Bench;

/// <summary>
/// Headless frames of the engine. The goal for a frame of 1,000 objects with a trivial update
/// is 50 µs or less, with nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    sealed class Ticker : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    sealed class Waiter : Component
    {
        protected internal override void Start() => StartRoutine(EveryFrame());

        /// <summary>
        /// The loop has no end, so every routine is still waiting in each measured frame; one that
        /// finished would leave later frames with less to resume.
        /// </summary>
        static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    Runtime updates = null!, routines = null!, pointer = null!;
    Vector2 buttonCentre;
    /// <summary>
    /// Raised by the listener of every button in the menu, but checked only in Setup; it goes on
    /// growing while the benchmark runs.
    /// </summary>
    int clicks;

    static Runtime NewRuntime() => new(new RuntimeOptions { LogToConsole = false, ScreenWidth = 1080, ScreenHeight = 1920, PrefsStore = new MemoryPrefsStore() });

    [GlobalSetup]
    public void Setup()
    {
        updates = NewRuntime();
        for (int i = 0; i < 1000; i++) updates.Create("Ticker" + i).AddComponent<Ticker>();
        updates.Step();

        routines = NewRuntime();
        for (int i = 0; i < 1000; i++) routines.Create("Waiter" + i).AddComponent<Waiter>();
        routines.Step();

        pointer = NewRuntime();
        buttonCentre = BuildMenu(pointer);
        pointer.Step();
        // Must follow BuildMenu, which supplies the point to press. A count of 0 here means the
        // events missed, and the benchmark would then time frames without a click.
        FrameOfPointerEvent();
        if (clicks != 1) throw new InvalidOperationException("the press and release did not reach the button");
    }

    /// <summary>A canvas of 200 elements: 20 rows in a vertical group, each a panel with a button and its label, four more labels and three icons.</summary>
    Vector2 BuildMenu(Runtime r)
    {
        var canvasObj = r.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();
        var list = r.Create("List", canvasObj.Transform);
        list.AddComponent<RectTransform>().Stretch(40, 40, 40, 40);
        list.AddComponent<VerticalLayoutGroup>().Spacing = 8;
        // Starts at 2 for the canvas and the list. Each row adds 3 + 4 + 3 = 10, so 20 rows end at
        // 202.
        int elements = 2;
        RectTransform? target = null;
        for (int row = 0; row < 20; row++)
        {
            var panel = r.Create("Row" + row, list.Transform);
            panel.AddComponent<RectTransform>();
            panel.AddComponent<Image>();
            panel.AddComponent<HorizontalLayoutGroup>().Spacing = 4;
            var button = r.Create("Button", panel.Transform);
            var buttonRect = button.AddComponent<RectTransform>();
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var label = r.Create("Label", button.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Text = "Level " + row;
            elements += 3;
            for (int k = 0; k < 4; k++, elements++)
                r.Create("Note" + k, panel.Transform).AddComponent<RectTransform>().GameObject.AddComponent<Text>().Text = "note";
            for (int k = 0; k < 3; k++, elements++)
                r.Create("Icon" + k, panel.Transform).AddComponent<RectTransform>().GameObject.AddComponent<Image>();
            if (row == 10) target = buttonRect;
        }
        if (elements != 202) throw new InvalidOperationException("the menu should hold 200 elements below the canvas and list, not " + (elements - 2));
        // The layout groups position the rows, so layout has to be brought up to date before the
        // button's screen rectangle is read.
        UiSystem.Of(r).EnsureLayout();
        return target!.ScreenRect.Center;
    }

    [Benchmark(Description = "Frame: 1,000 objects with a trivial update")]
    public void FrameOfUpdates() => updates.Step();

    [Benchmark(Description = "Frame: 1,000 routines waiting one frame")]
    public void FrameOfRoutines() => routines.Step();

    [Benchmark(Description = "Frame: press and release through a canvas of 200 elements")]
    public void FrameOfPointerEvent()
    {
        // Both events are queued before the single Step, so one frame carries the whole click.
        pointer.Input.QueuePress(buttonCentre);
        pointer.Input.QueueRelease(buttonCentre);
        pointer.Step();
    }
}
