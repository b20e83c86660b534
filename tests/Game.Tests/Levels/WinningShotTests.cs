using System.Numerics;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests;

/// <summary>
/// Every level of the built-in catalogue has a known three-star shot with its release frame
/// (assets/JSONText/known_shots.json, written by <c>levels solve all --write-shots</c>). A change to the physics, the pieces or a level that
/// breaks one of them fails here, naming the level.
/// </summary>
public class WinningShotTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        string catalogue = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json"));
        int n = JsonParser.Parse(catalogue).AsObject().Count;
        for (int i = 1; i <= n; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_known_shot_still_earns_three_stars(int level)
    {
        var known = Catalogue.KnownShots.For(level);
        Assert.True(known != null, "Level" + level + " has no known three-star shot in known_shots.json");
        var (_, drag, frame, _) = known.Value;
        using var runtime = ShotRunner.Boot();
        ShotRunner.LoadLevel(runtime, level);
        var result = ShotRunner.Shoot(runtime, drag, releaseFrame: frame);
        Assert.True(result.Stars == 3, $"Level{level}: the shot ({drag.X}, {drag.Y}) at frame {frame} now earns {result.Stars} star(s) (coin at {result.Coin}, restarted {result.Restarted})");
        Assert.Equal("Awesome", result.Word);
    }

    [Fact]
    public void Every_level_forgives_a_human_hand()
    {
        // Three stars need skill but no frame-perfect release: at least 15% of the shots within
        // 0.1 of the known aim and 6 frames of its release still earn them.
        var tight = Catalogue.KnownShots.All.Where(s => s.Tolerance < 0.15).Select(s => "Level" + s.Level + " " + s.Tolerance).ToList();
        Assert.True(tight.Count == 0, "levels a person can hardly win: " + string.Join(", ", tight));
    }

    [Fact]
    public void Difficulty_rises_through_the_category_by_both_figures()
    {
        // Smaller is harder for both: the share of all shots earning three stars, and the tolerance
        // of the best one. Each ten levels is harder on average than the ten before.
        var all = Catalogue.KnownShots.All.Where(s => s.Level <= 30).OrderBy(s => s.Level).ToList();
        Assert.Equal(30, all.Count);
        Assert.All(all, s => Assert.True(s.Space > 0, "Level" + s.Level + " has no shot space in known_shots.json"));
        foreach (var figure in new (string Name, Func<KnownShot, double> Of)[] { ("space", s => s.Space), ("tolerance", s => s.Tolerance) })
        {
            var means = Enumerable.Range(0, 3).Select(t => all.Skip(10 * t).Take(10).Average(figure.Of)).ToArray();
            Assert.True(means[0] > means[1] && means[1] > means[2], figure.Name + " by tens of levels: " + string.Join(", ", means));
        }
    }
}
