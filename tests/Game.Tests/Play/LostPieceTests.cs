/*
 * Sends pieces into a danger wall or off the board and checks that the level ends once and in the
 * right way. Level builds the board and Launch moves a piece by hand; the tests then watch the
 * ShortMessage and the runtime's count of scene loads. A loss shows its word first and reloads
 * when the word's time is over, unless the coin has already moved and can still be judged. Other
 * tests cover repeated restart requests and a board without a target.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>A level must always end: a lost piece restarts it after a short word, and a level without a target still plays.</summary>
public class LostPieceTests
{
    /// <summary>
    /// Without arguments the board has a danger wall at the origin, with striker and coin low on
    /// either side, clear of it until a test launches one.
    /// </summary>
    static GameHost Level(params (string, float, float)[] pieces) =>
        Catalogue.Play(Catalogue.One(pieces.Length > 0 ? pieces : [("Striker", -5, -9), ("Coin", 5, -9), ("Target", 0, 7), ("DestroyerWall", 0, 0)]));

    /// <summary>
    /// Sets position and velocity directly, so the path does not depend on aiming.
    /// </summary>
    static void Launch(GameHost host, string piece, Vector2 from, Vector2 velocity)
    {
        var go = host.Runtime.Find(piece)!;
        go.Transform.Position = new Vector3(from, 0);
        go.GetComponent<Rigidbody2D>()!.Velocity = velocity;
    }

    /// <summary>
    /// Each first string selects a case in the switch of the test below. A new row needs its own
    /// case there, or it falls to the default and launches the striker off the board.
    /// </summary>
    public static TheoryData<string, string> Losses => new()
    {
        { "coin into the danger wall", LostPieceWatch.CoinLost },
        { "coin off the board", LostPieceWatch.CoinLost },
        { "striker into the danger wall", LostPieceWatch.StrikerLost },
        { "striker off the board", LostPieceWatch.StrikerLost },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_piece_shows_its_word_then_restarts_the_level(string how, string word)
    {
        using var host = Level();
        host.Step(20);
        switch (how)
        {
            case "coin into the danger wall": Launch(host, "Coin", new Vector2(0, -3), new Vector2(0, 12)); break;
            case "coin off the board": Launch(host, "Coin", new Vector2(0, -14), new Vector2(0, -1)); break;
            case "striker into the danger wall": Launch(host, "Striker", new Vector2(0, -3), new Vector2(0, 12)); break;
            default: Launch(host, "Striker", new Vector2(9, -9), Vector2.Zero); break;
        }
        int loads = host.Runtime.SceneLoadCount;
        // From y = -3 at 12 units a second the wall is about 15 frames away, so 40 frames are
        // enough for the loss while the word is still showing.
        host.Step(40);
        var message = host.Find<ShortMessage>();
        Assert.Equal(word, message.Text);
        Assert.Equal(loads, host.Runtime.SceneLoadCount);
        // Counted from a moment when the word already shows, so its whole time has surely passed.
        host.Step((int)(ShortMessage.DefaultSeconds * 60) + 2);
        Assert.Equal(loads + 1, host.Runtime.SceneLoadCount);
        Assert.Equal(3, host.Scene);
        Assert.NotNull(host.Runtime.Find("Coin"));
        Assert.Null(host.Runtime.FindFirst<ShortMessage>());
    }

    [Fact]
    public void A_striker_lost_after_it_moved_the_coin_leaves_the_coin_to_be_judged()
    {
        // The wall stands at x = -5, straight above the striker and away from the coin.
        using var host = Level(("Striker", -5, -9), ("Coin", 0, -4), ("Target", 0, 4), ("DestroyerWall", -5, -3));
        host.Step(20);
        // The coin drifts on (it has moved), the striker runs into the wall.
        host.Body("Coin").LinearDrag = 0;
        // The squared speed of 0.25 is above the 0.2 that counts as moving, so this drift marks
        // the coin as moved before the striker is lost.
        host.Body("Coin").Velocity = new Vector2(0.5f, 0);
        Launch(host, "Striker", new Vector2(-5, -6), new Vector2(0, 12));
        host.Step(40);
        Assert.Null(host.Runtime.Find("Striker"));
        // With the coin still in play, the striker's loss shows no word and starts no restart.
        Assert.Null(host.Runtime.FindFirst<ShortMessage>());
        // The flag needs no setting here, since the drift has raised it; at rest on the target's
        // centre the coin earns 3 stars.
        host.Runtime.Find("Coin")!.Transform.Position = new Vector3(0, 4, 0);
        host.Body("Coin").Velocity = Vector2.Zero;
        host.Step();
        Assert.Equal(3, host.Find<Coin>().LastStars);
    }

    [Fact]
    public void A_restart_asked_for_during_a_message_is_ignored_and_the_message_takes_the_pointer()
    {
        using var host = Level(("Striker", -5, -9), ("Coin", 5, -9), ("Target", 0, 7));
        host.Step(20);
        int loads = host.Runtime.SceneLoadCount;
        Striker.Restart(host.Runtime, "first");
        Striker.Restart(host.Runtime, "second");
        // A call without a word must not cut the message short either: the first request wins, and
        // nothing has loaded after the frame below.
        Striker.Restart(host.Runtime, null);
        host.Step();
        Assert.Single(host.Runtime.FindAll<ShortMessage>());
        Assert.Equal("first", host.Find<ShortMessage>().Text);
        Assert.Equal(loads, host.Runtime.SceneLoadCount);

        // A drag on the board while the word shows does not shoot.
        host.Aim(new Vector2(0, -6));
        host.Release();
        host.Step(5);
        Assert.Equal(Vector2.Zero, host.Body("Striker").Velocity);
        host.Step(80);
        // Exactly one load: the ignored requests neither add a second restart nor prolong the
        // first message.
        Assert.Equal(loads + 1, host.Runtime.SceneLoadCount);
    }

    [Fact]
    public void A_level_without_a_target_hides_its_popup_plays_and_restarts_with_no_star()
    {
        using var host = Level(("Striker", 0, -9), ("Coin", 0, -4));
        Assert.False(host.Runtime.Find("PopUp", includeInactive: true)!.ActiveSelf);
        host.Step(20);
        int loads = host.Runtime.SceneLoadCount;
        host.Aim(new Vector2(0, -6));
        host.Release();
        bool moved = false;
        // The bound of 1200 frames, 20 seconds of play, makes a level that never ends fail instead
        // of hang.
        for (int i = 0; i < 1200 && host.Runtime.SceneLoadCount == loads; i++)
        {
            host.Step();
            // Gathered on each frame, so the check does not depend on the flag's value after the
            // restart.
            moved |= GameManager.CoinMovedFlag;
        }
        Assert.True(moved);
        Assert.Equal(loads + 1, host.Runtime.SceneLoadCount);
        Assert.Equal(0, host.Runtime.Prefs.GetInt("TOTAL_STARS"));
    }
}
