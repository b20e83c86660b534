using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace QorvinPlugin.Ui;

/// <summary>
/// The strip of the catalogue's bottom icons on the title screen: its "MORE GAMES" words and one
/// button per icon, each opening its store page once the parental check is passed.
/// </summary>
internal sealed class MoreAppsBottomPanel(MoreAppsThumb thumb)
{
    /// <summary>Waits for the catalogue, brings the icons' pictures and builds the strip (on the title screen only).</summary>
    public IEnumerator Build()
    {
        while (!thumb.XmlReady)
        {
            if (thumb.ReadyToDisplay)
            {
                thumb.Log.Info("The more-apps catalogue could not be loaded; the bottom panel is not shown.");
                yield break;
            }
            yield return null;
        }
        yield return FetchIcons();
        string folder = thumb.localMoreAppsPath + MoreAppsThumb.ThumbsFolder;
        if (thumb.xmlContentBottoms.Count == 0 || thumb.Runtime.ActiveScene.BuildIndex != 0 || !Component.IsAlive(thumb.canvas)) yield break;

        var panel = thumb.Runtime.Create("Background", thumb.canvas!.Transform);
        panel.Layer = thumb.canvas.GameObject.Layer;
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0);
        // Sized by the layout the thumb.canvas fits into the window, so the strip keeps its size beside
        // the title's buttons at every window shape (a share of the window's pixel width made it
        // a sliver on a phone-shaped window and wider than the board on a wide one).
        float layoutWidth = thumb.LayoutSize().X;
        rect.SizeDelta = new Vector2(layoutWidth * MoreAppsThumb.BottomPanelWidth, layoutWidth * MoreAppsThumb.BottomPanelWidth / MoreAppsThumb.BottomPanelAspect);
        rect.AnchoredPosition = new Vector2(0, layoutWidth * MoreAppsThumb.BottomPanelLift);
        var background = panel.AddComponent<Image>();
        background.Sprite = thumb.Runtime.Resources.LoadSprite(MoreAppsThumb.PanelSprite);
        background.Color = new Color(1, 1, 1, 0.5f);

        var row = panel.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The left quarter of the strip holds its "MORE GAMES" words; the icons share the rest.
        int left = (int)(rect.SizeDelta.X * 0.27f);
        int margin = (int)(rect.SizeDelta.Y * 0.12f);
        row.Padding = new Padding(left, margin, margin, margin);
        row.Spacing = margin;
        // Each icon keeps the square size given here: the inner height of the panel.
        row.ControlChildWidth = row.ControlChildHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        float iconSide = rect.SizeDelta.Y - 2 * margin;
        AddStripLabel(panel, left, margin);

        panel.SetActive(false);
        var positions = thumb.GetIconArray();
        for (int j = 0; j < positions.Length; j++)
        {
            var icon = thumb.xmlContentBottoms[positions[j]];
            var iconObject = thumb.Runtime.Create("MoreAppsBottom_" + j, panel.Transform);
            iconObject.Layer = panel.Layer;
            iconObject.AddComponent<RectTransform>().SizeDelta = new Vector2(iconSide, iconSide);
            string store = icon.buttonClickLink;
            iconObject.AddComponent<Button>().OnClick.AddListener(() => OpenStoreAfterCheck(store));

            string name = MoreAppsThumb.FileNameOf(icon.buttonDownloadLink);
            if (!thumb.IsFilePresent(name, folder)) continue;
            Sprite? sprite;
            string error;
            if (thumb.cache.InMemory)
            {
                var bytes = thumb.cache.Read(folder + "/" + name);
                var texture = bytes == null ? null : Texture.Decode(name, bytes);
                sprite = texture == null ? null : new Sprite(name, texture, Vector2.Zero);
                error = "the cached picture " + name + " is not a picture";
            }
            else
            {
                var request = thumb.Runtime.Web.Get(FileUrl.Prefix + folder + "/" + Uri.EscapeDataString(name));
                yield return request;
                sprite = request.GetSprite(Vector2.Zero);
                error = request.Result == WebRequestResult.Success ? "the cached picture " + name + " is not a picture" : request.Error;
            }
            if (sprite == null)
            {
                thumb.Log.Info("error = " + error);
                yield break;
            }
            if (!iconObject.IsDestroyed) iconObject.AddComponent<Image>().Sprite = sprite;
        }
        if (!panel.IsDestroyed) panel.SetActive(true);
    }


    /// <summary>The strip's words, in the quarter the icons leave free; the row's layout leaves them where they are.</summary>
    void AddStripLabel(GameObject panel, int left, int margin)
    {
        var label = thumb.Runtime.Create(MoreAppsThumb.StripLabelName, panel.Transform);
        label.Layer = panel.Layer;
        var rect = label.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        // From inside the frame to where the icons begin, a little clear of both.
        float inset = margin * 1.4f;
        rect.SizeDelta = new Vector2(left - inset - margin * 0.4f, -2 * margin);
        rect.AnchoredPosition = new Vector2(inset, 0);
        label.AddComponent<LayoutElement>().IgnoreLayout = true;
        var text = label.AddComponent<Text>();
        text.Text = thumb.manager.localization.GetText("more_games_strip", "MORE GAMES");
        text.FontSize = panel.GetComponent<RectTransform>()!.SizeDelta.Y * 0.2f;
        text.Color = new Color(0.43f, 0.23f, 0.12f);
        text.Font = thumb.Runtime.Resources.LoadFont("Fonts/Quicksand-Bold");
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }

    /// <summary>A bottom icon was tapped: its store page opens once the parental check is passed.</summary>
    void OpenStoreAfterCheck(string store)
    {
        thumb.manager.ui.showParentalDialog(passed =>
        {
            if (passed) thumb.Runtime.OpenUrl(store);
        });
    }

    /// <summary>Lists the bottom icons of the thumb.catalogue and fetches the pictures not yet cached; a failed picture ends the pass.</summary>
    public IEnumerator FetchIcons()
    {
        string folder = thumb.localMoreAppsPath + MoreAppsThumb.ThumbsFolder;
        thumb.xmlContentBottoms = new List<XmlContentBottom>();
        if (thumb.catalogue == null) yield break;
        foreach (var e in thumb.catalogue.BottomIcons)
        {
            if (!e.Has("Imagelink") || !e.Has("ImageClicklink"))
            {
                thumb.Log.Info("The more-apps thumb.catalogue has a bottom icon without \"Imagelink\" or \"ImageClicklink\"; the icons after it are left out.");
                yield break;
            }
            var icon = new XmlContentBottom
            {
                buttonDownloadLink = MoreAppsLinks.Resolve(thumb.xmlUrl, e.Get("Imagelink")),
                buttonClickLink = e.Get("ImageClicklink") + "&referrer=utm_source%3D" + QorvinPluginConfig.REFERRER_NAME + "%26utm_medium%3Dicon_style",
            };
            string name = MoreAppsThumb.FileNameOf(icon.buttonDownloadLink);
            if (!MoreAppsCache.IsSafeFileName(name))
            {
                thumb.Log.Info("A bottom icon picture is left out: its file name \"" + name + "\" cannot be kept in the thumb.cache.");
                continue;
            }
            thumb.xmlContentBottoms.Add(icon);
            if (thumb.IsFilePresent(name, folder)) continue;
            var request = thumb.Runtime.Web.Get(icon.buttonDownloadLink);
            yield return request;
            if (request.Result != WebRequestResult.Success)
            {
                thumb.Log.Info("error = " + request.Error);
                yield break;
            }
            thumb.TryCache(() => thumb.cache.Write(folder, name, request.Bytes));
        }
    }
}
