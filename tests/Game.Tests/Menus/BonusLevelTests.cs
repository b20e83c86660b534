/*
 * Drives the main menu's bonus button through a whole game host and checks what follows a pack
 * that loads and one that does not. A test builds its host with Menu, clicks the button, then
 * calls Settle, which alternates between waiting for web work and stepping frames until the
 * expected state shows. A local HTTP server stands in for the pack's address and counts the
 * requests it receives. Downloads land in a temporary data folder that belongs to one test case,
 * because xUnit constructs the class anew per case and disposes it afterwards.
 */
using System.IO.Compression;
using System.Numerics;
using Carrom.Engine;
using Carrom.Tests.Support;

namespace Carrom.Game.Tests;

/// <summary>The main menu's bonus level: an asset pack fetched from the setting (or the shipped sample) and played unscored.</summary>
public sealed class BonusLevelTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("carrom-bonus").FullName;
    static readonly string SamplePath = Path.Combine(AppContext.BaseDirectory, "assets", "AssetPacks", "sample_pack.zip");

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it leaves a stray
        // temporary folder instead of failing a test whose checks have passed.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// With a null url the pack setting is left out altogether, not stored as empty, which is the
    /// case that falls back to the shipped sample.
    /// </summary>
    GameHost Menu(string? url = null)
    {
        var values = new Dictionary<string, string>();
        if (url != null) values[BonusLevel.PackUrlSetting] = url;
        var host = new GameHost(dataFolder: data, settings: new AppSettings(values));
        host.Go(MainMenuScene.Index);
        return host;
    }

    static void Settle(GameHost host, Func<bool> until)
    {
        // The condition is tested before a frame is stepped, so a state already reached costs no
        // frame. The limit of 300 rounds turns a hang into a failure that prints the log.
        for (int i = 0; i < 300 && !until(); i++)
        {
            host.Runtime.Web.WaitForPendingForTests(TimeSpan.FromSeconds(10));
            host.Step();
        }
        Assert.True(until(), "never happened; log:\n" + string.Join("\n", host.Runtime.Log.Recent.Select(l => l.Text)));
    }

    static RawHttpServer Serve(int status, byte[] body) => new(status, status == 200 ? "OK" : "Not Found", body, "application/zip");

    /// <summary>
    /// Builds a valid zip whose one entry is a text file, so opening it works and the search for a
    /// scene fails. The writer and then the archive must be disposed before ToArray, since the
    /// zip's directory is written on disposal.
    /// </summary>
    static byte[] PackWithoutScene()
    {
        var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        using (var w = new StreamWriter(zip.CreateEntry("readme.txt").Open())) w.Write("no scene here");
        return bytes.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bonus_button_plays_the_packs_scene_unscored_and_back_returns_to_the_menu(bool fromServer)
    {
        // The server runs in both cases, so a count of 0 below shows that the sample was played
        // without asking it.
        using var server = Serve(200, File.ReadAllBytes(SamplePath));
        using var host = Menu(fromServer ? server.Url("/packs/sample_pack.zip") : null);
        // Read before the shot, to compare with the total after a three-star result.
        var stars = host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS);
        host.Click("BonusButton");
        Settle(host, () => host.Scene == PlayScene.Index);
        host.Step();

        Assert.Equal(fromServer ? 1 : 0, server.Received.Count);
        Assert.True(File.Exists(Path.Combine(data, "DownloadedAssetBundles", "sample_pack.zip")));
        Assert.Equal("Bonus level", host.Runtime.Find("LevelLabel")!.GetComponent<TextGraphic>()!.Text);
        Assert.NotNull(host.Runtime.Find("Wall"));
        Assert.Equal(3, ShotRunner.Shoot(host.Runtime, new Vector2(0, -5.725f)).Stars);
        Assert.Equal(stars, host.Runtime.Prefs.GetInt(PrefKeys.TOTAL_STARS));

        host.Runtime.FindFirst<Coin>()!.PlayAgain();
        host.Step(2);
        host.Click("HomeController/HomeCanvas/BackButton");
        host.Step();
        Assert.Equal(MainMenuScene.Index, host.Scene);
        Assert.False(PackPlay.IsPlaying(host.Runtime));
    }

    [Fact]
    public void A_pack_level_carries_no_note_hint_or_tries_of_the_level_played_before()
    {
        // Level 5 is given enough failed tries to earn a hint before the bonus button is pressed,
        // so anything carried over into the pack level would show up in the checks.
        using var host = Menu();
        host.Runtime.Prefs.SetInt(GameSettings.HINT_DRAG_DONE, 1);
        GameState.Of(host.Runtime).LevelNumber = 5;
        for (int i = 0; i < PlayAssist.TriesBeforeHint; i++) PlayAssist.Of(host.Runtime).CountFailedTry(5);
        host.Click("BonusButton");
        Settle(host, () => host.Scene == PlayScene.Index);
        host.Step();
        Assert.False(host.Runtime.Find("LevelNote", includeInactive: true)!.ActiveSelf);
        Assert.False(host.Runtime.Find("HintButton", includeInactive: true)!.ActiveSelf);
        Assert.Equal(0, PlayAssist.Of(host.Runtime).FailedTries);

        // Back in the catalogue's level 5, its note is shown again.
        PackPlay.Stop(host.Runtime);
        host.Go(PlayScene.Index);
        Assert.True(host.Runtime.Find("LevelNote")!.ActiveSelf);
    }

    /// <summary>
    /// The columns are address, HTTP status and a piece of the expected log line. SERVER is
    /// replaced by the running server's address. The file address never reaches the server, so its
    /// status 0 is unused.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "file:///no/such/folder/bonus.zip", 0, "could not be downloaded" },
        { "SERVER/packs/", 200, "must be an address ending in the pack's file name" },
        { "SERVER/packs/gone.zip", 404, "could not be downloaded" },
        { "SERVER/packs/empty.zip", 200, "holds no scene" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_pack_that_cannot_be_had_says_so_and_the_button_works_again(string url, int status, string logged)
    {
        using var server = Serve(status, PackWithoutScene());
        using var host = Menu(url.Replace("SERVER", server.Url("")));
        var button = host.Runtime.Find("BonusButton")!;
        host.Click("BonusButton");
        // The message on screen is the same for the four failures; the log line checked below is
        // what tells them apart.
        Settle(host, () => host.Runtime.FindFirst<ShortMessage>() is { Text: BonusLevel.Unavailable });
        Assert.Equal(MainMenuScene.Index, host.Scene);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Text.Contains(logged, StringComparison.Ordinal));
        Assert.True(button.GetComponent<Button>()!.Interactable);
        Assert.Equal(BonusLevel.Title, button.GetComponentInChildren<Text>()!.Text);
        // The server sends a body with the 404 as well, so this checks that an error reply's body
        // is not stored as the pack.
        if (status == 404) Assert.False(File.Exists(Path.Combine(data, "DownloadedAssetBundles", "gone.zip")));

        // The word lets presses through and goes; a second press tries again.
        host.Step((int)(BonusLevel.UnavailableSeconds * 60) + 2);
        Assert.Null(host.Runtime.FindFirst<ShortMessage>());
        // The second attempt may still be loading or may have failed already, depending on the
        // address, so either state proves that the press was taken.
        host.Click("BonusButton");
        Assert.True(host.Runtime.FindFirst<BonusLevel>()!.Loading || host.Runtime.FindFirst<ShortMessage>() != null);
    }
}
