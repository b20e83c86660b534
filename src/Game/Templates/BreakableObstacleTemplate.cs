using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/BreakableObstacle": an ice block that the striker breaks.</summary>
public static class BreakableObstacleTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.Block<BreakableObstacle>(r, "BreakableObstacle", "breakable", "break");
}
