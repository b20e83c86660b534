using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace QorvinPlugin.Ui;

/// <summary>
/// The display side of the cross-promotion: the thumbnail in a corner of a scene, whose tap shows
/// the promoted page in the web view; the rules by which the web view hands store links back; the
/// parental check before a store page leaves the app; and the panel of bottom icons on the title
/// screen, each of which opens its store page after the same check.
///
/// Both are sized by the layout the canvas fits into the window (its reference size), so they keep
/// their size beside the scene's own buttons at every window shape.
/// </summary>
public sealed partial class MoreAppsThumb
{
    public const string HostPrefixSetting = "moreAppsHostPrefix";
    public const string StoreHostsSetting = "storeHosts";
    public const string DefaultHostPrefix = "promo.";
    public const string DefaultStoreHosts = "play.google.com,itunes.apple.com,amazon.com";
    public const string PanelSprite = "Sprites/panel_moreApps";

    /// <summary>The cross-promotion host prefix removed from caught store links (setting "moreAppsHostPrefix").</summary>
    internal readonly string moreAppsHostPrefix;

    /// <summary>Host names whose addresses are store links (setting "storeHosts", comma separated).</summary>
    internal readonly string[] storeHosts;

    /// <summary>
    /// Where a tap on the thumbnail is: nothing under way; its page handed to the web view; a store
    /// link caught from that page, waiting for the web view to report its closing; the parental
    /// gate asking about that link. The gate's answer, or its closing, ends it.
    /// </summary>
    public enum TapStage { Idle, PageShown, StoreCaught, GateOpen }

    /// <summary>The one state of the display side.</summary>
    internal TapStage tapStage;

    /// <summary>Whether a caught store address waits to be opened.</summary>
    internal bool canShow => tapStage == TapStage.StoreCaught;

    /// <summary>Raised when the player taps the thumbnail.</summary>
    public event Action? moreAppsButtonClickedHandler;

    /// <summary>The canvas that the thumbnail and the panel are laid on (tests and the game's layout read it).</summary>
    public Canvas? Canvas => canvas;

    // ---------------------------------------------------------------- thumbnail

    /// <summary>Shows the thumbnail now due on the scene with that build index, once its picture has arrived.</summary>
    public void DisplayMoreAppsThumb(Canvas? tempCanvas, int sceneBuildIndex)
    {
        ChooseCanvas(tempCanvas);
        buildIndex = sceneBuildIndex;
        manager.StartRoutine(DownloadAndDisplayThumb());
    }

    internal void ChooseCanvas(Canvas? tempCanvas)
    {
        if (Component.IsAlive(tempCanvas)) canvas = tempCanvas;
        else if (!Component.IsAlive(canvas)) canvas = manager.FetchCanvas();
    }

    IEnumerator DownloadAndDisplayThumb()
    {
        while (!ReadyToDisplay)
        {
            Log.Info("readyToDisplay = " + ReadyToDisplay);
            yield return null;
        }
        var entry = GetXmlContent();
        if (entry == null) yield break;
        yield return DownloadSprite(entry);
        if (!Component.IsAlive(canvas) || Runtime.ActiveScene.BuildIndex != buildIndex) yield break;
        if (moreAppButton == null || moreAppButton.IsDestroyed)
        {
            moreAppButton = Runtime.Create("MoreApps", canvas!.Transform);
            moreAppButton.Layer = canvas.GameObject.Layer;
            moreAppButton.AddComponent<RectTransform>();
            moreAppButtonImage = moreAppButton.AddComponent<Image>();
            moreAppButtonComp = moreAppButton.AddComponent<Button>();
            // Once for the run: the button is made again on every visit to the scene.
            manager.webViewClosed -= WebViewClosed;
            manager.webViewClosed += WebViewClosed;
        }
        DisplayThumb();
    }

    /// <summary>Lays out the thumbnail now due and loads its page out of sight.</summary>
    internal void DisplayThumb()
    {
        var entry = GetXmlContent();
        if (entry == null || moreAppButton == null || moreAppButtonImage == null || moreAppButtonComp == null) return;
        url = entry.buttonClickLink;
        manager.webView.loadWebView(url, RedirectURL, link => Log.Info("link = " + link));

        moreAppButtonComp.OnClick.RemoveAllListeners();
        moreAppButtonComp.OnClick.AddListener(OpenWebView);
        moreAppButtonImage.Enabled = true;
        if (buttonThumbSprite != null) moreAppButtonImage.Sprite = buttonThumbSprite;
        else
        {
            moreAppButtonImage.Enabled = false;
            moreAppButtonComp.OnClick.RemoveAllListeners();
        }

        var rect = moreAppButton.GetComponent<RectTransform>()!;
        Vector2? corner = entry.align switch
        {
            "bottomright" => new Vector2(1, 0),
            "topright" => new Vector2(1, 1),
            "bottomleft" => new Vector2(0, 0),
            "topleft" => new Vector2(0, 1),
            _ => null,
        };
        if (corner is Vector2 c)
        {
            rect.AnchorMin = c;
            rect.AnchorMax = c;
            rect.Pivot = c;
        }
        // A little way in from its corner, as the scene's own corner buttons are.
        rect.AnchoredPosition = corner is Vector2 k ? new Vector2(1 - 2 * k.X, 1 - 2 * k.Y) * ThumbInset : Vector2.Zero;
        // The catalogue's scale is a share of the height of the layout, so the thumbnail keeps its
        // size beside the menu's buttons at every window shape.
        float units = entry.scale * LayoutSize().Y;
        rect.SizeDelta = new Vector2(units, units);
    }

