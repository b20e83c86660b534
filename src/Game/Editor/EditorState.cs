using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// What the level editor keeps per runtime: its live controller, test striker and slider, the
/// editor hoop count, the snap toggle and the last status line (which survives the scene reload
/// that follows a save). Many runtimes can edit side by side in one process.
/// </summary>
public sealed class EditorState : IRuntimeService<EditorState>
{
    static EditorState IRuntimeService<EditorState>.Create(Runtime runtime) => new(runtime);

    public static EditorState Of(Runtime runtime) => runtime.Get<EditorState>();

    internal LevelCreate? lc;
    internal Striker_LevelCreator? striker;
    internal MoveStriker? moveStriker;

    readonly Runtime runtime;

    EditorState(Runtime runtime) => this.runtime = runtime;

    /// <summary>Times the test striker has passed a hoop since test mode began (the play pieces' own count).</summary>
    public int hoopCount => GameState.Of(runtime).HoopCount;

    /// <summary>The pieces Ctrl+C copied (one, or a group), for Ctrl+V in this level or another.</summary>
    public IReadOnlyList<LevelEntry>? Clipboard;

    /// <summary>The snap toggle (Shift snaps while held).</summary>
    public bool snap;

    /// <summary>The solver behind the editor's Solve button.</summary>
    public EditorSolver? solver = EditorSolving.InProcess;

    /// <summary>The status line as last set.</summary>
    public string status = "";
}
