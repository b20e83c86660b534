/*
 * Builds the coin as a detached physics piece: sprite, body, round collider, sound and Coin
 * component, and then hangs the result popup below it.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>"Prefabs/Coin": a light disc, 0.64 units across, with the result popup as its child.</summary>
public static class CoinTemplate
{
    /// <summary>
    /// Half the coin's width of 0.64 units; the collider uses it directly.
    /// </summary>
    public const float Radius = 0.32f;

    public static GameObject Build(Runtime r)
    {
        var go = Templates.Piece(r, "Coin", "coin", Templates.CoinOrder);
        go.Tag = "Player";
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 0.6f;
        body.LinearDrag = 1.3f;
        body.AngularDrag = 2f;
        body.FreezeRotation = true;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = Radius;
        col.Bounciness = 0.7f;
        col.Friction = 0.05f;
        Templates.Sound(r, go, "coin_hit");
        var coin = go.AddComponent<Coin>();
        // The Coin component must exist by now, because the popup stores its text and stars in it
        // and binds buttons to its methods.
        ResultPopup.Build(r, go, coin);
        return go;
    }
}
