using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/MovingObstacle": a bar 3 × 0.4 units on a kinematic body, moved by its component.</summary>
public static class MovingObstacleTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "MovingObstacle", "moving", Templates.ObstacleOrder);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(3f, 0.4f);
        col.Bounciness = 0.6f;
        Templates.Sound(r, go, "wall_hit");
        go.AddComponent<MovingObstacle>();
        return go;
    }
}
