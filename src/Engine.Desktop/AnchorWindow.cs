using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Carrom.Engine.Desktop;

/// <summary>
/// The measuring anchor of the window figures: a bare raylib window drawing what a small raylib
/// game draws (one texture as 60 quads, 20 lines of TTF text), with none of the engine. It lives
/// here so that nothing but this project touches raylib.
/// </summary>
public sealed class AnchorWindow : IDisposable
{
    readonly Texture2D texture;
    readonly Font font;
    readonly int width, height;

    public AnchorWindow(int width, int height)
    {
        this.width = width;
        this.height = height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "anchor");
        // The game's own pace: a frame every sixtieth of a second.
        Raylib.SetTargetFPS(60);
        var image = Raylib.GenImageChecked(128, 128, 16, 16, RColor.Beige, RColor.Brown);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        string fontFile = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "Quicksand-Regular.ttf");
        font = File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 32, null, 0) : Raylib.GetFontDefault();
    }

    public void Frame(int n)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.DarkBrown);
        var source = new Rectangle(0, 0, 128, 128);
        for (int i = 0; i < 60; i++)
        {
            float x = (i % 6) * width / 6f, y = (i / 6) * height / 10f;
            Raylib.DrawTexturePro(texture, source, new Rectangle(x + 40, y + 40, 80, 80), new Vector2(40, 40), (n + i) % 360, RColor.White);
        }
        for (int i = 0; i < 20; i++)
            Raylib.DrawTextEx(font, "Level " + i + " of the anchor", new Vector2(20, 20 + i * 46), 32, 1, RColor.RayWhite);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
    }
}
