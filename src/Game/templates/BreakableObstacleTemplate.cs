using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/BreakableObstacle".</summary>
public static class BreakableObstacleTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "BreakableObstacle", "breakable", Templates.ObstacleOrder);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(1f, 1f);
        col.Bounciness = 0.6f;
        col.IsTrigger = false;
        Templates.Sound(r, go, "break");
        go.AddComponent<BreakableObstacle>();
        return go;
    }
}