    /// <summary>How far the thumbnail sits in from its corner, in canvas units.</summary>
    internal const float ThumbInset = 24;

    /// <summary>The bottom panel's width as a share of the layout's width, its width : height, and its lift off the bottom edge.</summary>
    internal const float BottomPanelWidth = 0.78f, BottomPanelAspect = 4.2f, BottomPanelLift = 0.03f;

    /// <summary>
    /// The size in canvas units of the layout the canvas fits into the window (its reference size),
    /// or the whole canvas when there is none.
    /// </summary>
    internal Vector2 LayoutSize()
    {
        if (Component.IsAlive(canvas) && canvas!.ReferenceResolution.X > 0 && canvas.ReferenceResolution.Y > 0)
            return canvas.ReferenceResolution;
        float s = Scale();
        return new Vector2(Runtime.Screen.Width / s, Runtime.Screen.Height / s);
    }

    float Scale()
    {
        float s = Component.IsAlive(canvas) ? canvas!.ScaleFactor : 1f;
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>The player tapped the thumbnail: the rotation moves on and the page loaded out of sight is shown.</summary>
    internal void OpenWebView()
    {
        manager.analytics.LogEvent("MoreApps_Clicked");
        moreAppsButtonClickedHandler?.Invoke();
        if (moreAppButtonImage != null) moreAppButtonImage.Enabled = false;
        // The rotation moves on before the page is shown: a web view may report its closing
        // inside the call, and the re-display must offer the next slot.
        Prefs.SetInt(IndexKey, Prefs.GetInt(IndexKey, 0) + 1);
        Prefs.Save();
        tapStage = TapStage.PageShown;
        manager.webView.displayWebView();
    }

    /// <summary>
    /// Asked by the web view before it loads an address: "back" closes it; an ordinary page is
    /// loaded; a store link is kept for the parental check and the web view closes.
    /// </summary>
    internal string? RedirectURL(string url)
    {
        manager.analytics.LogEvent("MoreApps_Redirect", ["url", url]);
        if (url.Contains("back", StringComparison.Ordinal))
        {
            CloseWebView();
            return null;
        }
        if (!storeHosts.Any(h => url.Contains(h, StringComparison.Ordinal))) return url;
        targetUrl = moreAppsHostPrefix.Length > 0 ? url.Replace(moreAppsHostPrefix, "", StringComparison.Ordinal) : url;
        tapStage = TapStage.StoreCaught;
        CloseWebView();
        return null;
    }

    internal void CloseWebView()
    {
        manager.webView.closeWebView();
        moreAppsClose = true;
    }

    /// <summary>
    /// The web view has closed: the thumbnail comes back on the scene it was shown on, and a store
    /// link caught on the way goes to the parental check. A close while the gate asks changes nothing.
    /// </summary>
    internal void WebViewClosed(bool status)
    {
        if (tapStage == TapStage.GateOpen) return;
        var was = tapStage;
        tapStage = TapStage.Idle;
        if (!status || Runtime.Device.InternetReachability == InternetReachability.NotReachable) return;
        DisplayMoreAppsThumb(canvas, buildIndex);
        if (was == TapStage.StoreCaught)
        {
            tapStage = TapStage.GateOpen;
            manager.StartRoutine(ShowParentalDialog(targetUrl));
        }
    }

    /// <summary>
    /// The gate for the store link of the app tapped. A right answer opens that page; a wrong one,
    /// or closing the gate, leaves the player where they were: nothing opens again by itself (the
    /// page shown again would be the next app's, whose store link would bring the gate back).
    /// </summary>
    IEnumerator ShowParentalDialog(string storeUrl)
    {
        yield return new WaitSeconds(0.05f);
        var gate = manager.ui.showParentalDialog(passed =>
        {
            tapStage = TapStage.Idle;
            if (passed) Runtime.OpenUrl(storeUrl);
        });
        if (gate == null) tapStage = TapStage.Idle;
    }

    // ---------------------------------------------------------------- bottom panel

    /// <summary>Builds the panel of bottom icons on the title screen once the catalogue is loaded.</summary>
    public void DisplayMoreAppsThumbBottom(Canvas? tempCanvas)
    {
        ChooseCanvas(tempCanvas);
        manager.StartRoutine(new MoreAppsBottomPanel(this).Build());
    }

    /// <summary>The name of the words "MORE GAMES" over the strip's left quarter (in the player's language).</summary>
    public const string StripLabelName = "Label";
}
