using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Tests;

/// <summary>A gamepad plays through the keys' queue: the D-pad and the stick move the focus and aim, A presses, B goes back, Start opens the settings.</summary>
public class GamepadTests
{
    static void Frame(GameHost host, GamepadKeys pad, GamepadState state)
    {
        pad.Update(host.Runtime.Input, state);
        host.Step();
    }

    static string? Focused(GameHost host) => host.Runtime.FindFirst<KeyboardFocus>()!.Focused?.GameObject.Name;

    [Fact]
    public void The_pad_reaches_a_level_by_the_menus_focus_and_Start_and_B_open_and_close_the_settings()
    {
        using var host = new GameHost();
        var pad = new GamepadKeys();
        host.Step();
        Assert.Equal("PlayButton", Focused(host));
        // A presses the focused button, as Enter does; a held button acts once.
        Frame(host, pad, new GamepadState(A: true));
        Frame(host, pad, new GamepadState(A: true));
        Frame(host, pad, default);
        host.Step();
        Assert.Equal(MainMenuScene.Index, host.Scene);
        Assert.Equal("LevelsButton", Focused(host));
        // The D-pad moves the focus down to the shop, and back up with the stick.
        Frame(host, pad, new GamepadState(Down: true));
        Frame(host, pad, default);
        Assert.Equal("ShopButton", Focused(host));
        Frame(host, pad, new GamepadState(Stick: new Vector2(0, -0.9f)));
        Frame(host, pad, default);
        Assert.Equal("LevelsButton", Focused(host));
        // Start opens the settings and closes them again; B goes back a screen.
        Frame(host, pad, new GamepadState(Start: true));
        Assert.NotNull(host.Runtime.Find(Overlays.SettingsPanelName));
        Frame(host, pad, default);
        Frame(host, pad, new GamepadState(Start: true));
        host.Step();
        Assert.Null(host.Runtime.Find(Overlays.SettingsPanelName));
        Frame(host, pad, new GamepadState(B: true));
        host.Step(2);
        Assert.Equal(TitleScene.Index, host.Scene);
    }

    [Fact]
    public void A_held_direction_repeats_as_a_held_key_does()
    {
        var input = new Runtime(new RuntimeOptions { LogToConsole = false });
        using var _ = input;
        var pad = new GamepadKeys();
        int lefts = 0;
        int frames = GamepadKeys.RepeatDelay + 3 * GamepadKeys.RepeatEvery;
        for (int i = 0; i < frames; i++)
        {
            pad.Update(input.Input, new GamepadState(Left: true));
            input.Step();
            lefts += input.Input.KeysThisFrame.Count(k => k == Key.Left);
        }
        // The press, then a repeat after the delay and every few frames after it.
        Assert.Equal(1 + 3, lefts);
    }

    [Fact]
    public void In_a_level_the_pad_aims_and_A_shoots()
    {
        using var host = Catalogue.Play(Catalogue.One(("Striker", 0, -8), ("Coin", 0, -4), ("Target", 0, 4)));
        var pad = new GamepadKeys();
        for (int i = 0; i < 6; i++)
        {
            Frame(host, pad, new GamepadState(Up: true));
            Frame(host, pad, default);
        }
        var aim = KeyboardAim.Of(host.Runtime)!;
        Assert.True(aim.Dragging);
        Assert.Equal(5f, aim.Length, 3);
        Frame(host, pad, new GamepadState(A: true));
        host.Step(3);
        Assert.True(host.Find<Striker>().ShotUnderWay);
    }
}
