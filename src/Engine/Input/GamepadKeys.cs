using System.Numerics;

namespace Carrom.Engine;

/// <summary>What a gamepad holds down in one frame: the D-pad, the face buttons A and B, Start and the left stick (y down, -1..1).</summary>
public readonly record struct GamepadState(bool Up = false, bool Down = false, bool Left = false, bool Right = false, bool A = false, bool B = false, bool Start = false, Vector2 Stick = default);

/// <summary>
/// Turns a gamepad into the keys the game already answers, queued in the same input queue: the
/// D-pad or the left stick are the arrow keys (repeating while held, as a held key does), A is
/// Enter, B is Escape and Start is <see cref="Key.Menu"/>. Call <see cref="Update"/> once a frame
/// with the pad's state; a pad that is gone is a state with nothing held.
/// </summary>
public sealed class GamepadKeys
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Frames a held direction waits before it repeats, and frames between repeats.</summary>
    public const int RepeatDelay = 24, RepeatEvery = 6;

    static readonly Key[] Directions = { Key.Up, Key.Down, Key.Left, Key.Right };

    readonly int[] heldFrames = new int[4];
    bool a, b, start;

    public void Update(InputSystem input, GamepadState pad)
    {
        Span<bool> now = stackalloc bool[4];
        now[0] = pad.Up || pad.Stick.Y <= -StickThreshold;
        now[1] = pad.Down || pad.Stick.Y >= StickThreshold;
        now[2] = pad.Left || pad.Stick.X <= -StickThreshold;
        now[3] = pad.Right || pad.Stick.X >= StickThreshold;
        for (int i = 0; i < 4; i++)
        {
            if (!now[i]) { heldFrames[i] = 0; continue; }
            int held = heldFrames[i]++;
            if (held == 0 || (held >= RepeatDelay && (held - RepeatDelay) % RepeatEvery == 0)) input.QueueKey(Directions[i]);
        }
        Press(input, pad.A, ref a, Key.Enter);
        Press(input, pad.B, ref b, Key.Escape);
        Press(input, pad.Start, ref start, Key.Menu);
    }

    // A button acts once, as it goes down.
    static void Press(InputSystem input, bool down, ref bool was, Key key)
    {
        if (down && !was) input.QueueKey(key);
        was = down;
    }
}
