using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/RotatingObstacle": a bar turning about its centre.</summary>
public static class RotatingObstacleTemplate
{
    public static GameObject Build(Runtime r) => Templates.Bar<RotatingObstacle>(r, "RotatingObstacle", "rotating");
}
