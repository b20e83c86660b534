using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/DestroyerWall": a hazard that removes the piece touching it.</summary>
public static class DestroyerWallTemplate
{
    public static GameObject Build(Runtime r) => Templates.Block<DestroyerWall>(r, "DestroyerWall", "destroyer", "destroy");
}
