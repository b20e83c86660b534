using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>The wooden board drawn behind every screen, sized to the visible world.</summary>
public static class BoardBackdrop
{
    public static GameObject Build(Runtime r, string name = "Board")
    {
        var go = r.Create(name);
        go.Transform.LocalPosition = new Vector3(0, 0, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = r.Resources.LoadSprite("Sprites/board");
        sr.SortingOrder = -100;
        go.AddComponent<FitToView>();
        return go;
    }
}

/// <summary>Scales a sprite so that it covers the main camera's view, keeping its proportions.</summary>
public sealed class FitToView : Component
{
    SpriteRenderer? sr;
    Camera? cam;

    protected override void LateUpdate()
    {
        sr ??= GetComponent<SpriteRenderer>();
        if (!IsAlive(cam)) cam = Camera.Main(Runtime);
        if (sr?.Sprite == null || cam == null) return;
        var view = cam.ViewSize;
        var size = sr.Sprite.WorldSize;
        float s = MathF.Max(view.X / size.X, view.Y / size.Y);
        Transform.LocalScale = new Vector3(s, s, 1);
        var p = cam.Transform.Position;
        Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
    }
}
