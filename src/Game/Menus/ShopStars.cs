using Carrom.Engine;

namespace Carrom.Game.Menus;

/// <summary>
/// The shop's line of stars: those earned on the levels (of the most they hold), which spending
/// never lowers, beside those that can still be spent.
/// </summary>
public sealed class ShopStars : Component
{
    TextGraphic? text;
    int shownEarned = -1, shownSpendable = int.MinValue;

    protected override void Start() => text = GetComponent<TextGraphic>();

    protected override void LateUpdate()
    {
        if (text == null || HomeSceneScript.Instance is not { } home) return;
        int levels = home.LevelCount;
        int earned = home.EarnedStars(1, levels), spendable = home.StarsCount;
        if (earned == shownEarned && spendable == shownSpendable) return;
        (shownEarned, shownSpendable) = (earned, spendable);
        text.Text = GameTexts.Format(Runtime, "shop_stars", earned, levels * HomeSceneScript.StarsPerLevel, spendable);
    }
}
