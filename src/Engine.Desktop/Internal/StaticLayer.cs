using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop;

/// <summary>
/// The background and the first draws of the frame (world sprites, then the UI and the GUI) as
/// they were on the screen once, kept in an off-screen picture of the window's size and copied
/// back pixel for pixel each frame while they stay the same; a frame that stays the same whole is
/// one copy. The copy is taken from the screen itself right after those draws (not drawn
/// off-screen, where the blending may round differently), so it holds exactly the pixels drawing
/// them again would give; the later draws are then blended over it as they would be over freshly
/// drawn ones.
/// </summary>
internal sealed partial class StaticLayer : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    readonly List<DrawCommand> held = new();
    RenderTexture2D target;
    RColor background;
    bool failed;

    /// <summary>Times the layer was drawn.</summary>
    public int Builds { get; private set; }

    /// <summary>How many of the frame's first draws the layer holds: all it holds, or 0 when any differs.</summary>
    public int Covers(List<DrawCommand> draws, RColor clear, int width, int height)
    {
        if (held.Count == 0 || held.Count > draws.Count || !Fits(width, height) || !SameColor(clear, background)) return 0;
        for (int i = 0; i < held.Count; i++)
            if (!held[i].Same(draws[i])) return 0;
        return held.Count;
    }

    /// <summary>
    /// Draws the first <paramref name="count"/> draws on the screen (over the cleared background)
    /// and keeps a copy of the screen as it is then; false when no off-screen picture can be had,
    /// and the draws are on the screen all the same.
    /// </summary>
    public bool Capture(DrawList list, int count, RColor clear, int width, int height)
    {
        held.Clear();
        list.Draw(0, count);
        // The copy from the screen is clipped by the scissor as a draw is.
        list.EndClip();
        var draws = list.Commands;
        if (failed || width <= 0 || height <= 0) return false;
        if (!Fits(width, height))
        {
            Release();
            target = LoadColorTarget(width, height);
            if (target.Id == 0)
            {
                // Without framebuffer objects every frame is drawn whole, as before.
                failed = true;
                return false;
            }
        }
        CopyScreenTo(target.Id, width, height);
        for (int i = 0; i < count; i++) held.Add(draws[i]);
        background = clear;
        Builds++;
        return true;
    }

    /// <summary>
    /// Puts the layer over the whole window. It is drawn as a quad rather than copied with a
    /// framebuffer blit: the software renderer's blit to the window can read an older picture and
    /// land after the draws that follow it.
    /// </summary>
    public void CopyToScreen()
    {
        // Drawn as one unblended quad, texel for pixel; the layer's rows are stored bottom row first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int w = target.Texture.Width, h = target.Texture.Height;
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A pixel-for-pixel copy from the window's framebuffer to another; the batch drawn so far is sent first.</summary>
    static void CopyScreenTo(uint to, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, (int)ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>
    /// An off-screen picture with a colour texture only: the layer is filled by copying colour
    /// from the screen and never drawn into, so the depth buffer raylib's render textures carry
    /// (as large again as the picture) is left out.
    /// </summary>
    static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return default;
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = color != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    bool Fits(int width, int height) => target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height;

    static bool SameColor(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Release();
        held.Clear();
    }

    // The binding's own declaration of this call takes no arguments; raylib's takes nine (nearest filtering).
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
