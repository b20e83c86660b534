using System.Numerics;
using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Draws the sprites of the world through the main camera: lower sorting orders first, then
/// larger z first (farther from the camera), then object order.
/// </summary>
internal sealed class WorldRenderer
{
    readonly TextureCache textures;
    readonly List<(SpriteRenderer Renderer, int Index, float Z)> visible = new();

    public WorldRenderer(TextureCache textures) => this.textures = textures;

    public void Draw(Runtime runtime, Camera camera)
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
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        float screenW = runtime.Screen.Width, screenH = runtime.Screen.Height;
        foreach (var (r, _, _) in visible)
            DrawSprite(r, camera, pixelsPerUnit, screenW, screenH);
    }

    void DrawSprite(SpriteRenderer r, Camera camera, float pixelsPerUnit, float screenW, float screenH)
    {
        var sprite = r.Sprite!;
        var t = r.Transform;
        var scale = t.LossyScale;
        float w = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * pixelsPerUnit;
        float h = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * pixelsPerUnit;
        if (w < 0.01f || h < 0.01f) return;
        var at = camera.WorldToScreenPoint(t.Position);
        float reach = w + h;
        if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > screenW || at.Y - reach > screenH) return;

        // A negative scale mirrors the sprite about its pivot, just as the flip flags do.
        bool flipX = r.FlipX ^ (scale.X < 0), flipY = r.FlipY ^ (scale.Y < 0);
        var source = new Rectangle(0, 0, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        // The pivot counts from the bottom-left; raylib's origin counts from the top-left.
        var pivot = sprite.Pivot;
        var origin = new Vector2((flipX ? 1 - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1 - pivot.Y) * h);
        // World angles turn counter-clockwise with y up; on the y-down screen that is clockwise negative.
        Raylib.DrawTexturePro(textures.Get(sprite.Texture), source, new Rectangle(at.X, at.Y, w, h), origin, -t.Rotation, Drawing.ToRaylib(r.Color));
    }
}
