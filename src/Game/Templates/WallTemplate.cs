using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/Wall": a plain wooden wall.</summary>
public static class WallTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.Block<Wall>(r, "Wall", "wall", "wall_hit");
}
