using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>Scene 1: the main menu with the levels entry, the striker shop and their panels.</summary>
public static class MainMenuScene
{
    public const int Index = 1;

    /// <summary>The shop's strikers: sprite names under "StrikerSprites/" and their prices (a text that is not a number is free).</summary>
    public static readonly (string Sprite, string Price)[] Strikers =
    {
        ("classic", "shop_free"), ("ruby", "5"), ("ocean", "12"), ("forest", "20"), ("sunset", "30"), ("galaxy", "45"), ("gold", "60"), ("ice", "80"),
    };

    public static void Build(Runtime r)
    {
        SceneKit.MainCamera(r);
        BoardBackdrop.Build(r);
        var canvas = SceneKit.Canvas(r, "MainCanvas");
        var controller = r.Create("MainMenu");
        SceneKit.Sound(r, controller, "button");
        var menu = controller.AddComponent<MainMenu>();

        var title = SceneKit.Element(r, "Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(800, 352), new Vector2(0, -420), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, title, "Sprites/logo").PreserveAspect = true;

        // The first panel: two entries.
        var first = SceneKit.Element(r, "LevelsAndShopPanel", canvas.Transform, new Vector2(0.5f, 0.45f), new Vector2(900, 700), Vector2.Zero);
        // Continue leads once the player has a star (the menu sets its level and shows it then).
        var resume = Entry(r, first.Transform, MainMenu.ContinueButtonName, "menu_continue", "icon_play", "green", new Vector2(0, 470));
        resume.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.FontSize = 62;
        resume.OnClick.AddListener(menu.Continue);
        var levels = Entry(r, first.Transform, "LevelsButton", "menu_levels", "icon_levels", "green", new Vector2(0, 170));
        levels.OnClick.AddListener(menu.OpenLevelsCategory);
        levels.OnClick.AddListener(menu.PlayButtonAudio);
        levels.OnClick.AddListener(() => menu.LevelsAndShopAnalytics("Levels"));
        var shop = Entry(r, first.Transform, "ShopButton", "menu_shop", "icon_shop", "orange", new Vector2(0, -130));
        shop.OnClick.AddListener(menu.OpenShopCategory);
        shop.OnClick.AddListener(menu.PlayButtonAudio);
        shop.OnClick.AddListener(() => menu.LevelsAndShopAnalytics("Shop"));
        // The bonus level: an asset pack's scene (the setting "bonusPackUrl", else the shipped sample).
        var bonus = Entry(r, first.Transform, "BonusButton", BonusLevel.TitleId, "icon_play", "blue", new Vector2(0, -430));
        var bonusLevel = bonus.GameObject.AddComponent<BonusLevel>();
        bonusLevel.button = bonus;
        bonusLevel.label = bonus.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        bonus.OnClick.AddListener(bonusLevel.Play);
        bonus.OnClick.AddListener(menu.PlayButtonAudio);
        BuildDaily(r, first.Transform, canvas.Transform, menu);

        // The community levels: designers' published levels, listed from the level server.
        var community = Entry(r, first.Transform, "CommunityButton", "community_button", "icon_star", "green", new Vector2(0, -730));
        var communityMenu = CommunityPanel(r, canvas.Transform, menu);
        community.OnClick.AddListener(communityMenu.Open);
        community.OnClick.AddListener(menu.PlayButtonAudio);

        // The category panel.
        var catPanel = Panel(r, canvas.Transform, "LevelsCategoryPanel", "menu_choose_category", new Vector2(960, 900));
        var content = SceneKit.Element(r, "LevelContent", catPanel.Transform, new Vector2(0.5f, 0.45f), new Vector2(861, 500), Vector2.Zero);
        // The menu puts the content's pivot 230.5 units left of its anchor; this pivot keeps the row centred.
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.Pivot = new Vector2(0.5f - 230.5f / 861f, 0.5f);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 61;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        catPanel.SetActive(false);

        // The shop panel with its scrolling grid of strikers.
        // It ends above the window's bottom edge, so the last row's prices show when scrolled down.
        var shopPanel = Panel(r, canvas.Transform, "ShopPanel", "menu_shop", new Vector2(960, ShopPanelHeight));
        // The stars earned of the most beside the stars that can be spent (which buying lowers).
        var earnedLine = SceneKit.Element(r, ShopStarsName, shopPanel.Transform, new Vector2(0.5f, 1f), new Vector2(820, 64), new Vector2(0, -205));
        SceneKit.Label<Text>(r, earnedLine, "", 44, SceneKit.Ink, bold: true).RaycastTarget = false;
        earnedLine.AddComponent<ShopStars>();
        var scroll = ShopScroll(r, shopPanel.Transform);
        ScrollBar.Attach(r, scroll.GameObject.GetComponentInParent<ScrollRect>()!, shopPanel.Transform, 22, ShopViewTop, ShopViewBottom);
        shopPanel.SetActive(false);

        var close = SceneKit.IconButton(r, "CloseButton", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(430, PanelTop - 10), "icon_close");
        close.OnClick.AddListener(menu.Close);
        close.OnClick.AddListener(menu.PlayButtonAudio);
        close.GameObject.SetActive(false);

        // The promoted app's thumbnail, in the corner its catalogue entry names.
        r.Create("PromotionSpot").AddComponent<PromotionSpot>().canvas = canvas.GetComponent<Canvas>();

        menu.LevelsAndShopPanel = first.Transform;
        // Stacked from the start as they will be before the menu's first step (Continue shows once
        // the player has a star), so that nothing overlaps on the scene's very first frame.
        resume.GameObject.SetActive(false);
        menu.ArrangeEntries();
        menu.levelsCategoryPanel = catPanel.Transform;
        menu.shopPanel = shopPanel.Transform;
        menu.closeBtn = close.Transform;
        menu.levelContent = contentRect;
        menu.shopScrollViewContent = scroll;
        menu.levelsCategoryTemplate = CategoryButtonTemplate.Build(r);
        menu.strikerButtonTemplate = StrikerButtonTemplate.Build(r);
        menu.num = Strikers.Length;
        foreach (var (sprite, price) in Strikers)
        {
            menu.strikerSprites.Add(r.Resources.LoadSprite("StrikerSprites/" + sprite));
            menu.noOfStars.Add(price);
        }
    }

    /// <summary>
    /// The daily puzzle's entry (under the others; the menu stacks them), its calendar button at the
    /// entry's right end, the week's calendar panel and the progress bar shown while a day is made.
    /// </summary>
    static void BuildDaily(Runtime r, Transform first, Transform canvas, MainMenu menu)
    {
        var controller = r.Create("DailyMenu");
        var daily = controller.AddComponent<DailyMenu>();
        // One of the stacked entries (the menu stacks its holder), with the calendar's button at its right end.
        var holder = SceneKit.Element(r, "DailyEntry", first, new Vector2(0.5f, 0.5f), new Vector2(760, 230), new Vector2(0, -705));
        var entry = SceneKit.Button(r, DailyMenu.ButtonName, holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(760, 230), Vector2.Zero, "daily_button", "blue", fontSize: 64);
        entry.GameObject.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!.Stretch(150, 0, 150, 0);
        var icon = SceneKit.Element(r, "Icon", entry.Transform, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(120, 0), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, icon, "Sprites/icon_star").RaycastTarget = false;
        daily.Entry = holder;
        entry.OnClick.AddListener(menu.PlayButtonAudio);
        entry.OnClick.AddListener(daily.PlayToday);
        var calendar = SceneKit.IconButton(r, DailyMenu.CalendarButtonName, entry.Transform, new Vector2(1f, 0.5f), new Vector2(130, 130), new Vector2(-95, 0), "icon_levels");
        calendar.OnClick.AddListener(menu.PlayButtonAudio);
        calendar.OnClick.AddListener(daily.OpenCalendar);

        var panel = Panel(r, canvas, DailyMenu.CalendarPanelName, "daily_calendar", new Vector2(960, 620));
        var streak = SceneKit.Element(r, "Streak", panel.Transform, new Vector2(0.5f, 1f), new Vector2(860, 90), new Vector2(0, -215));
        daily.StreakLine = SceneKit.Label<Text>(r, streak, "", 52, SceneKit.Ink, bold: true);
        for (int i = 0; i < DailyPuzzle.CalendarDays; i++)
        {
            float x = (i - (DailyPuzzle.CalendarDays - 1) / 2f) * 126f;
            bool today = i == DailyPuzzle.CalendarDays - 1;
            var cell = SceneKit.Button(r, "DailyDay" + (DailyPuzzle.CalendarDays - 1 - i), panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(116, 220), new Vector2(x, -85), "", today ? "green" : "blue");
            var date = SceneKit.Element(r, "Date", cell.Transform, new Vector2(0.5f, 1f), new Vector2(116, 70), new Vector2(0, -70));
            var dateText = SceneKit.Label<Text>(r, date, "", 36, Color.White, bold: true);
            dateText.Shadow = SceneKit.Shadow;
            var stars = new Image[3];
            for (int s = 0; s < 3; s++)
            {
                var star = SceneKit.Element(r, "Star" + (s + 1), cell.Transform, new Vector2(0.5f, 0f), new Vector2(34, 34), new Vector2((s - 1) * 32, 70));
                stars[s] = SceneKit.Picture(r, star, "Sprites/star_full");
                stars[s].RaycastTarget = false;
            }
            daily.Days.Add((cell, dateText, stars));
        }
        var close = SceneKit.IconButton(r, "DailyCloseButton", panel.Transform, new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-40, -40), "icon_close");
        close.OnClick.AddListener(menu.PlayButtonAudio);
        close.OnClick.AddListener(daily.CloseCalendar);
        panel.SetActive(false);
        daily.CalendarPanel = panel;
        daily.MenuPanel = first.GameObject;

        // The progress bar over everything while a day's puzzle is made.
        var overlay = SceneKit.Stretch(r, DailyMenu.ProgressName, canvas);
        overlay.AddComponent<Image>().Color = new Color(0.08f, 0.04f, 0.02f, 0.6f);
        var box = SceneKit.Element(r, "Panel", overlay.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 520), Vector2.Zero);
        SceneKit.Picture(r, box, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var label = SceneKit.Element(r, "Label", box.Transform, new Vector2(0.5f, 1f), new Vector2(800, 120), new Vector2(0, -110));
        SceneKit.Label<Text>(r, label, "daily_making", 56, SceneKit.Ink, bold: true);
        var frame = SceneKit.Element(r, "Bar", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(740, 70), new Vector2(0, 10));
        SceneKit.Picture(r, frame, null, SceneKit.Ink.WithAlpha(0.25f));
        var fill = SceneKit.Element(r, "Fill", frame.Transform, new Vector2(0f, 0.5f), new Vector2(0, 50), new Vector2(20, 0), new Vector2(0f, 0.5f));
        SceneKit.Picture(r, fill, null, Color.Rgb(240, 140, 40));
        var cancel = SceneKit.Button(r, "DailyCancelButton", box.Transform, new Vector2(0.5f, 0f), new Vector2(420, 140), new Vector2(0, 110), "daily_cancel", "grey", daily.CancelMaking, 56);
        cancel.OnClick.AddListener(menu.PlayButtonAudio);
        overlay.SetActive(false);
        daily.Progress = overlay;
        daily.ProgressFill = fill.GetComponent<RectTransform>();
    }

