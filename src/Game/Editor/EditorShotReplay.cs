using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;
using Carrom.Game.Play;

namespace Carrom.Game.Editor;

/// <summary>The proofs of the levels (kept in the sidecar once the store holds the level they prove) and the replay of a shot in test mode at its release frame.</summary>
public sealed class EditorShotReplay
{
    readonly LevelCreate lc;

    internal EditorShotReplay(LevelCreate lc) => this.lc = lc;

    // The last proof found, and the level text it proves (kept until that level is saved).
    (string Level, LevelProof Proof)? pendingProof;

    /// <summary>A solve found a three-star shot for the level as it stands: kept in the sidecar for its stored level once the store holds that text.</summary>
    /// <summary>A solve found a three-star shot for the level as it stands: kept in the sidecar for its stored level once the store holds that text.</summary>
    internal void NoteProof(LevelProof proof)
    {
        pendingProof = (lc.BuildLevel().ToCompactString(), proof);
        KeepPendingProof();
    }

    internal void KeepPendingProof()
    {
        if (pendingProof is not { } p || lc.sLevelNo <= 0 || !lc.JSONParse()) return;
        string key = LevelDocument.LevelKey(lc.sLevelNo);
        if (lc.StoredLevels?[key] is not JsonObject stored || stored.ToCompactString() != p.Level) return;
        lc.Sidecar.SetProof(key, p.Level, p.Proof);
        pendingProof = null;
    }

    /// <summary>The proof the sidecar keeps for the level under edit as it stands, if any.</summary>
    public LevelProof? CurrentProof =>
        lc.sLevelNo > 0 ? lc.Sidecar.ProofFor(LevelDocument.LevelKey(lc.sLevelNo), lc.BuildLevel().ToCompactString()) : null;

    /// <summary>"Play solution": the last solve's shot, replayed in test mode at its release frame.</summary>
    public void PlaySolution()
    {
        if (lc.LastSolve is not { } solve) { lc.SetStatus(lc.Say("editor_st_solve_first")); return; }
        int frame = solve.Frame > 0 ? solve.Frame : ShotRunner.DefaultReleaseFrame;
        PlayShot(new LevelProof(solve.Shot.X, solve.Shot.Y, frame, solve.Tolerance));
    }

    /// <summary>Plays a shot in test mode, started afresh from the placed arrangement.</summary>
    public void PlayShot(LevelProof shot)
    {
        if (lc.TestMode) lc.EndTestMode();
        lc.BehaviourPanel?.Close();
        // The board is the shot's: the solve panel (its ghost path stays) would take the press on a small window.
        lc.SolvePanel?.SetActive(false);
        lc.StartRoutine(PlayShotSteps(shot));
    }

    System.Collections.IEnumerator PlayShotSteps(LevelProof shot)
    {
        // The arrangement put back first (a frame), then the test begins as the level starts in play.
        yield return null;
        lc.EnterTestMode();
        lc.SetStatus(lc.Say("editor_st_playing_shot", shot.Dx.ToString("0.00", CultureInfo.InvariantCulture), shot.Dy.ToString("0.00", CultureInfo.InvariantCulture), shot.Frame));
        for (int i = 0; i < shot.Frame + LevelCreate.ReleaseFrameOffset; i++) yield return null;
        var cam = Camera.Main(lc.Runtime);
        var striker = Striker_LevelCreator.Of(lc.Runtime);
        if (cam == null || striker == null) yield break;
        var from = striker.Transform.Position.XY();
        var to = from + new System.Numerics.Vector2(shot.Dx, shot.Dy);
        System.Numerics.Vector2 S(System.Numerics.Vector2 p) => cam.WorldToScreenPoint(new System.Numerics.Vector3(p, 0));
        lc.Runtime.Input.QueuePress(S(from));
        yield return null;
        for (int i = 1; i <= ShotRunner.DragMoves; i++)
        {
            lc.Runtime.Input.QueueMove(S(System.Numerics.Vector2.Lerp(from, to, i / (float)ShotRunner.DragMoves)));
            yield return null;
        }
        lc.Runtime.Input.QueueRelease(S(to));
    }
}
