using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// One of the small handles on the selection outline's sides and corners: dragging it stretches the
/// selected piece along the axis of its side (a corner: both axes), by how far the pointer moved,
/// whatever the panel's drag mode; the piece stays centred, as a stretch of the piece itself does.
/// With a group selected the handles stand on the box round the group and stretch the whole group
/// along the board's axes. Hidden with nothing selected and in test mode.
/// </summary>
public sealed class StretchHandle : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The side the handle stands on, in the outline's own axes: (±1, 0), (0, ±1), or a corner (±1, ±1).</summary>
    public Vector2 Side;

    /// <summary>The axes a drag of this handle stretches (1 or 0 each).</summary>
    public Vector2 Axes => new(Side.X != 0 ? 1 : 0, Side.Y != 0 ? 1 : 0);

    LevelCreatorObject? held;
    EditorGroup? group;
    Vector2 grabPoint;
    Vector3 grabScale;

    Vector2? PointerWorld(PointerEvent e) => Camera.Main(Runtime) is { } cam ? cam.ScreenToWorldPoint(e.Position).XY() : null;

    public void OnPointerDown(PointerEvent e)
    {
        held = null;
        group = null;
        var lc = LevelCreate.Of(Runtime);
        if (lc is not { TestMode: false } || lc.Selected is not { } piece || piece is MoveStriker || PointerWorld(e) is not { } at) return;
        grabPoint = at;
        if (lc.Arrangement.Group.IsGroup)
        {
            group = lc.Arrangement.Group;
            group.BeginStretch(at, Axes);
            return;
        }
        if (piece.Previewing) piece.StopPreview();
        held = piece;
        grabScale = piece.Transform.LocalScale;
    }

    public void OnDrag(PointerEvent e)
    {
        if (PointerWorld(e) is not { } to) return;
        if (group != null) { group.StretchTo(to); return; }
        if (held == null || !IsAlive(held)) return;
        var t = held.Transform;
        // The pointer's travel counts from the handle's side, whatever part of the handle was taken.
        var scaled = LevelCreatorObject.StretchedScale(grabScale.XY(), held.TouchSize, t.Position.XY(), t.EulerZ,
            grabPoint, to, LevelCreate.Snapping(Runtime) ? LevelCreate.SnapGrid : null);
        var keep = Axes;
        t.LocalScale = new Vector3(keep.X != 0 ? scaled.X : grabScale.X, keep.Y != 0 ? scaled.Y : grabScale.Y, grabScale.Z);
    }

    public void OnPointerUp(PointerEvent e)
    {
        var lc = LevelCreate.Of(Runtime);
        if (group != null)
        {
            group.EndStretch();
            group = null;
            return;
        }
        if (held == null || lc == null) return;
        var s = held.Transform.LocalScale;
        held = null;
        lc.MarkChanged();
        lc.SetStatus(EditorTexts.Text(Runtime, "editor_st_scale", s.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), s.Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
