using System.Collections;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>A bar that turns by 1 degree about its own z axis every frame (60 degrees a second); it sounds like a wall.</summary>
public sealed class RotatingObstacle : GameManager
{
    /// <summary>Where the bar stood at each of its level's first frames, while the level's hint is offered.</summary>
    public PoseHistory? Poses { get; private set; }

    public override void Init()
    {
        // Kept only where the hint can show it; each copy keeps its own (a copied field would share the template's).
        Poses = PoseHistory.IfHinted(Runtime);
        StartRoutine(RotateObstacle());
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
