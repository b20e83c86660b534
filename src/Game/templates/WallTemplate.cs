using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Wall": a plain wooden wall.</summary>
public static class WallTemplate
{
    public static GameObject Build(Runtime r) => Templates.Block<Wall>(r, "Wall", "wall", "wall_hit");
}
