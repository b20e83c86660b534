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
        if (piece == null)
        {
            if (lc.SelectionOutline.ActiveSelf) lc.SelectionOutline.SetActive(false);
            return;
        }
        if (!lc.SelectionOutline.ActiveSelf) lc.SelectionOutline.SetActive(true);
        var t = piece.Transform;
        var size = System.Numerics.Vector2.One;
        if (t.Find("TouchCollider")?.GameObject is { } touch)
        {
            if (touch.GetComponent<BoxCollider2D>() is { } box) size = box.Size;
            else if (touch.GetComponent<CircleCollider2D>() is { } circle) size = new System.Numerics.Vector2(circle.Radius * 2);
        }
        var s = t.LocalScale;
        var sprite = lc.SelectionOutline.GetComponent<SpriteRenderer>()?.Sprite;
        var world = sprite?.WorldSize ?? System.Numerics.Vector2.One;
        lc.SelectionOutline.Transform.Position = new System.Numerics.Vector3(t.Position.X, t.Position.Y, LevelCreatorObject.EditorZ + 0.05f);
        lc.SelectionOutline.Transform.Rotation = t.Rotation;
        lc.SelectionOutline.Transform.LocalScale = new System.Numerics.Vector3(
            (MathF.Abs(size.X * s.X) + 0.6f) / world.X, (MathF.Abs(size.Y * s.Y) + 0.6f) / world.Y, 1);
    }
}
