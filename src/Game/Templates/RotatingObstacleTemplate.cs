using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/RotatingObstacle": a bar turning about its centre.</summary>
public static class RotatingObstacleTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.Bar<RotatingObstacle>(r, "RotatingObstacle", "rotating");
}
