using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Writes down the sprites of the world through the main camera as draws of the frame: lower
/// sorting orders first, then larger z first (farther from the camera), then object order.
/// </summary>
internal sealed class WorldRenderer
{
    readonly TextureCache textures;
    readonly DrawList draws;
    readonly List<(SpriteRenderer Renderer, int Index, float Z)> visible = new();

    public WorldRenderer(TextureCache textures, DrawList draws)
    {
        this.textures = textures;
        this.draws = draws;
    }

    public void Draw(Runtime runtime, Camera camera)
    {
        Collect(runtime);
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        int screenW = runtime.Screen.Width, screenH = runtime.Screen.Height;
        foreach (var (r, _, _) in visible)
            if (Place(r, camera, pixelsPerUnit, screenW, screenH, out var d))
                draws.Texture(d.Texture, d.Source, d.Dest, d.Origin, d.Rotation, d.Tint);
    }

    void Collect(Runtime runtime)
    {
        visible.Clear();
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not SpriteRenderer r || r.Sprite == null || r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            if (Drawing.IsInvisible(r.Color)) continue;
            visible.Add((r, i, r.Transform.Position.Z));
        }
        visible.Sort(static (a, b) =>
        {
            int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
    }

    /// <summary>Where and how a sprite lands on the screen; false when it is too small or wholly off-screen.</summary>
    bool Place(SpriteRenderer r, Camera camera, float pixelsPerUnit, float screenW, float screenH, out SpriteDraw draw)
    {
        draw = default;
        var sprite = r.Sprite!;
        var t = r.Transform;
        var scale = t.LossyScale;
        float w = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * pixelsPerUnit;
        float h = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * pixelsPerUnit;
        if (w < 0.01f || h < 0.01f) return false;
        var at = camera.WorldToScreenPoint(t.Position);
        float reach = w + h;
        if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > screenW || at.Y - reach > screenH) return false;

        // A negative scale mirrors the sprite about its pivot, just as the flip flags do.
        bool flipX = r.FlipX ^ (scale.X < 0), flipY = r.FlipY ^ (scale.Y < 0);
        // The pivot counts from the bottom-left; raylib's origin counts from the top-left.
        var pivot = sprite.Pivot;
        // World angles turn counter-clockwise with y up; on the y-down screen that is clockwise negative.
        draw = new SpriteDraw(
            textures.Get(sprite.Texture, MathF.Min(w / sprite.Width, h / sprite.Height), -t.Rotation),
            new Rectangle(0, 0, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height),
            new Rectangle(at.X, at.Y, w, h),
            new Vector2((flipX ? 1 - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1 - pivot.Y) * h),
            -t.Rotation,
            Drawing.ToRaylib(r.Color));
        return true;
    }

}

/// <summary>One sprite's textured quad, as raylib draws it.</summary>
internal readonly struct SpriteDraw(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
{
    public Texture2D Texture { get; } = texture;
    public Rectangle Source { get; } = source;
    public Rectangle Dest { get; } = dest;
    public Vector2 Origin { get; } = origin;
    public float Rotation { get; } = rotation;
    public RColor Tint { get; } = tint;
}
