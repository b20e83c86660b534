using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>Draws the canvases' graphics in the UI's draw order, clipped by their masks.</summary>
internal sealed class UiRenderer
{
    readonly TextureCache textures;
    readonly TextRenderer text;
    readonly DrawList draws;
    readonly ScissorState scissor;

    public UiRenderer(TextureCache textures, TextRenderer text, DrawList draws)
    {
        this.textures = textures;
        this.text = text;
        this.draws = draws;
        scissor = new ScissorState(draws);
    }

    /// <summary>Starts rasterising the fonts this frame's texts need and the cache lacks (see <see cref="FontCache.Prefetch"/>).</summary>
    public void PrefetchFonts(Runtime runtime, FontCache fonts)
    {
        var list = UiSystem.Of(runtime).DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not TextGraphic t || t.IsDestroyed || !t.IsActiveAndEnabled || Drawing.IsInvisible(t.DrawColor)) continue;
            var rect = t.ScreenRect;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            float em = t.FontSize * (t.OwnerCanvas?.ScaleFactor ?? 1f) * UiSystem.Of(runtime).TextScale;
            if (em < 0.5f) continue;
            var runs = t.Runs;
            for (int r = 0; r < runs.Count; r++) fonts.Prefetch(t.Font?.FilePath, runs[r].Bold, em);
            fonts.Prefetch(t.Font?.FilePath, false, em);
        }
    }

    public void Draw(Runtime runtime)
    {
        var list = UiSystem.Of(runtime).DrawList;
        // By index: a foreach through the list's interface would box its enumerator every frame.
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var rect = g.ScreenRect;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            if (g.ClipRect is Rect clip && (clip.Width <= 0 || clip.Height <= 0)) continue;
            scissor.Set(g.ClipRect);
            float scale = g.OwnerCanvas?.ScaleFactor ?? 1f;
            switch (g)
            {
                case Image image: DrawImage(image, rect, scale); break;
                case TextGraphic t: text.Draw(t, scale); break;
            }
        }
        scissor.Clear();
    }

    void DrawImage(Image image, Rect rect, float canvasScale)
    {
        var color = image.DrawColor;
        if (Drawing.IsInvisible(color)) return;
        var sprite = image.Sprite;
        if (sprite == null)
        {
            Drawing.FilledRect(draws, rect, color);
            return;
        }
        var b = sprite.Border;
        if (image.Type == ImageType.Sliced && (b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0))
        {
            // The parts are scaled apart: every level is kept.
            DrawSliced(draws, textures.Get(sprite.Texture), sprite, rect, image.BorderScale * canvasScale, color);
            return;
        }
        if (image.PreserveAspect) rect = FitAspect(rect, sprite.Width / (float)sprite.Height, image.RectTransform?.Pivot ?? new(0.5f, 0.5f));
        var tex = textures.Get(sprite.Texture, MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height));
        Drawing.TexturePart(draws, tex, new Rectangle(0, 0, sprite.Width, sprite.Height), rect, color);
    }

    /// <summary>The largest rectangle of the aspect inside rect, placed by the element's pivot (y up).</summary>
    internal static Rect FitAspect(Rect rect, float aspect, System.Numerics.Vector2 pivot)
    {
        if (aspect <= 0 || rect.Height <= 0) return rect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y + (rect.Height - h) * (1 - pivot.Y), w, h);
    }

    /// <summary>Nine parts: corners keep their size, edges stretch one way, the centre both ways.</summary>
    static void DrawSliced(DrawList draws, Texture2D tex, Sprite sprite, Rect rect, float borderScale, Color color)
    {
        // Border is left, bottom, right, top in sprite pixels.
        float sl = sprite.Border.X, sb = sprite.Border.Y, sr = sprite.Border.Z, st = sprite.Border.W;
        float dl = sl * borderScale, db = sb * borderScale, dr = sr * borderScale, dt = st * borderScale;
        // Borders that do not fit shrink together, as they would on a too-small panel.
        if (dl + dr > rect.Width && dl + dr > 0) { float f = rect.Width / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > rect.Height && dt + db > 0) { float f = rect.Height / (dt + db); dt *= f; db *= f; }
        float w = sprite.Width, h = sprite.Height;
        // On the stack: panels are drawn every frame.
        Span<float> srcX = [0, sl, w - sr, w];
        Span<float> srcY = [0, st, h - sb, h];
        Span<float> dstX = [rect.X, rect.X + dl, rect.XMax - dr, rect.XMax];
        Span<float> dstY = [rect.Y, rect.Y + dt, rect.YMax - db, rect.YMax];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float sw = srcX[col + 1] - srcX[col], sh = srcY[row + 1] - srcY[row];
                float dw = dstX[col + 1] - dstX[col], dh = dstY[row + 1] - dstY[row];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Drawing.TexturePart(draws, tex, new Rectangle(srcX[col], srcY[row], sw, sh), new Rect(dstX[col], dstY[row], dw, dh), color);
            }
    }
}
