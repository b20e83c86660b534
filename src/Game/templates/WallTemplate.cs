using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Wall".</summary>
public static class WallTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "Wall", "wall", Templates.ObstacleOrder);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(1f, 1f);
        col.Bounciness = 0.6f;
        col.IsTrigger = false;
        Templates.Sound(r, go, "wall_hit");
        go.AddComponent<Wall>();
        return go;
    }
}
