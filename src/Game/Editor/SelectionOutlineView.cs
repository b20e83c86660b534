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
        lc.Arrangement.Group.UpdateOutlines(Place);
        var handle = lc.RotateHandleObject;
        if (piece == null || piece is MoveStriker)
        {
            if (lc.SelectionOutline.ActiveSelf && piece == null) lc.SelectionOutline.SetActive(false);
            if (handle is { ActiveSelf: true }) handle.SetActive(false);
            if (piece == null) return;
        }
        if (!lc.SelectionOutline.ActiveSelf) lc.SelectionOutline.SetActive(true);
        Place(lc.SelectionOutline, piece);
        var t = piece.Transform;
        var size = piece.TouchSize;
        var s = t.LocalScale;

        // A group turns by the panel's rotate about its middle; the handle turns one piece only, so it shows for one.
        if (lc.Arrangement.Group.IsGroup)
        {
            if (handle is { ActiveSelf: true }) handle.SetActive(false);
            return;
        }
        if (handle == null || piece is MoveStriker) return;
        // The handle sits beyond the outline's top side, turned with the piece.
        float a = t.Rotation * MathF.PI / 180f;
        float reach = (MathF.Abs(size.Y * s.Y) + 0.6f) / 2 + RotateHandle.Gap;
        var up = new System.Numerics.Vector2(-MathF.Sin(a), MathF.Cos(a));
        var at = t.Position.XY() + up * reach;
        handle.Transform.Position = new System.Numerics.Vector3(at, LevelCreatorObject.EditorZ - 0.05f);
        if (!handle.ActiveSelf) handle.SetActive(true);
    }

    /// <summary>Puts an outline round a piece: its touch area with a margin, turned with it.</summary>
    static void Place(GameObject outline, LevelCreatorObject piece)
    {
        var t = piece.Transform;
        var size = piece.TouchSize;
        var s = t.LocalScale;
        var world = outline.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize ?? System.Numerics.Vector2.One;
        outline.Transform.Position = new System.Numerics.Vector3(t.Position.X, t.Position.Y, LevelCreatorObject.EditorZ + 0.05f);
        outline.Transform.Rotation = t.Rotation;
        outline.Transform.LocalScale = new System.Numerics.Vector3(
            (MathF.Abs(size.X * s.X) + 0.6f) / world.X, (MathF.Abs(size.Y * s.Y) + 0.6f) / world.Y, 1);
    }
}
