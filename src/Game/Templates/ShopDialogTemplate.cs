/*
 * Builds the detached object tree that StrikerButtonTemplate stores as each striker button's
 * dialog template. The root stretches over its parent and carries the dimming image and the
 * StrikerShopDialog component; the panel below it holds the picture, the message and the two
 * buttons. Picture and message start empty, and the component gets references to both.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>The shop's confirmation dialog: a dimmed screen, the message and the OK and Cancel buttons.</summary>
public static class ShopDialogTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = r.CreateDetached("StrikerShopDialog");
        go.Layer = 5;
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>().Color = new Color(0.08f, 0.04f, 0.02f, 0.6f);
        // Added before the children because its fields take the picture and label, and both
        // buttons call its methods.
        var dialog = go.AddComponent<StrikerShopDialog>();

        var panel = SceneKit.Element(r, "Panel", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, 800), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        // The striker in question, above the question.
        var picture = SceneKit.Element(r, "Striker", panel.Transform, new Vector2(0.5f, 1f), new Vector2(210, 210), new Vector2(0, -60));
        var image = SceneKit.Picture(r, picture, null);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        dialog.StrikerImage = image;
        var msg = SceneKit.Element(r, "Message", panel.Transform, new Vector2(0.5f, 1f), new Vector2(740, 260), new Vector2(0, -280));
        dialog.shopTextLabel = SceneKit.Label<RichText>(r, msg, "", 62, SceneKit.Ink, bold: true);

        // The offsets -185 and 185 set the 330-wide buttons 370 apart, leaving a gap of 40.
        SceneKit.Button(r, "OkButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(-185, 125), "ok", "green", dialog.Ok, 64);
        SceneKit.Button(r, "CancelButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(185, 125), "cancel", "grey", dialog.Cancel, 64);
        return go;
    }
}
