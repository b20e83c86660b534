using System.Numerics;

namespace Carrom.Engine;

/// <summary>What a <see cref="PointerDrag"/> does once the pointer has reached its end point.</summary>
public enum DragRelease
{
    /// <summary>Keeps the pointer down (an aim that is still being held).</summary>
    Hold,
    /// <summary>Queues the release; the caller's next frame delivers it.</summary>
    Queue,
    /// <summary>Queues the release and runs the frame that delivers it.</summary>
    Step,
}

/// <summary>
/// Drives a drag the way a hand does: a press at the start, one frame, then moves in equal steps
/// one frame apart to the end point, then the release. The playtest's shots, the script runner
/// and the tests all drag through it.
/// </summary>
public static class PointerDrag
{
    public const int DefaultMoves = 10;

    /// <param name="toScreen">Turns a point of the drag into a screen point as it is reached
    /// (world drags pass the camera's conversion, in case the camera moves); screen points by default.</param>
    /// <param name="step">Runs one frame; defaults to <see cref="Runtime.Step()"/>.</param>
    public static void Run(Runtime runtime, Vector2 from, Vector2 to, int moves = DefaultMoves,
        DragRelease release = DragRelease.Step, Func<Vector2, Vector2>? toScreen = null, Action? step = null)
    {
        if (moves < 1) throw new ArgumentOutOfRangeException(nameof(moves), "A drag needs at least one move.");
        step ??= runtime.Step;
        toScreen ??= static p => p;
        runtime.Input.QueuePress(toScreen(from));
        step();
        for (int i = 1; i <= moves; i++)
        {
            runtime.Input.QueueMove(toScreen(Vector2.Lerp(from, to, i / (float)moves)));
            step();
        }
        if (release == DragRelease.Hold) return;
        runtime.Input.QueueRelease(toScreen(to));
        if (release == DragRelease.Step) step();
    }
}
