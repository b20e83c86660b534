using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/MovingObstacle": a bar sliding sideways.</summary>
public static class MovingObstacleTemplate
{
    public static GameObject Build(Runtime r) => Templates.Bar<MovingObstacle>(r, "MovingObstacle", "moving");
}
