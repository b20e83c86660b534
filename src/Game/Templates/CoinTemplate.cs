using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>"Prefabs/Coin": a light disc, 0.64 units across, with the result popup as its child (none in a game whose results nobody sees, <see cref="GameState.ResultsUnseen"/>).</summary>
public static class CoinTemplate
{
    public const float Radius = 0.32f;

    public static GameObject Build(Runtime r)
    {
        var go = PieceTemplates.Disc(r, "Coin", "coin", PieceTemplates.CoinOrder, "Player", mass: 0.6f, drag: 1.3f, Radius, bounciness: 0.7f);
        PieceTemplates.Sound(r, go, "coin_hit");
        var coin = go.AddComponent<Coin>();
        if (!GameState.Of(r).ResultsUnseen) ResultPopup.Build(r, go, coin);
        return go;
    }
}
