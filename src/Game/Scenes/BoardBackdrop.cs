using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>
/// The wooden board drawn behind every screen. On a screen as tall as 9:16 or taller it covers
/// the whole view; on a wider screen it covers the portrait middle (where the rails stand) and a
/// darker table of the same wood fills the sides.
/// </summary>
public static class BoardBackdrop
{
    /// <summary>The tint of the table beside the board in a wide window.</summary>
    public static readonly Color TableTint = Color.Rgb(120, 92, 70);

    public static GameObject Build(Runtime r, string name = "Board")
    {
        var go = Layer(r, name, -100, Color.White);
        go.AddComponent<FitToView>().PortraitOnly = true;
        var table = Layer(r, "Table", -101, TableTint);
        table.AddComponent<FitToView>().OnlyWhenWide = true;
        return go;
    }

    static GameObject Layer(Runtime r, string name, int order, Color tint)
    {
        var go = r.Create(name);
        go.Transform.LocalPosition = new Vector3(0, 0, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/board");
        sr.SortingOrder = order;
        sr.Color = tint;
        return go;
    }
}

/// <summary>Scales a sprite so that it covers the main camera's view (or its portrait middle), keeping its proportions.</summary>
public sealed class FitToView : Component
{
    /// <summary>The shape levels are laid out for: 9 wide, 16 high.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>Cover only the middle 9:16 of a wider view.</summary>
    public bool PortraitOnly { get; set; }

    /// <summary>Draw only while the view is wider than 9:16 (the table beside the board).</summary>
    public bool OnlyWhenWide { get; set; }

    SpriteRenderer? sr;
    Camera? cam;
    Vector2 lastView;

    protected override void LateUpdate()
    {
        sr ??= GetComponent<SpriteRenderer>();
        if (!IsAlive(cam)) cam = Camera.Main(Runtime);
        if (sr?.Sprite == null || cam == null) return;
        var view = cam.ViewSize;
        var p = cam.Transform.Position;
        // Set only when the camera moved: every set counts as a move for whatever watches the transform.
        var at = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        if (at != Transform.LocalPosition) Transform.LocalPosition = at;
        if (view == lastView) return;
        lastView = view;
        bool wide = view.X > view.Y * PortraitAspect + 0.01f;
        if (OnlyWhenWide) sr.Enabled = wide;
        var cover = PortraitOnly && wide ? new Vector2(view.Y * PortraitAspect, view.Y) : view;
        var size = sr.Sprite.WorldSize;
        float s = MathF.Max(cover.X / size.X, cover.Y / size.Y);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
