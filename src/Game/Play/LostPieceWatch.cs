using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// Restarts a level that could otherwise never end: the coin removed (a danger wall) or off the
/// board before it was judged, or the striker removed or off the board before it set the coin
/// moving. Lives beside the level loader, so it runs whatever happens to the pieces.
/// </summary>
public sealed class LostPieceWatch : Component
{
    public const string CoinLost = "The coin was lost";
    public const string StrikerLost = "The striker was lost";

    /// <summary>How far beyond the rails a piece's centre may be before it counts as off the board.</summary>
    public const float OffBoardMargin = 1f;

    Coin? coin;
    Striker? striker;
    bool hadCoin, hadStriker, done;
    GameState.Held state;

    protected override void Update()
    {
        // The pieces are looked up again only when the ones held are gone: a level rebuilt in
        // place brings new ones, a removed piece leaves none.
        if (!IsAlive(coin) && Runtime.FindFirst<Coin>() is { } newCoin) { coin = newCoin; hadCoin = true; done = false; }
        if (!IsAlive(striker) && Runtime.FindFirst<Striker>() is { } newStriker) { striker = newStriker; hadStriker = true; done = false; }
        if (done) return;
        string? lost = null;
        if (hadCoin && !(coin?.Judged ?? false) && (!IsAlive(coin) || OffBoard(coin!.Transform))) lost = CoinLost;
        else if (hadStriker && !state.Of(Runtime).ShotStarted && (!IsAlive(striker) || OffBoard(striker!.Transform))) lost = StrikerLost;
        if (lost == null || Runtime.SceneLoadPending) return;
        done = true;
        Runtime.Log.Info("Level" + GameState.Of(Runtime).LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + lost + "; the level restarts.");
        Striker.Restart(Runtime, lost);
    }

    /// <summary>Watches the pieces of a level built again in place.</summary>
    internal void Restart()
    {
        coin = null;
        striker = null;
        hadCoin = hadStriker = false;
        done = false;
    }

    static bool OffBoard(Transform t)
    {
        var p = t.Position;
        return p.X < Playfield.Left - OffBoardMargin || p.X > Playfield.Right + OffBoardMargin
            || p.Y < Playfield.Bottom - OffBoardMargin || p.Y > Playfield.Top + OffBoardMargin
            || !float.IsFinite(p.X) || !float.IsFinite(p.Y);
    }
}
