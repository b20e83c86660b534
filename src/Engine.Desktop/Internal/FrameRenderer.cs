using Raylib_cs;

namespace Carrom.Engine.Desktop;

/// <summary>
/// Draws one frame of what the runtime holds, between raylib's begin and end of drawing:
/// the main camera's background, the world's sprites, the UI, then the immediate-mode GUI.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    readonly Runtime runtime;
    readonly TextureCache textures;
    readonly FontCache fonts;
    readonly WorldRenderer world;
    readonly UiRenderer ui;
    readonly GuiRenderer gui;
    readonly DrawList draws = new();
    readonly StaticLayer layer = new();
    readonly HiddenDraws hidden = new();
    readonly Func<uint, (OpaqueTiles? Tiles, int FirstLevel)> opacity;
    readonly bool copySteady;
    int steadyLength, steadyFrames;

    /// <summary>Frames a leading run of draws must stay the same before it is kept in the layer.</summary>
    const int SteadyFrames = 2;

    public FrameRenderer(Runtime runtime, string? defaultFontPath, PictureLoader pictures, bool copySteadySprites = true, bool driverMipmaps = false,
        Func<IEnumerable<string>>? likelyTexts = null)
    {
        this.runtime = runtime;
        // Glyphs that none of the game's fonts has come from the desktop's fonts.
        runtime.Get<TextFitter>().SystemFonts = DesktopFonts.FileFor;
        textures = new TextureCache(pictures) { DriverMipmaps = driverMipmaps };
        fonts = new FontCache(defaultFontPath, runtime.Log, likelyTexts);
        var text = new TextRenderer(fonts, draws) { Fitter = runtime.Get<TextFitter>() };
        world = new WorldRenderer(textures, draws);
        ui = new UiRenderer(textures, text, draws);
        gui = new GuiRenderer(text, draws);
        copySteady = copySteadySprites;
        opacity = textures.Opacity;
    }

    public string? DefaultFontPath => fonts.DefaultFontPath;

    public int UploadedTextures => textures.Count;

    /// <summary>Uploaded textures without their finest levels (no draw sampled them).</summary>
    public int ReducedTextures => textures.Reduced;

    /// <summary>Draws copied from the static layer in the last frame, frames that copied some, and times the layer was drawn.</summary>
    public (int Sprites, int Builds, long Frames) StaticLayer => (layeredDraws, layer.Builds, copiedFrames);

    int layeredDraws;
    long copiedFrames, hidingFrames;

    /// <summary>Frames that left out draws a later opaque draw painted over (see <see cref="HiddenDraws"/>).</summary>
    public long HidingFrames => hidingFrames;

    public void Draw()
    {
        var camera = Camera.Main(runtime);
        var background = Drawing.ToRaylib(camera?.Background ?? Color.Black);
        Raylib.ClearBackground(background);
        ui.PrefetchFonts(runtime, fonts);
        draws.BeginFrame();
        if (camera != null) world.Draw(runtime, camera);
        int uiFrom = draws.Commands.Count;
        ui.Draw(runtime);
        gui.Draw(runtime.Gui);
        // Draws that the UI's opaque ones paint over are left out (whole frames draw everything).
        if (copySteady && hidden.Drop(draws.Commands, uiFrom, opacity, runtime.Screen.Width, runtime.Screen.Height) > 0) hidingFrames++;

        // The leading run of draws that stayed the same comes from the layer once it has been
        // steady for a few frames; the rest is drawn over it.
        var list = draws.Commands;
        int screenW = runtime.Screen.Width, screenH = runtime.Screen.Height;
        int same = copySteady ? draws.SamePrefix() : 0;
        if (same > 0 && same == steadyLength) steadyFrames++;
        else { steadyLength = same; steadyFrames = 0; }
        int covered = layer.Covers(list, background, screenW, screenH);
        int drawn;
        if (steadyFrames >= SteadyFrames && steadyLength > covered)
        {
            drawn = steadyLength;
            covered = layer.Capture(draws, steadyLength, background, screenW, screenH) ? steadyLength : 0;
        }
        else
        {
            if (covered > 0) layer.CopyToScreen();
            drawn = covered;
        }
        layeredDraws = covered;
        if (covered > 0) copiedFrames++;
        draws.Draw(drawn, list.Count);
        draws.EndClip();
        textures.EndFrame();
    }

    public void Dispose()
    {
        layer.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