    static Button Entry(Runtime r, Transform parent, string name, string label, string icon, string skin, Vector2 pos)
    {
        var b = SceneKit.Button(r, name, parent, new Vector2(0.5f, 0.5f), new Vector2(760, 230), pos, label, skin, fontSize: 80);
        // The words keep clear of the icon and of the right edge, so a long label shrinks instead of running over them.
        b.GameObject.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!.Stretch(210, 12, 30, 0);
        var ic = SceneKit.Element(r, "Icon", b.Transform, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(120, 0), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, ic, "Sprites/" + icon).RaycastTarget = false;
        return b;
    }

    /// <summary>Where the panels' tops are, above the middle: just under the logo, with the close button on their corner.</summary>
    const float PanelTop = 300;

    internal static GameObject Panel(Runtime r, Transform parent, string name, string title, Vector2 size)
    {
        var panel = SceneKit.Element(r, name, parent, new Vector2(0.5f, 0.5f), size, new Vector2(0, PanelTop - size.Y / 2));
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var head = SceneKit.Element(r, "Heading", panel.Transform, new Vector2(0.5f, 1f), new Vector2(size.X - 200, 140), new Vector2(0, -100));
        SceneKit.Label<Text>(r, head, title, 76, SceneKit.Ink, bold: true);
        return panel;
    }

