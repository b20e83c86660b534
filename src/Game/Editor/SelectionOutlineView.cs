using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;
using Carrom.Game.Play;

namespace Carrom.Game.Editor;

/// <summary>The outline round the selected piece: its touch area, turned with it; hidden in test mode and with nothing selected.</summary>
public sealed class SelectionOutlineView
{
    readonly LevelCreate lc;

    internal SelectionOutlineView(LevelCreate lc) => this.lc = lc;

    /// <summary>Puts the outline round the selected piece (its touch area, turned with it), or hides it.</summary>
    internal void UpdateOutline()
    {
        if (lc.SelectionOutline == null) return;
        var piece = lc.TestMode ? null : lc.Selected;
        var handle = lc.RotateHandleObject;
        if (piece == null || piece is MoveStriker)
        {
            if (lc.SelectionOutline.ActiveSelf && piece == null) lc.SelectionOutline.SetActive(false);
            if (handle is { ActiveSelf: true }) handle.SetActive(false);
            if (piece == null) return;
        }
        if (!lc.SelectionOutline.ActiveSelf) lc.SelectionOutline.SetActive(true);
        var t = piece.Transform;
        var size = piece.TouchSize;
        var s = t.LocalScale;
        var sprite = lc.SelectionOutline.GetComponent<SpriteRenderer>()?.Sprite;
        var world = sprite?.WorldSize ?? System.Numerics.Vector2.One;
        lc.SelectionOutline.Transform.Position = new System.Numerics.Vector3(t.Position.X, t.Position.Y, LevelCreatorObject.EditorZ + 0.05f);
        lc.SelectionOutline.Transform.Rotation = t.Rotation;
        lc.SelectionOutline.Transform.LocalScale = new System.Numerics.Vector3(
            (MathF.Abs(size.X * s.X) + 0.6f) / world.X, (MathF.Abs(size.Y * s.Y) + 0.6f) / world.Y, 1);

        if (handle == null || piece is MoveStriker) return;
        // The handle sits beyond the outline's top side, turned with the piece.
        float a = t.Rotation * MathF.PI / 180f;
        float reach = (MathF.Abs(size.Y * s.Y) + 0.6f) / 2 + RotateHandle.Gap;
        var up = new System.Numerics.Vector2(-MathF.Sin(a), MathF.Cos(a));
        var at = t.Position.XY() + up * reach;
        handle.Transform.Position = new System.Numerics.Vector3(at, LevelCreatorObject.EditorZ - 0.05f);
        if (!handle.ActiveSelf) handle.SetActive(true);
    }
}
