namespace QorvinPlugin;

/// <summary>Player information and launch tracking (not started by the manager).</summary>
public sealed class PlayerInfo
{
}
