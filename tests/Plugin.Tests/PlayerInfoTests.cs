/*
 * Checks how PlayerInfo records launches in the stored settings and what it puts into the player
 * data form. Launch stands for one run of the app: it starts a new host over a given store, fixes
 * the clock and makes the first request, which is what records the launch. Passing the same store
 * to several launches plays out later runs and updates. Stored then reads the store itself, so the
 * tests compare what was saved with what the object in memory says.
 */
using System.Text.RegularExpressions;
using Carrom.Engine;

namespace QorvinPlugin.Tests;

public class PlayerInfoTests
{
    /// <summary>
    /// A whole second, because the culture text used further down carries no fractions and could
    /// not give them back.
    /// </summary>
    static readonly DateTime T1 = new(2026, 3, 1, 9, 15, 30, DateTimeKind.Local);

    /// <summary>One run of the app: a new runtime over the same stored settings, its clock at <paramref name="now"/>.</summary>
    static (PlayerInfo Info, PluginHost Host) Launch(MemoryPrefsStore prefs, DateTime now, string version = "1.0.0")
    {
        var host = new PluginHost(prefs: prefs, version: version);
        // Setting the clock after the host has started is early enough, since launch tracking
        // waits for GetPlayerInfo on the next line. The caller must dispose the returned host.
        host.Manager.Clock = () => now;
        return (PlayerInfo.GetPlayerInfo(), host);
    }

    /// <summary>
    /// Reads from the store, not from the runtime's settings, so a value that was set but not yet
    /// saved is not seen.
    /// </summary>
    static string Stored(MemoryPrefsStore prefs, string key) => (string)prefs.Load(new DebugLog()).GetValueOrDefault(key, "")!;

    /// <summary>
    /// With no earlier run to refer to, the first, last and current launch share one time and one
    /// version.
    /// </summary>
    [Fact]
    public void The_first_launch_stores_a_new_id_and_one_moment_for_all_three_times_and_a_second_request_rolls_nothing()
    {
        var prefs = new MemoryPrefsStore();
        var (info, host) = Launch(prefs, T1);
        using (host)
        {
            Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), info.userID);
            Assert.Equal([T1, T1, T1], new[] { info.firstLaunchTime, info.lastLaunchTime, info.currentLaunchTime });
            Assert.Equal(["1.0.0", "1.0.0", "1.0.0"], new[] { info.firstLaunchVersion, info.lastLaunchVersion, info.currentLaunchVersion });
            // Written to the store at once, not at the end of the frame.
            Assert.Equal(info.userID, Stored(prefs, "userID"));
            foreach (var key in new[] { "firstLaunchTime", "lastLaunchTime", "currentLaunchTime" })
                Assert.Equal(T1, DateTime.Parse(Stored(prefs, key), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind));

