using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/BreakableObstacle": an ice block that the striker breaks.</summary>
public static class BreakableObstacleTemplate
{
    public static GameObject Build(Runtime r) => Templates.Block<BreakableObstacle>(r, "BreakableObstacle", "breakable", "break");
}
