using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Turns raylib's mouse, keyboard, first gamepad and typed characters into the runtime's queued input events.
/// Touch needs nothing of its own: raylib reports the first touch as the mouse.
/// </summary>
internal sealed class InputPump
{
    // Editing keys repeat while held; the others act once per press.
    static readonly (KeyboardKey Native, Key Key, bool Repeats)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.F11, Key.F11, false),
    };

    KeyModifiers held;
    readonly GamepadKeys gamepad = new();

    readonly InputSystem input;
    readonly StringBuilder typed = new();
    Vector2? last;

    public InputPump(InputSystem input) => this.input = input;

    /// <summary>Reads what happened since the last frame; call once per frame, before the step.</summary>
    public void Pump()
    {
        var pos = Raylib.GetMousePosition();
        // The first reading only sets the start: the pointer has not moved yet.
        bool moved = last is Vector2 l && l != pos;
        last = pos;
        if (moved) input.QueueMove(pos);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.QueuePress(pos);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueueRelease(pos);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueScroll(pos, wheel);

        var mods = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        if (mods != held) { held = mods; input.QueueModifiers(mods); }

        for (int i = 0; i < 26; i++)
            if (Raylib.IsKeyPressed(KeyboardKey.A + i)) input.QueueKey(Key.A + i);

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (native, key, repeats) in Keys)
            if (Raylib.IsKeyPressed(native) || (repeats && Raylib.IsKeyPressedRepeat(native)))
                // Alt+Enter is the usual full-screen switch, the same as F11.
                input.QueueKey(key == Key.Enter && alt ? Key.F11 : key);

        // The first gamepad plays through the same keys (a pad that is not there holds nothing).
        gamepad.Update(input, Raylib.IsGamepadAvailable(0) ? ReadGamepad(0) : default);

        typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (Rune.IsValid(cp) && !Rune.IsControl(new Rune(cp))) typed.Append(new Rune(cp).ToString());
        if (typed.Length > 0) input.QueueText(typed.ToString());
    }

    static GamepadState ReadGamepad(int pad) => new(
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
        Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
        new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
}
