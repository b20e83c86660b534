using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's handle on the target: the play <see cref="Game.Target"/> (held until a test
/// begins) judges and gates exactly as in play; this component only lets the designer place it.
/// </summary>
public sealed class Target_LevelCreator : LevelCreatorObject
{
    public Target? Play => GetComponent<Target>();

    /// <summary>Whether the play target's rings count now (false while hoops gate them).</summary>
    public bool RingsActive => Play?.RingsActive ?? true;

    public void SetActiveCircleCol(bool flag) => Play?.SetActiveCircleCol(flag);
}

/// <summary>
/// The editor's handle on a portal. <see cref="portalBool"/> marks a portal the designer placed
/// in this scene (cleared when test mode starts); the play <see cref="Game.Portal"/> finds its
/// partners among the live portals when a test begins.
/// </summary>
public sealed class Portal_LevelCreator : LevelCreatorObject
{
    public bool portalBool;

    public Portal? Play => GetComponent<Portal>();

    /// <summary>The partners the play portal found when the test began.</summary>
    public IReadOnlyList<Portal> otherPortals => Play?.OtherPortals ?? Array.Empty<Portal>();
}
