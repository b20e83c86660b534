using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>The striker's slider: dragging it moves the striker sideways, keeping the striker's y.</summary>
public sealed class MoveStriker : LevelCreatorObject
{
    public const float SliderZ = -9.2f;

    /// <summary>The striker's transform that the slider moves (the level root's child "Striker").</summary>
    public Transform? StrikerTransform;
    public float y;

    public static MoveStriker? Of(Runtime runtime) => EditorState.Of(runtime).moveStriker is { } m && IsAlive(m) ? m : null;

    public override void Init()
    {
        var state = EditorState.Of(Runtime);
        if (!IsAlive(state.moveStriker)) state.moveStriker = this;
        y = Transform.Position.Y;
    }

    public override void HandleDrag(PointerEvent e)
    {
        float x = PointerWorld(e).X;
        if (LevelCreate.Snapping(Runtime)) x = LevelCreate.SnapTo(x, LevelCreate.SnapGrid);
        // The striker stays inside the board's rails.
        x = Math.Clamp(x, Playfield.Left + StrikerTemplate.Radius, Playfield.Right - StrikerTemplate.Radius);
        worldPos = new Vector3(x, y, SliderZ);
        Transform.Position = worldPos;
        if (CurrentStriker() is { } s) s.Position = new Vector3(x, s.Position.Y, 0);
    }

    Transform? CurrentStriker()
    {
        if (StrikerTransform != null && !StrikerTransform.GameObject.IsDestroyed) return StrikerTransform;
        StrikerTransform = LevelCreate.Of(Runtime)?.LevelObject?.Find("Striker");
        return StrikerTransform;
    }

    /// <summary>Puts the slider under the striker (after a level was loaded or an arrangement restored).</summary>
    public void FollowStriker()
    {
        StrikerTransform = null;
        if (CurrentStriker() is { } s) Transform.Position = new Vector3(s.Position.X, y, SliderZ);
    }

    /// <summary>The slider has no placement of its own to go back to; it follows the striker.</summary>
    public override void Reset() => FollowStriker();
}
