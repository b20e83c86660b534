using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>The play scene's drag surface: passes the pointer to the live striker while it is aiming.</summary>
public sealed class DragFromAnywhere : GameManager, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    Striker? Aiming => State.Striker is { ShotUnderWay: false } s ? s : null;

    public void OnPointerDown(PointerEvent e) => Aiming?.HandlePointerDown(e);
    public void OnBeginDrag(PointerEvent e) => Aiming?.SetLineEnabled(true);
    public void OnDrag(PointerEvent e) => Aiming?.HandleDrag(e);
    public void OnPointerUp(PointerEvent e) => Aiming?.HandlePointerUp(e);
}
