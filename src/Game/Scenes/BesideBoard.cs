using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>
/// Moves a screen element beside the board in a window wider than 9:16, where the portrait
/// layout's corners lie far out on the table: it stands in the middle of the table's left or
/// right side, <see cref="Top"/> canvas units under the top, no wider than that side. In a narrow
/// window (or on a side too small for it) the element keeps its own place.
/// </summary>
public sealed class BesideBoard : Component
{
    /// <summary>The board's width in canvas units: the portrait layout's.</summary>
    public const float BoardWidth = 1080;

    /// <summary>The least room beside the board for the move, in canvas units.</summary>
    public const float LeastSide = 320;

    /// <summary>-1 for the left side, 1 for the right.</summary>
    public int Side = -1;

    /// <summary>The element's centre under the window's top, in canvas units.</summary>
    public float Top;

    (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)? own;
    int seenW = -1, seenH = -1;

    /// <summary>Whether the element stands beside the board now.</summary>
    public bool Moved { get; private set; }

    /// <summary>Puts <paramref name="element"/> beside the board on <paramref name="side"/> in wide windows.</summary>
    public static BesideBoard Place(GameObject element, int side, float top)
    {
        var b = element.GetComponent<BesideBoard>() ?? element.AddComponent<BesideBoard>();
        b.Side = side;
        b.Top = top;
        return b;
    }

    protected override void LateUpdate()
    {
        // The place depends on the window's size alone: nothing to do until it changes.
        Sleep(WakeOn.Screen);
        if (Runtime.Screen.Width == seenW && Runtime.Screen.Height == seenH) return;
        seenW = Runtime.Screen.Width;
        seenH = Runtime.Screen.Height;
        Arrange();
    }

    void Arrange()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        own ??= (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);
        var o = own.Value;
        float side = (canvas.Size.X - BoardWidth) / 2;
        Moved = side >= LeastSide;
        if (Moved)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(MathF.Min(o.Size.X, side - 60), o.Size.Y);
            rt.AnchoredPosition = new Vector2(Side * (BoardWidth / 2 + side / 2), -Top);
        }
        else
        {
            rt.AnchorMin = o.AnchorMin;
            rt.AnchorMax = o.AnchorMax;
            rt.Pivot = o.Pivot;
            rt.SizeDelta = o.Size;
            rt.AnchoredPosition = o.Position;
        }
        UiSystem.Of(Runtime).Invalidate();
    }
}
