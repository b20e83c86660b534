namespace Carrom.App;

/// <summary>What the command line asked for. <see cref="OptionsParser"/> fills it; a mode reads it.</summary>
public sealed class AppOptions
{
    public bool Help { get; set; }

    /// <summary>Load this scene right after the first one, as a player would reach it.</summary>
    public int? Scene { get; set; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames (window or headless).</summary>
    public long? Frames { get; set; }

    /// <summary>Save the last drawn frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Folder of the stored settings, logs and caches.</summary>
    public string? DataDir { get; set; }

    /// <summary>Window and screen size in pixels.</summary>
    public int? Width { get; set; }
    public int? Height { get; set; }

    /// <summary>A file of commands, or "-" for standard input.</summary>
    public string? ScriptPath { get; set; }

    /// <summary>Play this level with one shot (with <see cref="Shot"/>).</summary>
    public int? Level { get; set; }

    /// <summary>The shot's drag in world units.</summary>
    public System.Numerics.Vector2? Shot { get; set; }

    /// <summary>The shot's release frame (frames the level has run when the release reaches the striker).</summary>
    public int ShotFrame { get; set; } = Carrom.Game.Playtest.ShotRunner.DefaultReleaseFrame;

    /// <summary>A level catalogue to play instead of the built-in one.</summary>
    public string? CataloguePath { get; set; }

    /// <summary>Keep the debug log off standard error (it still goes to the log file).</summary>
    public bool Quiet { get; set; }

    /// <summary>The engine's name of the language to play in, instead of the desktop's.</summary>
    public string? Language { get; set; }
    /// <summary>Show every debug log line on standard error, not only errors and exceptions.</summary>
    public bool Verbose { get; set; }

    /// <summary>The day the daily puzzle takes as today (--daily); null for the clock's.</summary>
    public DateOnly? Daily { get; set; }
}
