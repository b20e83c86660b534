namespace Carrom.Engine;

/// <summary>The size of the screen (window) in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether the game wants the window to fill the screen; the desktop host follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Called after a resize that changed the size.</summary>
    internal Action? Resized { get; init; }

    public void Resize(int width, int height)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        if (w == Width && h == Height) return;
        Width = w;
        Height = h;
        Resized?.Invoke();
    }
}
