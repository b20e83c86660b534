using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Hoop": a ring the striker must pass through.</summary>
public static class HoopTemplate
{
    public static GameObject Build(Runtime r) => Templates.RoundTrigger<Hoop>(r, "Hoop", "hoop", 0.5f, "hoop");
}
