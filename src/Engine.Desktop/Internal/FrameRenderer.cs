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

    public FrameRenderer(Runtime runtime, string? defaultFontPath, PictureLoader pictures, bool copySteadySprites = true, bool driverMipmaps = false)
    {
        this.runtime = runtime;
        // Glyphs that none of the game's fonts has come from the desktop's fonts.
        runtime.Get<TextFitter>().SystemFonts = DesktopFonts.FileFor;
        textures = new TextureCache(pictures) { DriverMipmaps = driverMipmaps };
        fonts = new FontCache(defaultFontPath, runtime.Log);
        var text = new TextRenderer(fonts);
        world = new WorldRenderer(textures) { CopySteadySprites = copySteadySprites };
        ui = new UiRenderer(textures, text);
        gui = new GuiRenderer(text);
    }

    public string? DefaultFontPath => fonts.DefaultFontPath;

    public int UploadedTextures => textures.Count;

    /// <summary>Uploaded textures without their finest levels (no draw sampled them).</summary>
    public int ReducedTextures => textures.Reduced;

    /// <summary>World sprites copied from the static layer in the last frame, and times the layer was drawn.</summary>
    public (int Sprites, int Builds, long Frames) StaticLayer => (world.LayeredSprites, world.LayerBuilds, world.CopiedFrames);

    public void Draw()
    {
        var camera = Camera.Main(runtime);
        var background = Drawing.ToRaylib(camera?.Background ?? Color.Black);
        Raylib.ClearBackground(background);
        ui.PrefetchFonts(runtime, fonts);
        if (camera != null) world.Draw(runtime, camera, background);
        ui.Draw(runtime);
        gui.Draw(runtime.Gui);
        textures.EndFrame();
    }

    public void Dispose()
    {
        world.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
