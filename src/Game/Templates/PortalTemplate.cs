using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/Portal": one of a pair that sends the coin to the other.</summary>
public static class PortalTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.RoundTrigger<Portal>(r, "Portal", "portal_a", 0.45f, "portal");
}
