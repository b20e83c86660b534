using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The round handle above the selected piece: dragging it turns the piece freely about its centre
/// so that the handle stays under the pointer (onto 15 degree steps while snapping, that is with
/// Shift held or Snap on). Hidden with nothing selected and in test mode.
/// </summary>
public sealed class RotateHandle : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far beyond the outline's top edge the handle sits (world units): clear of the stretch handle on that edge.</summary>
    public const float Gap = 0.75f;

    LevelCreatorObject? held;

    /// <summary>The rotation (degrees) that puts the piece's top side toward <paramref name="pointer"/>.</summary>
    public static float RotationToward(Vector2 centre, Vector2 pointer, bool snap)
    {
        var d = pointer - centre;
        if (d.LengthSquared() < 1e-6f) return float.NaN;
        float r = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        if (snap) r = LevelCreate.SnapTo(r, LevelCreate.SnapDegrees);
        return MathUtil.WrapDegrees(r);
    }

    public void OnPointerDown(PointerEvent e)
    {
        var lc = LevelCreate.Of(Runtime);
        held = lc is { TestMode: false } ? lc.Selected : null;
        if (held?.Previewing == true) held.StopPreview();
    }

    public void OnDrag(PointerEvent e)
    {
        if (held == null || Camera.Main(Runtime) is not { } cam) return;
        var p = cam.ScreenToWorldPoint(e.Position);
        float r = RotationToward(held.Transform.Position.XY(), new Vector2(p.X, p.Y), LevelCreate.Snapping(Runtime));
        if (!float.IsNaN(r)) held.Transform.Rotation = r;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (held == null) return;
        held = null;
        var lc = LevelCreate.Of(Runtime);
        lc?.MarkChanged();
        lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_rotated", MathF.Round(lc.Selected?.Transform.EulerZ ?? 0)));
    }
}
