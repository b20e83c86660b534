using System.Collections;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>A bar that turns by 1 degree about its own z axis every frame (60 degrees a second); it sounds like a wall.</summary>
public sealed class RotatingObstacle : GameManager
{
    public override void Init() => StartRoutine(RotateObstacle());

    IEnumerator RotateObstacle()
    {
        while (true)
        {
            Transform.Rotate(1f);
            yield return null;
        }
    }

    protected override void OnCollisionEnter(Collision2D collision) => PlayKnock(collision);
}
