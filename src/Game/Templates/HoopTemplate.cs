using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/Hoop": a ring the striker must pass through.</summary>
public static class HoopTemplate
{
    public static GameObject Build(Runtime r) => PieceTemplates.RoundTrigger<Hoop>(r, "Hoop", "hoop", 0.5f, "hoop");
}
