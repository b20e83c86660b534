using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// Aiming with the keys in a level: the arrow keys hold a virtual drag from the striker (left and
/// right turn it, up and down make it longer or shorter, Shift for fine steps), played as the
/// same pointer press and moves a mouse drag makes, so it shows and shoots exactly as one; Space or
/// Enter releases it. H takes the aim of the hint shown. R restarts the level.
/// </summary>
public sealed class KeyboardAim : Component
{
    public const float TurnStep = 5f, FineTurnStep = 1f, LengthStep = 0.5f, FineLengthStep = 0.1f, MaxLength = 8.5f;

    /// <summary>The drag's angle in degrees (−90: straight down, a shot up the board) and length in world units.</summary>
    public float Angle { get; private set; } = -90f;
    public float Length { get; private set; } = 2f;

    /// <summary>Whether a virtual drag is held.</summary>
    public bool Dragging { get; private set; }

    Vector2 pressAt;

    public static KeyboardAim? Of(Runtime r) => r.FindFirst<KeyboardAim>();

    /// <summary>The drag vector in world units.</summary>
    public Vector2 Drag => new Vector2(MathF.Cos(Angle * MathF.PI / 180f), MathF.Sin(Angle * MathF.PI / 180f)) * Length;

    TextGraphic? dragHint;
    bool hintLooked;

    protected override void Update()
    {
        // "Drag anywhere and release" tells how to aim with the pointer: it steps aside while the keys aim.
        if (!hintLooked)
        {
            hintLooked = true;
            dragHint = Runtime.Find("DragHint", includeInactive: true)?.GetComponent<TextGraphic>();
        }
        if (dragHint != null && dragHint.Enabled == Dragging) dragHint.Enabled = !Dragging;
        var input = Runtime.Input;
        var keys = input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            bool fine = input.ShiftHeldFor(i);
            switch (key)
            {
                case Key.Left: Change(fine ? FineTurnStep : TurnStep, 0); break;
                case Key.Right: Change(-(fine ? FineTurnStep : TurnStep), 0); break;
                case Key.Up: Change(0, fine ? FineLengthStep : LengthStep); break;
                case Key.Down: Change(0, -(fine ? FineLengthStep : LengthStep)); break;
                case Key.Enter or Key.Space when Dragging: Release(); break;
                case Key.H when Runtime.FindFirst<Hint>()?.Shown is KnownShot shown: TakeAim(shown.Drag); break;
                case Key.R:
                    var striker = GameState.Of(Runtime).Striker;
                    if (striker != null && striker.ShotUnderWay) PlayAssist.Of(Runtime).CountFailedTry(GameState.Of(Runtime).AssistLevel);
                    Striker.Restart(Runtime, null);
                    break;
            }
        }
        // Only keys (or an aim taken from the hint) change the drag; once the hint shows what it
        // should, nothing is left to do until then.
        if (hintLooked && (dragHint == null || dragHint.Enabled != Dragging)) Sleep(WakeOn.Keys);
    }

    /// <summary>Holds the hint's drag exactly, as if the keys had turned and stretched the aim to it.</summary>
    public void TakeAim(Vector2 drag)
    {
        Wake();
        Angle = MathF.Atan2(drag.Y, drag.X) * 180f / MathF.PI;
        Length = drag.Length();
        Change(0, 0);
    }

    void Change(float turn, float grow)
    {
        var striker = GameState.Of(Runtime).Striker;
        var cam = Camera.Main(Runtime);
        if (striker == null || striker.ShotUnderWay || cam == null) return;
        Angle = (Angle + turn) % 360f;
        Length = Math.Clamp(Length + grow, 0.3f, MaxLength);
        if (!Dragging)
        {
            pressAt = cam.WorldToScreenPoint(striker.Transform.Position);
            Runtime.Input.QueuePress(pressAt);
            Dragging = true;
        }
        Runtime.Input.QueueMove(ScreenEnd(cam));
    }

    Vector2 ScreenEnd(Camera cam)
    {
        float ppu = 1f / cam.UnitsPerPixel;
        var d = Drag;
        return pressAt + new Vector2(d.X * ppu, -d.Y * ppu);
    }

    void Release()
    {
        var cam = Camera.Main(Runtime);
        Dragging = false;
        if (cam != null) Runtime.Input.QueueRelease(ScreenEnd(cam));
    }
}
