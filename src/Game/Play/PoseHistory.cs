using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// Where a moving piece stood at each frame of its level's first seconds (by level frame), so the
/// hint can show it as it will stand at a shot's release: its motion repeats every period.
/// </summary>
public sealed class PoseHistory
{
    /// <summary>Level frames kept: longer than one period of the slowest motion plus the latest known release.</summary>
    public const int Frames = 600;

    readonly List<(Vector3 Position, float Rotation)> poses = new(Frames);

    /// <summary>A history for a piece of the level on the board when its hint is offered there, else null (nothing is kept).</summary>
    public static PoseHistory? IfHinted(Runtime r) =>
        PlayAssist.Of(r).HintOfferedOn(GameState.Of(r).AssistLevel) ? new PoseHistory() : null;

    /// <summary>Notes the pose of <paramref name="t"/> as it stands at level frame <paramref name="frame"/>.</summary>
    public void Record(int frame, Transform t)
    {
        if (frame < 0 || frame >= Frames) return;
        // Frames before the first record (the piece had not started) take its first pose.
        while (poses.Count <= frame) poses.Add((t.Position, t.Rotation));
        poses[frame] = (t.Position, t.Rotation);
    }

    /// <summary>The pose at level frame <paramref name="frame"/>, or null when it was not recorded.</summary>
    public (Vector3 Position, float Rotation)? At(int frame) => frame >= 0 && frame < poses.Count ? poses[frame] : null;

    public void Clear() => poses.Clear();
}