    public const string ShopStarsName = "ShopStars";

    /// <summary>The shop panel's height and its scroll view's distances from the panel's top and bottom.</summary>
    const float ShopPanelHeight = 1180, ShopViewTop = 250, ShopViewBottom = 50;

    /// <summary>The community list's panel: heading, sort tabs, status line and the scrolling list.</summary>
    static CommunityMenu CommunityPanel(Runtime r, Transform parent, MainMenu menu)
    {
        var panel = Panel(r, parent, "CommunityPanel", "community_title", new Vector2(960, 1260));
        // On the menu's controller, which is always active: the list opens itself on the way back from a level.
        var list = menu.GameObject.AddComponent<CommunityMenu>();
        list.Panel = panel;
        list.Menu = menu;
        menu.CommunityPanel = panel;
        string[] tabs = ["community_tab_new", "community_tab_plays", "community_tab_rating"];
        for (int i = 0; i < CommunityMenu.Sorts.Length; i++)
        {
            string sort = CommunityMenu.Sorts[i];
            string name = "CommunityTab" + char.ToUpperInvariant(sort[0]) + sort[1..];
            var tab = SceneKit.Button(r, name, panel.Transform, new Vector2(0.5f, 1f), new Vector2(280, 110), new Vector2((i - 1) * 295, -265),
                tabs[i], "blue", () => list.ShowSort(sort), fontSize: 38);
            tab.OnClick.AddListener(menu.PlayButtonAudio);
            list.Tabs[sort] = tab;
        }
        var status = SceneKit.Element(r, "CommunityStatus", panel.Transform, new Vector2(0.5f, 1f), new Vector2(880, 60), new Vector2(0, -352));
        list.Status = SceneKit.Label<Text>(r, status, "", 30, SceneKit.Ink);
        list.List = SceneKit.ScrollGrid(r, panel.Transform, new Vector4(40, 50, 40, 405), new Vector2(840, 150), new Vector2(0, 16), 1, new Padding(0, 0, 0, 0));
        panel.SetActive(false);
        return list;
    }

    static Transform ShopScroll(Runtime r, Transform panel) =>
        SceneKit.ScrollGrid(r, panel, new Vector4(50, ShopViewBottom, 60, ShopViewTop), new Vector2(220, 220), new Vector2(60, 130), 3, new Padding(0, 0, 20, 110));
}
