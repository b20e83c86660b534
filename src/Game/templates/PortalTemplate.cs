/*
 * Builds a detached portal piece whose round collider is a trigger, so that pieces overlap it
 * instead of bouncing off, with a sound and the Portal component added.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Portal".</summary>
public static class PortalTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "Portal", "portal_a", Templates.HoopOrder);
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = 0.45f;
        col.IsTrigger = true;
        Templates.Sound(r, go, "portal");
        go.AddComponent<Portal>();
        return go;
    }
}
