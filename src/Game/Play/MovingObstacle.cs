using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// A bar that slides sideways across the band x = −4.5 … 4.5 at 0.05 units a frame, turning only
/// after it has passed an edge. It starts toward +x (toward −x when placed beyond the right edge)
/// and sits at depth 0. In the editor each press of its start button adds one more slide (two
/// presses move it twice as fast), as a preview that a reset stops.
/// </summary>
public sealed class MovingObstacle : PlayPiece
{
    public const float Speed = 0.05f;

    float i = Speed;
    Vector2 pos;
    readonly List<Routine> motions = new();

    /// <summary>Where the bar stood at each of its level's first frames, while the level's hint is offered.</summary>
    public PoseHistory? Poses { get; private set; }

    protected override void OnBegin()
    {
        // Kept only where the hint can show it; each copy keeps its own (a copied field would share the template's).
        Poses = HeldByEditor ? null : PoseHistory.IfHinted(Runtime);
        AddMotion();
    }

    protected override void OnHalt() => StopMotions();

    public override void Preview() => AddMotion();

    public override bool HasMotion => true;

    public override void StopPreview() => StopMotions();

    void AddMotion()
    {
        pos = Transform.Position.XY();
        motions.Add(StartRoutine(MoveHorizontally(i)));
    }

    void StopMotions()
    {
        foreach (var m in motions) m.Stop();
        motions.Clear();
        i = Speed;
    }

    IEnumerator MoveHorizontally(float temp)
    {
        while (true)
        {
            pos = SideSlide.Advance(Transform, pos, ref i, temp, 0);
            Poses?.Record(State.LevelFrame(Runtime), Transform);
            yield return null;
        }
    }

    protected override void OnCollisionEnter(Collision2D collision) => PlayKnock(collision);
}
