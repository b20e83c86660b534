using Carrom.LevelServer.Community;

namespace Carrom.LevelServer.Tests;

public sealed class ProofReplayTests
{
    static string Catalogue(int level) => "{\"Level1\":" + Shipped.Level(level).ToJsonString() + "}";

    [Theory]
    [InlineData(1)]   // a still level
    [InlineData(14)]  // a turning bar: the shot has its own release frame
    public void The_solvers_shot_earns_three_stars_and_is_accepted(int level)
    {
        var judgement = new ProofJudge().Judge(Catalogue(level), Shipped.Shot(level), CancellationToken.None);
        Assert.Null(judgement.Problem);
        // The difficulty figures come with it: shares, and a harder level has less of both.
        Assert.InRange(judgement.Space!.Value, 1e-6, 1);
        Assert.InRange(judgement.Tolerance!.Value, 1e-6, 1);
    }

    [Fact]
    public async Task A_level_is_measured_once_however_often_and_however_many_at_once_it_is_published()
    {
        using var judge = new ProofJudge();
        string catalogue = Catalogue(2);
        var together = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => judge.Judge(catalogue, Shipped.Shot(2), CancellationToken.None))));
        long once = judge.ShotsPlayed;
        var again = judge.Judge(catalogue, Shipped.Shot(2), CancellationToken.None);
        Assert.Equal(once, judge.ShotsPlayed);

        // The figures kept are the solver's own for the level, measured by one solve.
        var solved = Carrom.Game.Solver.LevelDifficulty.Measure(Carrom.Engine.Json.JsonParser.Parse(catalogue).AsObject(), 1,
            new Carrom.Game.Solver.SolveOptions { RecordPaths = false, WorkerCount = 3 });
        Assert.Equal(solved.Solution.Shots, once);
        Assert.All(together.Append(again), j => Assert.Equal((solved.Space, solved.Tolerance), (j.Space!.Value, j.Tolerance!.Value)));

        // Another text is another level: measured again, even where only a piece's key differs.
        var renamed = Shipped.Level(2).AsObject();
        var first = renamed.First();
        renamed.Remove(first.Key);
        renamed["Renamed"] = first.Value;
        Assert.Null(judge.Judge("{\"Level1\":" + renamed.ToJsonString() + "}", Shipped.Shot(2), CancellationToken.None).Problem);
        Assert.True(judge.ShotsPlayed > once);
    }

    [Fact]
    public void On_a_timing_level_one_frame_decides()
    {
        // Walk the release frame on from the solver's shot until the bar's window closes: the last
        // frame that still earns three stars is accepted, the one after it refused with the stars it earns.
        var judge = new ProofJudge();
        string catalogue = Catalogue(14);
        var proof = Shipped.Shot(14);
        int frame = proof.Frame;
        while (frame < proof.Frame + 200 && judge.Replay(catalogue, proof with { Frame = frame + 1 }).Stars == 3) frame++;
        Assert.True(frame < proof.Frame + 200, "the three-star window of level 14 never closed");

        Assert.Null(judge.Judge(catalogue, proof with { Frame = frame }, CancellationToken.None).Problem);
        var refused = judge.Judge(catalogue, proof with { Frame = frame + 1 }, CancellationToken.None);
        Assert.NotNull(refused.Problem);
        Assert.Contains("The proof earns", refused.Problem);
    }

    [Fact]
    public void A_level_of_more_pieces_than_the_editor_places_is_refused_before_it_is_played()
    {
        var level = Shipped.Level(1).AsObject();
        for (int i = 0; i < ProofJudge.MaxPieces; i++)
            level["Extra" + i] = System.Text.Json.Nodes.JsonNode.Parse("{\"Name\":\"Wall\",\"pos\":[" + (i % 8 - 4) + "," + (i / 8 - 4) + ",0],\"scale\":[0.2,0.2,1],\"rot\":0}");
        var judgement = new ProofJudge().Judge("{\"Level1\":" + level.ToJsonString() + "}", Shipped.Shot(1), CancellationToken.None);
        Assert.Equal("A level holds at most " + ProofJudge.MaxPieces + " pieces", judgement.Problem);
    }

    [Theory]
    [InlineData("{\"Level1\":{\"a\":{\"Name\":\"Coin\",\"pos\":[0,0,0],\"scale\":[1,1,1]}}}", "rot")]  // the validator speaks first
    [InlineData(null, "frame must be from")]
    public void A_level_or_proof_that_cannot_be_replayed_is_refused_with_the_reason(string? catalogue, string reason)
    {
        var judgement = new ProofJudge().Judge(catalogue ?? Catalogue(1), Shipped.Shot(1) with { Frame = 3 }, CancellationToken.None);
        Assert.Contains(reason, judgement.Problem);
    }
}
