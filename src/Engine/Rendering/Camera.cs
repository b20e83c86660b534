using System.Numerics;

namespace Carrom.Engine;

/// <summary>
/// An orthographic camera looking along +z from its transform's position. Screen points are in
/// pixels from the top-left corner of the window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = Color.Rgb(30, 24, 20);

    /// <summary>The camera tagged "MainCamera", else the first camera, in object order.</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? first = null;
        // By index: the renderer asks every frame, and a foreach through the list's interface boxes its enumerator.
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is not Camera cam || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (cam.CompareTag("MainCamera")) return cam;
            first ??= cam;
        }
        return first;
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Runtime.Screen.Height;

    /// <summary>Visible size in world units.</summary>
    public Vector2 ViewSize => new(2f * OrthographicSize * Runtime.Screen.Width / Runtime.Screen.Height, 2f * OrthographicSize);

    /// <summary>The world point under a screen pixel; z is the camera's z plus <paramref name="depth"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth = 0f)
    {
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3(
            p.X + (screen.X - Runtime.Screen.Width / 2f) * upp,
            p.Y + (Runtime.Screen.Height / 2f - screen.Y) * upp,
            p.Z + depth);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float ppu = 1f / UnitsPerPixel;
        return new Vector2(Runtime.Screen.Width / 2f + (world.X - p.X) * ppu, Runtime.Screen.Height / 2f - (world.Y - p.Y) * ppu);
    }
}
