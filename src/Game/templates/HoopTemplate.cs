using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Hoop".</summary>
public static class HoopTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "Hoop", "hoop", Templates.HoopOrder);
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = 0.5f;
        col.IsTrigger = true;
        Templates.Sound(r, go, "hoop");
        go.AddComponent<Hoop>();
        return go;
    }
}
