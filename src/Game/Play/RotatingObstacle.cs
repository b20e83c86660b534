using System.Collections;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>A bar that turns by 1 degree about its own z axis every frame (60 degrees a second); it sounds like a wall.</summary>
public sealed class RotatingObstacle : PlayPiece
{
    Routine? turning;

    /// <summary>Where the bar stood at each of its level's first frames, while the level's hint is offered.</summary>
    public PoseHistory? Poses { get; private set; }

    protected override void OnBegin()
    {
        // Kept only where the hint can show it; each copy keeps its own (a copied field would share the template's).
        Poses = HeldByEditor ? null : PoseHistory.IfHinted(Runtime);
        StartTurning();
    }

    protected override void OnHalt() => StopTurning();

    public override void Preview() => StartTurning();

    public override bool HasMotion => true;

    public override void StopPreview() => StopTurning();

    void StartTurning()
    {
        if (turning is { IsDone: false }) return;
        turning = StartRoutine(RotateObstacle());
    }

    void StopTurning()
    {
        turning?.Stop();
        turning = null;
    }

    IEnumerator RotateObstacle()
    {
        while (true)
        {
            Transform.Rotate(1f);
            Poses?.Record(State.LevelFrame(Runtime), Transform);
            yield return null;
        }
    }

    protected override void OnCollisionEnter(Collision2D collision) => PlayKnock(collision);
}
