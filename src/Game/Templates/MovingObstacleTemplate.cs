/*
 * Builds the sliding bar with the shared Bar helper, adding MovingObstacle to its kinematic body.
 */
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/MovingObstacle": a bar sliding sideways.</summary>
public static class MovingObstacleTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.Bar<MovingObstacle>(r, "MovingObstacle", "moving");
}
