/*
 * Follows a level through the whole chain: built and saved in the editor, solved there, exported
 * to a file, then booted as the play scene's catalogue and shot with the solver's own answer. The
 * second test covers a level with no three-star shot. The solve runs across many frames, so
 * WaitForSolve must return before LastSolve or the final status is read.
 */
using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

/// <summary>A level made in the editor is a level of the game: saved, exported, solved from the editor and won in the play scene.</summary>
public sealed class EditorToPlayTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so runs side by side do not share an export file.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "carrom-editor-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Steps frames so the editor can pick up the result, with a short sleep that leaves the
    /// processor to the solver. The 120 seconds are a limit on real time, not on frames.
    /// </summary>
    static void WaitForSolve(EditorHost e)
    {
        var clock = Stopwatch.StartNew();
        while (e.Lc.Solving && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            e.Host.Step();
            Thread.Sleep(5);
        }
        Assert.False(e.Lc.Solving, "the solve did not finish within 120 s");
    }

    [Fact]
    public void A_level_built_saved_and_exported_in_the_editor_is_won_in_play_with_the_solvers_shot()
    {
        using var e = new EditorHost(dataFolder: folder);
        // The fixed four, a second wall off to the side, then saved and loaded back.
        var wall = e.Add("Wall");
        // The drag starts at the origin, so it relies on the new wall lying under that point.
        e.DragWorld(new Vector2(0, 0), new Vector2(4, -1));
        e.Save();
        e.Click("ForwardButton");
        e.Host.Step();
        Assert.Equal(1, e.Lc.sLevelNo);
        _ = wall;

        e.Click("SolveButton");
        Assert.True(e.Lc.Solving);
        WaitForSolve(e);
        var solved = e.Lc.LastSolve!;
        Assert.Equal(3, solved.Stars);
        Assert.Contains("Three stars", e.Lc.Status);
        Assert.Contains(e.Runtime.FindAll<SpriteRenderer>(), s => s.GameObject.Name == "GhostDot");

        e.Click("ExportButton");
        string catalogue = File.ReadAllText(Path.Combine(folder, LevelCreate.ExportFile));
        Assert.Equal(e.Store, catalogue);

        using var play = ShotRunner.Boot(catalogue);
        ShotRunner.LoadLevel(play, 1);
        // A solved frame of 0 is replaced by the runner's default release frame; other values are
        // used as they are, so that moving pieces would stand where the solver had them.
        var result = ShotRunner.Shoot(play, solved.Shot, releaseFrame: solved.Frame == 0 ? ShotRunner.DefaultReleaseFrame : solved.Frame);
        Assert.Equal(3, result.Stars);
    }

    [Fact]
    public void A_level_without_a_three_star_shot_is_said_so_plainly()
    {
        using var e = new EditorHost();
        // The coin walled in on every side: no shot can reach it.
        var coin = e.Root.Find("Coin")!;
        // Each row is x, y and the two scales. The walls' centres lie 1.2 from the coin at (0,
        // -3), above, below, left and right, and the long scale of 2.4 is twice that distance.
        foreach (var (x, y, sx, sy) in new[] { (0f, -1.8f, 2.4f, 0.3f), (0f, -4.2f, 2.4f, 0.3f), (-1.2f, -3f, 0.3f, 2.4f), (1.2f, -3f, 0.3f, 2.4f) })
        {
            var w = e.Add("Wall");
            w.Transform.Position = new Vector3(x, y, -9.1f);
            w.Transform.LocalScale = new Vector3(sx, sy, 1);
        }
        e.Host.Step();
        // The walls must not have pushed the coin away, or the level would no longer be the closed
        // one meant here.
        Assert.Equal(new Vector2(0, -3), coin.Position.XY());
        e.Click("SolveButton");
        WaitForSolve(e);
        Assert.True(e.Lc.LastSolve!.Stars < 3);
        Assert.Contains("No shot earns three stars", e.Lc.Status);
    }
}
