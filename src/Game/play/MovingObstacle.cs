using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>
/// A bar that slides sideways across the band x = −4.5 … 4.5 at 0.05 units a frame, turning only
/// after it has passed an edge. It starts toward +x (toward −x when placed beyond the right edge)
/// and sits at depth 0.
/// </summary>
public sealed class MovingObstacle : GameManager
{
    float i = 0.05f;
    Vector2 pos;

    /// <summary>Where the bar stood at each of its level's first frames, while the level's hint is offered.</summary>
    public PoseHistory? Poses { get; private set; }

    public override void Init()
    {
        // Kept only where the hint can show it; each copy keeps its own (a copied field would share the template's).
        Poses = PoseHistory.IfHinted(Runtime);
        pos = Transform.Position.XY();
        StartRoutine(MoveHorizontally(i));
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
