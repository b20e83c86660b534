using System.Collections;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>
/// The main menu's "Bonus level" entry: fetches the asset pack named by the setting "bonusPackUrl"
/// (the sample pack shipped in the assets, read through a file:// address, when the setting is
/// empty), keeps it in the data folder like every pack, and plays its scene in the play scene,
/// unscored. While the pack loads the entry shows its progress and takes no presses; a pack that
/// cannot be had or has no playable scene says so for a moment and the entry is ready again.
/// </summary>
public sealed class BonusLevel : Component
{
    public const string PackUrlSetting = "bonusPackUrl";
    public const string SamplePack = "AssetPacks/sample_pack.zip";
    public const string Title = "Bonus level";
    public const string Unavailable = "Bonus level unavailable";

    /// <summary>The table's ids of the button's title and of the word shown when the level cannot be had.</summary>
    public const string TitleId = "bonus_title", UnavailableId = "bonus_unavailable";
    public const float UnavailableSeconds = 2f;

    public Button? button;
    public Text? label;

    /// <summary>True from the press until the pack's scene is on its way or the failure has been told.</summary>
    public bool Loading { get; private set; }

    /// <summary>The pack's address: the setting, else the shipped sample as a file:// address.</summary>
    public static string PackAddress(Runtime runtime)
    {
        string setting = runtime.Settings.Get(PackUrlSetting, "").Trim();
        if (setting.Length > 0) return setting;
        return new Uri(Path.Combine(Path.GetFullPath(runtime.Resources.AssetsFolder), SamplePack)).AbsoluteUri;
    }

    /// <summary>The click handler: starts fetching and playing the pack, once at a time.</summary>
    public void Play()
    {
        if (Loading) return;
        if (PluginManager.Instance is not { } plugin)
        {
            Runtime.Log.Info("The bonus level needs the plugin, which this run does not have.");
            Fail();
            return;
        }
        Loading = true;
        SetLabel("bonus_loading");
        if (button != null) button.Interactable = false;
        StartRoutine(Fetch(plugin, PackAddress(Runtime)));
    }

    IEnumerator Fetch(PluginManager plugin, string url)
    {
        int slash = url.LastIndexOf('/');
        if (slash < 0 || slash == url.Length - 1)
        {
            Runtime.Log.Info("The setting " + PackUrlSetting + " must be an address ending in the pack's file name; the bonus level is not played.");
            Fail();
            yield break;
        }
        string name = Uri.UnescapeDataString(url[(slash + 1)..]);
        var manager = plugin.GetAssetManager(url[..(slash + 1)]);
        manager.downloadProgress += percent => SetLabel("bonus_loading_percent", percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return manager.DownloadOrLoadAssetBundle(name);
        if (manager.assetBundle is not { } bundle)
        {
            // The asset manager has logged why.
            Fail();
            yield break;
        }
        if (!bundle.isStreamedSceneAssetBundle)
        {
            Runtime.Log.Info("The bonus pack " + name + " holds no scene to play.");
            manager.UnloadAssets();
            Fail();
            yield break;
        }
        bool started = manager.LoadSceneFromBundle();
        // The play scene keeps the level itself; the pack is not needed any more.
        manager.UnloadAssets();
        if (!started)
        {
            Fail();
            yield break;
        }
        GameState.Of(Runtime).PackTitle = Title;
        plugin.analytics.LogEvent("Bonus level started");
    }

    void Fail()
    {
        ShortMessage.Show(Runtime, UnavailableId, UnavailableSeconds, blockPointer: false);
        Loading = false;
        SetLabel(TitleId);
        if (button != null) button.Interactable = true;
    }

    /// <summary>Shows a text of the table (by id, filled with the arguments) on the button.</summary>
    void SetLabel(string id, params string[] args)
    {
        if (Component.IsAlive(label)) GameTexts.Show(label!, id, args);
    }
}
