using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>The test mode's drag surface: passes the pointer to the editor striker while it is aiming.</summary>
public sealed class DragFromAnywhere_LC : GameManager, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    Striker_LevelCreator? Aiming => Striker_LevelCreator.Of(Runtime) is { ShotUnderWay: false } s ? s : null;

    public void OnPointerDown(PointerEvent e) => Aiming?.HandlePointerDown(e);
    public void OnBeginDrag(PointerEvent e) => Aiming?.SetLineEnabled(true);
    public void OnDrag(PointerEvent e) => Aiming?.HandleDrag(e);
    public void OnPointerUp(PointerEvent e) => Aiming?.HandlePointerUp(e);
}
