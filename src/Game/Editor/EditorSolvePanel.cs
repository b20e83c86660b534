using System.Globalization;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>What the editor's solve found: the best shot (a drag in world units), its stars and tolerance, and the paths it makes.</summary>
public sealed record EditorSolveResult(Vector2 Shot, int Stars, double Tolerance, IReadOnlyList<Vector2> StrikerPath, IReadOnlyList<Vector2> CoinPath)
{
    /// <summary>The release frame after the level starts (the usual frame where nothing moves by itself), as `levels solve` and `--shot DX,DY,FRAME` count it.</summary>
    public int Frame { get; init; }
}

/// <summary>The editor's solver: the search `levels solve` runs (release frames and all), in this process, on all cores but one (the window keeps its own).</summary>
public static class EditorSolving
{
    public static Task<EditorSolveResult> InProcess(JsonObject catalogue, int level, IProgress<double> progress, CancellationToken cancel) =>
        Task.Run(() => Solve(catalogue, level, Math.Max(1, Environment.ProcessorCount - 1), progress, cancel), cancel);

    /// <summary>One solve on <paramref name="workers"/> threads, waited for.</summary>
    public static EditorSolveResult Solve(JsonObject catalogue, int level, int workers, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        var s = LevelSolver.Solve(catalogue, level, new SolveOptions { WorkerCount = workers }, progress, cancel);
        return new EditorSolveResult(s.Shot, s.Stars, s.Tolerance, s.StrikerPath, s.CoinPath) { Frame = s.Frame };
    }
}

/// <summary>Runs the level solver on a one-level catalogue off the main thread.</summary>
public delegate Task<EditorSolveResult> EditorSolver(JsonObject catalogue, int level, IProgress<double> progress, CancellationToken cancel);

/// <summary>
/// The editor's solve panel: runs the level solver on the level under edit off the main thread,
/// shows its progress and result, and draws the best shot's paths as a ghost.
/// </summary>
public sealed class EditorSolvePanel
{
    readonly LevelCreate lc;

    internal EditorSolvePanel(LevelCreate lc) => this.lc = lc;

    Runtime Runtime => lc.Runtime;

    Task<EditorSolveResult>? solveTask;
    CancellationTokenSource? solveCancel;
    double solveProgress;
    readonly List<GameObject> ghost = new();

    /// <summary>Whether a solve is running.</summary>
    public bool Solving => solveTask != null;

    /// <summary>The last solve's result, if it finished.</summary>
    public EditorSolveResult? LastSolve { get; private set; }

    // What to do once the running solve ends (found a shot or not); dropped when it is stopped.
    Action? afterSolve;

    /// <summary>The solve button: solves the level under edit on worker threads (pressed again, stops).</summary>
    public void Start() => Start(null);

    /// <summary>
    /// Solves the level under edit, then runs <paramref name="then"/> once the solver has answered
    /// (with three stars or not, or after it failed); a stopped solve runs nothing. False when no
    /// solve could start.
    /// </summary>
    internal bool Start(Action? then)
    {
        if (Solving)
        {
            solveCancel?.Cancel();
            lc.SetStatus(lc.Say("editor_st_stopping_solver"));
            return false;
        }
        if (lc.TestMode) lc.EndTestMode();
        // A solve is of the whole level: the piece's panel goes, so the ghost path is seen whole.
        lc.BehaviourPanel?.Close();
        var solver = EditorState.Of(Runtime).solver;
        if (solver == null)
        {
            lc.SetStatus(lc.Say("editor_st_no_solver"));
            return false;
        }
        ClearGhost();
        afterSolve = then;
        var catalogue = new JsonObject { [LevelDocument.LevelKey(1)] = lc.BuildLevel() };
        solveCancel = new CancellationTokenSource();
        solveProgress = 0;
        var progress = new Progress(this);
        var cancel = solveCancel.Token;
        solveTask = Task.Run(() => solver(catalogue, 1, progress, cancel), cancel);
        lc.SolvePanel?.SetActive(true);
        lc.solveBar?.SetActive(true);
        lc.PlaySolutionButton?.SetActive(false);
        LastSolve = null;
        if (lc.solveText != null) lc.solveText.Text = lc.Say("editor_solving");
        SetSolveFill(0);
        lc.SetStatus(lc.Say("editor_st_solving"));
        return true;
    }

