using System.Globalization;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>
/// A striker in the shop: its picture and price. A press opens the confirmation dialog: buy it for
/// its price, select it when it is owned or free, or learn that the stars are not enough.
/// </summary>
public sealed class StrikerButton : Component
{
    public Sprite? btnSprite;
    Button? strikerBtn;
    string shopText = "";
    bool buy;
    RectTransform? strikerShopDialog;
    StrikerShopDialog? strikerShop;
    int count;
    public GameObject? strikerShopDialogTemplate;

    /// <summary>The part of the button shown only while the striker is not owned (scene data).</summary>
    public GameObject? components;

    /// <summary>A mark shown while this striker is the one used in play.</summary>
    public GameObject? selectedMark;

    string SpriteName => btnSprite?.Name ?? "";

    protected override void Start()
    {
        strikerBtn = GetComponent<Button>();
        btnSprite = GetComponent<Image>()?.Sprite;
        strikerBtn?.OnClick.AddListener(SelectStriker);
        if (ifStrikerBought()) components?.SetActive(false);
    }

    /// <summary>The price's colour when the stars are not enough.</summary>
    public static readonly Color UnaffordableTint = Color.Rgb(170, 60, 40, 150);

    protected override void LateUpdate()
    {
        // An owned striker is marked "Owned", the one in play "In use"; a price the stars do not reach is dimmed.
        bool inUse = SpriteName.Length > 0 && Runtime.Prefs.GetString(PrefKeys.STRIKER_SPRITE) == SpriteName;
        bool owned = SpriteName.Length > 0 && ifStrikerBought();
        selectedMark?.SetActive(inUse || owned);
        if (selectedMark?.GetComponent<TextGraphic>() is { } mark) mark.Text = GameTexts.Get(Runtime, inUse ? "shop_in_use" : "shop_owned");
        if (components != null && components.ActiveSelf && components.GetComponentInChildren<RichText>() is { } price)
        {
            bool free = !int.TryParse(price.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost);
            price.Color = !free && (HomeSceneScript.Instance?.StarsCount ?? 0) < cost ? UnaffordableTint : SceneKit.Ink;
            components.Transform.Find("Star")?.GameObject.SetActive(!free);
            // Without its star a free price is centred under the picture, not left where the star was.
            if (free && price.Alignment != TextAnchor.MiddleCenter && price.GetComponent<RectTransform>() is { } rect)
            {
                rect.Stretch(0, 0, 0, 0);
                price.Alignment = TextAnchor.MiddleCenter;
            }
        }
    }

    public bool ifStrikerBought() => Runtime.Prefs.GetString(PrefKeys.STRIKER_SPRITE + SpriteName) == SpriteName;

    public void SelectStriker()
    {
        GetComponent<AudioSource>()?.Play();
        string priceText = ifStrikerBought() ? "" : GetComponentInChildren<RichText>()?.Text ?? "";
        if (!int.TryParse(priceText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price))
        {
            count = 0;
            buy = true;
            shopText = GameTexts.Get(Runtime, "shop_set");
            Runtime.Log.Info("0");
        }
        else if ((HomeSceneScript.Instance?.StarsCount ?? 0) < price)
        {
            buy = false;
            count = 0;
            shopText = GameTexts.Get(Runtime, "shop_not_enough");
            Runtime.Log.Info("not enough stars...");
        }
        else
        {
            buy = true;
            count = -price;
            shopText = GameTexts.Format(Runtime, "shop_buy", price.ToString(CultureInfo.InvariantCulture));
        }
        if (strikerShopDialogTemplate == null) return;
        var dialog = Runtime.Instantiate(strikerShopDialogTemplate);
        strikerShopDialog = dialog.GetComponent<RectTransform>();
        strikerShop = dialog.GetComponent<StrikerShopDialog>();
        strikerShop?.SetDialog(this, count, buy, shopText, SpriteName);
    }

    public void StrikerBought(string btnSpriteName)
    {
        PluginManager.Instance?.analytics.LogEvent(Name + " Bought");
        Runtime.Prefs.SetString(PrefKeys.STRIKER_SPRITE + btnSpriteName, btnSpriteName);
    }

    internal void HideComponents() => components?.SetActive(false);
}
