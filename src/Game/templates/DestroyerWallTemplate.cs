using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/DestroyerWall".</summary>
public static class DestroyerWallTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "DestroyerWall", "destroyer", Templates.ObstacleOrder);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(1f, 1f);
        col.Bounciness = 0.6f;
        col.IsTrigger = false;
        Templates.Sound(r, go, "destroy");
        go.AddComponent<DestroyerWall>();
        return go;
    }
}
