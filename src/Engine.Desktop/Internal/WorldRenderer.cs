using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Draws the sprites of the world through the main camera: lower sorting orders first, then
/// larger z first (farther from the camera), then object order. The leading sprites that stay
/// the same frame after frame (the board, the walls) are kept as a picture in a <see cref="StaticLayer"/>
/// and copied from there, so a frame shades only what moved.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>Frames a leading run of sprites must stay the same before it is kept in the layer.</summary>
    const int SteadyFrames = 2;

    readonly TextureCache textures;
    readonly List<(SpriteRenderer Renderer, int Index, float Z)> visible = new();
    readonly StaticLayer layer = new();
    List<SpriteDraw> draws = new(), previous = new();
    int steadyLength, steadyFrames;

    public WorldRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>Whether the steady leading sprites are copied from the layer; off draws them all every frame.</summary>
    public bool CopySteadySprites { get; init; } = true;

    /// <summary>Sprites drawn from the static layer in the last frame (0: none).</summary>
    public int LayeredSprites { get; private set; }

    /// <summary>Frames whose steady sprites came from the layer (or were kept in it).</summary>
    public long CopiedFrames { get; private set; }

    /// <summary>Times the static layer was taken again.</summary>
    public int LayerBuilds => layer.Builds;

    public void Draw(Runtime runtime, Camera camera, RColor background)
    {
        Collect(runtime);
        (draws, previous) = (previous, draws);
        draws.Clear();
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        int screenW = runtime.Screen.Width, screenH = runtime.Screen.Height;
        foreach (var (r, _, _) in visible)
            if (Place(r, camera, pixelsPerUnit, screenW, screenH, out var draw)) draws.Add(draw);

        int same = SamePrefix(draws, previous);
        if (!CopySteadySprites) same = 0;
        if (same > 0 && same == steadyLength) steadyFrames++;
        else { steadyLength = same; steadyFrames = 0; }

        int covered = layer.Covers(draws, background, screenW, screenH);
        int drawn;
        if (steadyFrames >= SteadyFrames && steadyLength > covered)
        {
            // Draws the steady run on the screen and keeps the screen's picture of it.
            drawn = steadyLength;
            covered = layer.Capture(draws, steadyLength, background, screenW, screenH) ? steadyLength : 0;
        }
        else
        {
            if (covered > 0) layer.CopyToScreen();
            drawn = covered;
        }
        LayeredSprites = covered;
        if (covered > 0) CopiedFrames++;
        for (int i = drawn; i < draws.Count; i++)
        {
            var d = draws[i];
            Raylib.DrawTexturePro(d.Texture, d.Source, d.Dest, d.Origin, d.Rotation, d.Tint);
        }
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

    static int SamePrefix(List<SpriteDraw> a, List<SpriteDraw> b)
    {
        int n = Math.Min(a.Count, b.Count), i = 0;
        while (i < n && a[i].Same(b[i])) i++;
        return i;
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

    public void Dispose() => layer.Dispose();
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

    /// <summary>Draws the same pixels: the same texture, rectangles, turn and tint, to the bit.</summary>
    public bool Same(in SpriteDraw o) =>
        Texture.Id == o.Texture.Id && Same(Source, o.Source) && Same(Dest, o.Dest) && Origin == o.Origin
        && Rotation.Equals(o.Rotation) && Tint.R == o.Tint.R && Tint.G == o.Tint.G && Tint.B == o.Tint.B && Tint.A == o.Tint.A;

    static bool Same(Rectangle a, Rectangle b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);
}
