/*
 * Checks what the community service keeps on the player's device: stars per level, a limited cache
 * of levels and the player id. Each test starts its own game host and gets the service from that
 * host's runtime, then reads back through the service or straight from the prefs.
 */
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Tests.Community;

public sealed class CommunityServiceTests
{
    /// <summary>
    /// Builds the smallest answer the tests need, with an empty level; only the id and the title
    /// made from it differ.
    /// </summary>
    static JsonObject Answer(long id) => new()
    {
        ["id"] = id, ["title"] = "T" + id, ["author"] = "A", ["plays"] = 1, ["wins"] = 0, ["rating"] = 0, ["ratings"] = 0,
        ["level"] = new JsonObject(),
    };

    [Fact]
    public void Stars_only_improve_and_stay_apart_from_the_shipped_progress()
    {
        using var host = new GameHost();
        var service = CommunityService.Of(host.Runtime);
        string score = host.Runtime.Prefs.GetString(PrefKeys.SCORE, "");
        int total = host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS);
        service.RecordStars(7, 2);
        // A worse result of 1 after 2 must not lower the stars, and a level without a record reads
        // as 0.
        service.RecordStars(7, 1);
        service.RecordStars(8, 3);
        Assert.Equal((2, 3, 0), (service.Stars(7), service.Stars(8), service.Stars(9)));
        Assert.Equal(score, host.Runtime.Prefs.GetString(PrefKeys.SCORE, ""));
        Assert.Equal(total, host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS));
    }

    [Fact]
    public void The_cache_keeps_the_newest_levels_played_and_a_level_played_again_moves_up()
    {
        using var host = new GameHost();
        var service = CommunityService.Of(host.Runtime);
        // Five more than the limit go in, so levels 1 to 5 drop out and 6 is the oldest one left.
        for (int id = 1; id <= CommunityService.MaxCachedLevels + 5; id++) service.CacheLevel(id, Answer(id));
        // Level 6 must move to the front without taking a second place; a duplicate would push out
        // 7, the next oldest.
        service.CacheLevel(6, Answer(6));
        var kept = service.CachedLevels().Select(e => e.Id).ToList();
        Assert.Equal(CommunityService.MaxCachedLevels, kept.Count);
        Assert.Equal(6, kept[0]);
        Assert.Null(service.CachedLevel(5));
        Assert.NotNull(service.CachedLevel(7));
    }

    [Theory]
    [InlineData(CommunityService.StarsKey)]
    [InlineData(CommunityService.CacheKey)]
    public void A_stored_value_that_cannot_be_read_is_kept_aside_not_written_over(string key)
    {
        var store = new MemoryPrefsStore();
        // The bad text is stored before the host starts, so the service meets it as data from an
        // earlier run. Only one of the two keys is bad each time, but both kinds of write are
        // tried.
        store.Save(new Dictionary<string, object> { [key] = "{not json" });
        using var host = new GameHost(store);
        var service = CommunityService.Of(host.Runtime);
        service.RecordStars(1, 3);
        service.CacheLevel(1, Answer(1));
        // The old text is moved under a key of its own, and the new values can still be saved and
        // read.
        Assert.Equal("{not json", host.Runtime.Prefs.GetString(key + ".unreadable-1", ""));
        Assert.Equal(3, service.Stars(1));
        Assert.NotNull(service.CachedLevel(1));
    }

    [Fact]
    public void The_player_id_is_made_once_and_kept()
    {
        using var host = new GameHost();
        var service = CommunityService.Of(host.Runtime);
        string id = service.PlayerId;
        // The id is 32 lower-case hex digits, and a second read must return the same one.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, service.PlayerId);
    }
}
