/*
 * Carries a shop choice from a striker's button to the stored settings. StrikerButton instantiates
 * the dialog and calls SetDialog at once, which places it and keeps the outcome the button worked
 * out. Ok applies that outcome and closes; Cancel and Escape close without storing anything.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Menus;

/// <summary>The shop's confirmation dialog, placed on "MainCanvas": OK buys or selects, Cancel only closes.</summary>
public sealed class StrikerShopDialog : Component
{
    public RichText? shopTextLabel;

    /// <summary>The picture of the striker the dialog is about (template data).</summary>
    public Image? StrikerImage;
    public string btnSpriteName = "";
    /// <summary>
    /// False when the stars fall short of the price; Ok then only closes.
    /// </summary>
    public bool buy;
    /// <summary>
    /// The change in stars handed to CountStars: a price of 30 arrives as -30, an owned or free
    /// striker as 0.
    /// </summary>
    int count;
    RectTransform? rect;
    StrikerButton? strikerButton;

    public void SetDialog(StrikerButton strikerButton, int count, bool flag, string text, string btnSpriteName)
    {
        rect = GetComponent<RectTransform>();
        var canvas = Runtime.Find("MainCanvas");
        if (canvas == null)
        {
            Runtime.Log.Error("The shop dialog needs a scene object named MainCanvas.");
            DestroyDialog();
            return;
        }
        Transform.SetParent(canvas.Transform);
        // Escape cancels the dialog first, before the panel behind it.
        (GetComponent<EscapeCloses>() ?? GameObject.AddComponent<EscapeCloses>()).Close = Cancel;
        if (rect != null) rect.AnchoredPosition = Vector2.Zero;
        Transform.LocalScale = new Vector3(1, 1, 0);
        if (shopTextLabel != null) shopTextLabel.Text = text;
        if (StrikerImage != null) StrikerImage.Sprite = strikerButton.GetComponent<Image>()?.Sprite;
        if (Transform.Find("Panel")?.GameObject is { } panel) Feel.EaseIn(panel);
        buy = flag;
        this.btnSpriteName = btnSpriteName;
        this.count = count;
        this.strikerButton = strikerButton;
    }

    public void Ok()
    {
        if (buy)
        {
            // The bare key holds the striker in use; StrikerBought writes the key with the name
            // appended, which marks it owned.
            Runtime.Prefs.SetString(PrefKeys.STRIKER_SPRITE, btnSpriteName);
            HomeSceneScript.Instance?.CountStars(count);
            strikerButton?.HideComponents();
            strikerButton?.StrikerBought(btnSpriteName);
        }
        DestroyDialog();
    }

    public void Cancel() => DestroyDialog();

    public void DestroyDialog() => Runtime.Destroy(GameObject);
}
