using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// The sideways slide of the moving pieces (the moving bar, a moving target), in play and in the
/// editor's test mode alike: across x = −4.5 … 4.5, turning only once the piece has passed an edge.
/// The state stays in the piece's own fields, so a copied piece slides on its own.
/// </summary>
static class SideSlide
{
    public const float Edge = 4.5f;

    /// <summary>
    /// One frame: past the left edge the step becomes +<paramref name="speed"/>, past the right
    /// −<paramref name="speed"/>; the piece moves by the step from <paramref name="pos"/> and stands
    /// at depth <paramref name="z"/>. Returns where it now stands.
    /// </summary>
    public static Vector2 Advance(Transform transform, Vector2 pos, ref float step, float speed, float z)
    {
        float cx = transform.Position.X;
        if (cx < -Edge) step = speed;
        else if (cx > Edge) step = -speed;
        pos.X += step;
        transform.Position = new Vector3(pos.X, pos.Y, z);
        return transform.Position.XY();
    }
}
