using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/DestroyerWall": a hazard that removes the piece touching it.</summary>
public static class DestroyerWallTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.Block<DestroyerWall>(r, "DestroyerWall", "destroyer", "destroy");
}
