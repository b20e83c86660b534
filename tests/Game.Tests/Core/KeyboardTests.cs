/*
 * Drives the game by queued keys and pointer events, one host step per key, and reads back what
 * KeyboardFocus and KeyboardAim hold. The menu tests follow the focused button's name across Tab,
 * arrows and Enter, and see a pointer press clear it. The level test compares the keyboard's drag
 * with the striker's own state, so both must describe the same shot.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>The focus ring over the shown buttons, and aiming a level with the keys.</summary>
public class KeyboardTests
{
    static void Key(GameHost host, Key key, KeyModifiers mods = KeyModifiers.None)
    {
        // Modifiers go into the queue ahead of the key and are cleared behind it, all before one
        // step. In another order the key would be read without Shift, or Shift would stay held for
        // the next key.
        if (mods != KeyModifiers.None) host.Runtime.Input.QueueModifiers(mods);
        host.Runtime.Input.QueueKey(key);
        if (mods != KeyModifiers.None) host.Runtime.Input.QueueModifiers(KeyModifiers.None);
        host.Step();
    }

    /// <summary>
    /// Null when nothing has the focus; a missing KeyboardFocus component throws instead.
    /// </summary>
    static string? Focused(GameHost host) => host.Runtime.FindFirst<KeyboardFocus>()!.Focused?.GameObject.Name;

    [Fact]
    public void Tab_and_the_arrows_move_a_visible_ring_and_Enter_presses_the_focused_button()
    {
        using var host = new GameHost();
        host.Step();
        // The focus starts on the screen's main button.
        Assert.Equal("PlayButton", Focused(host));
        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Key(host, Carrom.Engine.Key.Tab);
            order.Add(Focused(host)!);
        }
        // Reading order: top to bottom, so the editor button under Play comes next, and round again to Play.
        Assert.Equal("EditorButton", order[0]);
        // The focus began on PlayButton and was recorded only after each Tab, so finding it here
        // proves the ring wrapped round within four presses.
        Assert.Contains("PlayButton", order);

        while (Focused(host) != "PlayButton") Key(host, Carrom.Engine.Key.Tab);
        Key(host, Carrom.Engine.Key.Down);
        Assert.Equal("EditorButton", Focused(host));
        Key(host, Carrom.Engine.Key.Tab, KeyModifiers.Shift);
        Assert.Equal("PlayButton", Focused(host));

        UiSystem.Of(host.Runtime).LayoutNow();
        var ring = host.Runtime.Find(KeyboardFocus.RingName)!.GetComponent<RectTransform>()!.ScreenRect;
        var button = host.Runtime.Find("PlayButton")!.GetComponent<RectTransform>()!.ScreenRect;
        // Strict on all four sides: a ring exactly the size of the button, or shifted to one side,
        // fails.
        Assert.True(ring.X < button.X && ring.Y < button.Y && ring.XMax > button.XMax && ring.YMax > button.YMax, ring + " around " + button);

        Key(host, Carrom.Engine.Key.Enter);
        host.Step(2);
        Assert.Equal(1, host.Scene);
        Assert.Equal("LevelsButton", Focused(host)); // the next screen's main button
    }

    [Fact]
    public void A_pointer_press_drops_the_focus()
    {
        using var host = new GameHost();
        Key(host, Carrom.Engine.Key.Tab);
        Assert.NotNull(Focused(host));
        host.Runtime.Input.QueuePress(new Vector2(10, 900));
        host.Runtime.Input.QueueRelease(new Vector2(10, 900));
        host.Step();
        Assert.Null(Focused(host));
    }

    [Fact]
    public void In_a_level_the_arrows_hold_a_drag_shown_as_the_mouse_shows_one_and_R_restarts()
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4)));
        host.Step(15);
        Key(host, Carrom.Engine.Key.Up);
        Key(host, Carrom.Engine.Key.Up, KeyModifiers.Shift);
        Key(host, Carrom.Engine.Key.Left);
        host.Step();
        var aim = host.Runtime.FindFirst<KeyboardAim>()!;
        Assert.True(aim.Dragging);
        Assert.Equal(2.6f, aim.Length, 3);
        // Straight down is -90 degrees, so the drag now leans five degrees away from it.
        Assert.Equal(-85f, aim.Angle, 3);
        var diff = Striker.Instance!.Diff;
        // The striker must hold the same drag as the keyboard aim, within 0.05 units, and not just
        // have its line drawn.
        Assert.True(Vector2.Distance(aim.Drag, new Vector2(diff.X, diff.Y)) < 0.05f, diff + " vs " + aim.Drag);
        Assert.True(host.Runtime.Find("DirectionLine")!.ActiveSelf);
        Assert.True(host.Runtime.Find("PowerBarFill")!.Transform.LocalScale.X > 0);

        // Taken before R is pressed, so the check proves exactly one further scene load.
        int loads = host.Runtime.SceneLoadCount;
        Key(host, Carrom.Engine.Key.R);
        host.Step();
        Assert.Equal(loads + 1, host.Runtime.SceneLoadCount);
    }
}
