using System.Numerics;

namespace Carrom.Game.Tests;

/// <summary>The solver rebuilds a level in place between shots; a shot must end exactly as it does after a scene load.</summary>
public class RebuildInPlaceTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= 30; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_shot_on_a_level_rebuilt_in_place_ends_as_after_a_scene_load(int level)
    {
        var known = Catalogue.KnownShots.For(level)!.Value;
        // A winning shot, a near miss and one that restarts, each after a different shot before it.
        var shots = new[] { (known.Drag, known.Frame), (known.Drag + new Vector2(0.3f, 0), known.Frame + 5), (new Vector2(0.5f, 0.5f), 27) };
        using var reused = ShotRunner.Boot();
        ShotRunner.LoadLevel(reused, level);
        ShotRunner.Shoot(reused, new Vector2(-2, -4));
        int inPlace = 0;
        foreach (var (drag, frame) in shots)
        {
            using var fresh = ShotRunner.Boot();
            ShotRunner.LoadLevel(fresh, level);
            var expected = ShotRunner.Shoot(fresh, drag, releaseFrame: frame);
            int loads = reused.SceneLoadCount;
            ShotRunner.ReloadLevel(reused, level);
            if (reused.SceneLoadCount == loads) inPlace++;
            Assert.Equal(expected, ShotRunner.Shoot(reused, drag, releaseFrame: frame));
        }
        // The shot after a win finds the level still loaded and rebuilds it in place.
        Assert.True(inPlace >= 1, "no shot was played on a level rebuilt in place");
    }
}
