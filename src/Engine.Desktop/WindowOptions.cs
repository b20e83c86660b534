namespace Carrom.Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Size in screen pixels; the runtime's screen follows the window when it is resized.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Carrom Puzzle";
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the loop waits for; the engine steps 1/60 s per frame regardless.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Font file for text without a font of its own; null picks one under assets/Fonts, else a system font.</summary>
    public string? DefaultFontPath { get; init; }

    /// <summary>
    /// Copy the world's leading sprites that stay the same from frame to frame (the board, the
    /// walls) from a picture kept of them instead of drawing them again, and leave out draws that
    /// later opaque ones paint over whole; the frame looks the same either way. Off draws every
    /// sprite every frame.
    /// </summary>
    public bool CopySteadySprites { get; init; } = true;

    /// <summary>
    /// Let the graphics driver make every texture's smaller levels from the whole picture, as
    /// raylib does on its own, instead of making them on the CPU and leaving off the levels no
    /// draw samples; the pictures look the same either way (the reference the window tests
    /// compare with, and a fallback for a driver that filters differently).
    /// </summary>
    public bool DriverMipmaps { get; init; }

    /// <summary>Turn the mouse and keyboard into input events; scripts turn it off so that only their events count.</summary>
    public bool ReadInput { get; init; } = true;

    /// <summary>
    /// Gives the memory the C libraries under the window freed back to the system (the app passes
    /// the C library's trim on glibc); run with the collection a little after each scene load, see
    /// <see cref="DesktopHost.SettleFrames"/>. Null skips that part.
    /// </summary>
    public Action? ReturnFreedNativeMemory { get; init; }

    /// <summary>
    /// The texts the game is likely to show (the app gives its text table's, in the language
    /// spoken), asked for once, when the first text atlas is made: the default font's atlases are
    /// made with printable ASCII and the characters of these texts rather than every Latin-1
    /// letter. A text with a character none of them has adds it (the atlases are made again).
    /// Null makes them with the whole set.
    /// </summary>
    public Func<IEnumerable<string>>? LikelyTexts { get; init; }
}
