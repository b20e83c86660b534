using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>A striker in the shop: its picture is the button; below it the price, shown until the striker is owned, and an "in use" mark.</summary>
public static class StrikerButtonTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = r.CreateDetached("StrikerButton");
        go.Layer = 5;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(220, 220);
        var img = go.AddComponent<Image>();
        img.PreserveAspect = true;
        go.AddComponent<Button>().PressedScale = 0.92f;
        var striker = go.AddComponent<StrikerButton>();
        SceneKit.Sound(r, go, "button");

        // Below the picture: the star, then the price beside it (never under it).
        var components = SceneKit.Element(r, "Components", go.Transform, new Vector2(0.5f, 0f), new Vector2(220, 80), new Vector2(0, -8), new Vector2(0.5f, 1f));
        var star = SceneKit.Element(r, "Star", components.Transform, new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(20, 0), new Vector2(0f, 0.5f));
        SceneKit.Picture(r, star, "Sprites/star_full").RaycastTarget = false;
        var price = SceneKit.Element(r, "Price", components.Transform, new Vector2(0f, 0.5f), new Vector2(130, 80), new Vector2(88, 0), new Vector2(0, 0.5f));
        SceneKit.Label<RichText>(r, price, "0", 56, SceneKit.Ink, bold: true, TextAnchor.MiddleLeft);
        striker.components = components;

        var mark = SceneKit.Element(r, "InUse", go.Transform, new Vector2(0.5f, 0f), new Vector2(220, 80), new Vector2(0, -8), new Vector2(0.5f, 1f));
        SceneKit.Label<Text>(r, mark, "shop_in_use", 48, SceneKit.Ink, bold: true);
        mark.SetActive(false);
        striker.selectedMark = mark;

        striker.strikerShopDialogTemplate = ShopDialogTemplate.Build(r);
        return go;
    }
}