    sealed class Progress(EditorSolvePanel owner) : IProgress<double>
    {
        public void Report(double value) => Volatile.Write(ref owner.solveProgress, Math.Clamp(value, 0, 1));
    }

    void SetSolveFill(double value)
    {
        if (lc.solveFill != null) lc.solveFill.LocalScale = new Vector3((float)value, 1, 1);
    }

    /// <summary>Called each frame: shows the progress, then the result once the solver is done.</summary>
    internal void Poll()
    {
        if (solveTask == null) return;
        SetSolveFill(Volatile.Read(ref solveProgress));
        if (!solveTask.IsCompleted) return;
        var task = solveTask;
        solveTask = null;
        solveCancel?.Dispose();
        solveCancel = null;
        lc.solveBar?.SetActive(false);
        var then = afterSolve;
        afterSolve = null;
        if (task.IsCanceled || (task.IsFaulted && task.Exception?.InnerException is OperationCanceledException))
        {
            if (lc.solveText != null) lc.solveText.Text = lc.Say("editor_st_solve_stopped");
            lc.SetStatus(lc.Say("editor_st_solve_stopped"));
            return;
        }
        if (task.IsFaulted)
        {
            Runtime.Log.Error("The solver failed: " + task.Exception?.InnerException?.Message);
            if (lc.solveText != null) lc.solveText.Text = lc.Say("editor_st_solver_failed_why", task.Exception?.InnerException?.Message ?? "");
            lc.SetStatus(lc.Say("editor_st_solver_failed"));
            then?.Invoke();
            return;
        }
        Show(task.Result);
        then?.Invoke();
    }

    void Show(EditorSolveResult result)
    {
        LastSolve = result;
        int frame = result.Frame > 0 ? result.Frame : ShotRunner.DefaultReleaseFrame;
        string shot = "DX " + Num(result.Shot.X) + ", DY " + Num(result.Shot.Y) + ", FRAME " + frame;
        string text = result.Stars >= 3
            ? lc.Say("editor_st_solved", shot, (result.Tolerance * 100).ToString("0", CultureInfo.InvariantCulture))
            : lc.Say("editor_st_not_solved", lc.Count("star", result.Stars), shot);
        if (lc.solveText != null) lc.solveText.Text = text;
        lc.SetStatus(text);
        lc.PlaySolutionButton?.SetActive(true);
        DrawGhost(result);
        if (result.Stars >= 3) lc.NoteProof(new LevelProof(result.Shot.X, result.Shot.Y, frame, result.Tolerance));
    }

    static string Num(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The solve panel's close button: the panel and the ghost path go.</summary>
    public void Close()
    {
        if (Solving) solveCancel?.Cancel();
        lc.SolvePanel?.SetActive(false);
        ClearGhost();
    }

    void DrawGhost(EditorSolveResult result)
    {
        ClearGhost();
        var sprite = Runtime.Resources.LoadSprite("Sprites/glow");
        void Dots(IReadOnlyList<Vector2> path, Color color, float size)
        {
            int step = Math.Max(1, path.Count / 48);
            for (int i = 0; i < path.Count; i += step)
            {
                var dot = Runtime.Create("GhostDot");
                dot.Transform.Position = new Vector3(path[i], -9.5f);
                float s = size * (0.6f + 0.4f * i / Math.Max(1, path.Count - 1));
                dot.Transform.LocalScale = new Vector3(s, s, 1);
                var sr = dot.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.Color = color;
                sr.SortingOrder = PieceTemplates.LineOrder + 1;
                ghost.Add(dot);
            }
        }
        Dots(result.StrikerPath, Color.Rgb(90, 170, 255, 235), 0.5f);
        Dots(result.CoinPath, Color.Rgb(255, 190, 40, 245), 0.45f);
    }

    void ClearGhost()
    {
        foreach (var g in ghost) if (!g.IsDestroyed) Runtime.Destroy(g);
        ghost.Clear();
    }

    /// <summary>The controller goes: a running solve is stopped.</summary>
    internal void Stop() => solveCancel?.Cancel();

    /// <summary>Whether a ghost path of a finished solve is showing.</summary>
    internal bool ShowsResult => ghost.Count > 0;
}