            // Moves the clock before asking again. With an unchanged clock a second roll would
            // write the same time and go unnoticed; here the stored launch time must still be T1.
            host.Manager.Clock = () => T1.AddHours(1);
            Assert.Same(info, PlayerInfo.GetPlayerInfo());
            Assert.Same(info, host.Manager.playerInfo);
            Assert.Equal(PlayerInfo.Format(T1), Stored(prefs, "currentLaunchTime"));
        }
    }

    /// <summary>
    /// Three runs at T1, t2 and t3 over one store. On the third, the current time of the second run
    /// (t2) becomes the last one, T1 stays the first, and the last version is still 1.0.0 although
    /// the app is now 1.1.0.
    /// </summary>
    [Fact]
    public void Each_later_run_rolls_the_current_launch_into_the_last_and_keeps_the_first_across_an_update()
    {
        var prefs = new MemoryPrefsStore();
        DateTime t2 = T1.AddDays(1), t3 = T1.AddDays(5);
        string id;
        // Each run is disposed before the next starts, so the store is the only thing that carries
        // over.
        using (var run = Launch(prefs, T1).Host) id = run.Manager.playerInfo!.userID;
        using (Launch(prefs, t2).Host) { }
        var (info, host) = Launch(prefs, t3, version: "1.1.0");
        using (host)
        {
            Assert.Equal(id, info.userID);
            Assert.Equal((T1, t2, t3), (info.firstLaunchTime, info.lastLaunchTime, info.currentLaunchTime));
            Assert.Equal(("1.0.0", "1.0.0", "1.1.0"), (info.firstLaunchVersion, info.lastLaunchVersion, info.currentLaunchVersion));
            Assert.Equal(PlayerInfo.Format(T1), Stored(prefs, "firstLaunchTime"));
            Assert.Equal(PlayerInfo.Format(t2), Stored(prefs, "lastLaunchTime"));
            Assert.Equal(PlayerInfo.Format(t3), Stored(prefs, "currentLaunchTime"));
            Assert.Equal("1.0.0", Stored(prefs, "lastLaunchVersion"));
            Assert.Equal("1.1.0", Stored(prefs, "currentLaunchVersion"));
        }
    }

    /// <summary>
    /// The stored current time is what rolls into the last launch. As its text cannot be parsed it
    /// counts as now, so lastLaunchTime becomes t2. The bad text is kept under a key of its own,
    /// and because ".unreadable" is already taken it goes to ".unreadable-2" and the older text
    /// survives.
    /// </summary>
    [Fact]
    public void An_unreadable_stored_time_is_kept_aside_and_read_as_now_while_culture_text_of_older_runs_still_reads()
    {
        var prefs = new MemoryPrefsStore();
        prefs.Save(new Dictionary<string, object>
        {
            ["userID"] = "0f8fad5b-d9cb-469f-a165-70867728950e",
            ["firstLaunchTime"] = T1.ToString(System.Globalization.CultureInfo.CurrentCulture),   // as older runs wrote it
            ["currentLaunchTime"] = "the day before yesterday",
            ["currentLaunchTime.unreadable"] = "kept from before",
        });
        var t2 = T1.AddDays(2);
        var (info, host) = Launch(prefs, t2);
        using (host)
        {
            Assert.Equal(T1, info.firstLaunchTime);
            Assert.Equal(t2, info.lastLaunchTime);
            Assert.Equal("kept from before", Stored(prefs, "currentLaunchTime.unreadable"));
            Assert.Equal("the day before yesterday", Stored(prefs, "currentLaunchTime.unreadable-2"));
            // The culture text was not only read but also written back in the PlayerInfo format.
            Assert.Equal(PlayerInfo.Format(T1), Stored(prefs, "firstLaunchTime"));
            Assert.Contains(host.Runtime.Log.Recent, e => e.Text.Contains("currentLaunchTime could not be read"));
        }
    }

    /// <summary>
    /// The order of the keys is part of the check, so adding or moving a field in GetPlayerData
    /// must be matched here.
    /// </summary>
    [Fact]
    public void The_player_data_form_lists_the_fields_in_order_without_the_raw_machine_id()
    {
        var (info, host) = Launch(new MemoryPrefsStore(), T1, version: "2.3.4");
        using (host)
        {
            var fields = info.GetPlayerData().Fields.ToDictionary(f => f.Key, f => f.Value);
            Assert.Equal(["userID", "bundleIdentifier", "appVersion", "localization", "deviceModel", "deviceUniqueIdentifier",
                          "operatingSystem", "orientation", "screenWidthInPixels", "screenHeightInPixels", "os"],
                info.GetPlayerData().Fields.Select(f => f.Key));
            Assert.Equal(info.userID, fields["userID"]);
            Assert.Equal("com.carrompuzzle.game", fields["bundleIdentifier"]);
            Assert.Equal("2.3.4", fields["appVersion"]);
            Assert.Equal("English", fields["localization"]);
            Assert.Equal("Portrait", fields["orientation"]);
            // The host sets no screen size, so these are the runtime's defaults.
            Assert.Equal(("540", "960"), (fields["screenWidthInPixels"], fields["screenHeightInPixels"]));
            Assert.Equal("android", fields["os"]);
            // On Linux a machine id is itself 32 hex digits, so the pattern alone would accept the
            // raw one. The comparison below rules that out where the file exists.
            Assert.Matches("^[0-9a-f]{32}$", fields["deviceUniqueIdentifier"]);
            if (File.Exists("/etc/machine-id"))
                Assert.NotEqual(File.ReadAllText("/etc/machine-id").Trim(), fields["deviceUniqueIdentifier"]);
        }
    }
}
