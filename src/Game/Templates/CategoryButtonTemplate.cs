/*
 * Builds a level-category card as a detached object and returns it to the caller. The root holds
 * the picture, the button, the click sound and the LevelsCategoryButton whose GoToLevelSelectScene
 * a click runs, so that component has to exist before the listener is added. The number, the range
 * of levels and the lock overlay are children anchored at fractions of the card.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>A level-category card: its number (plain text) and its range of levels (rich text).</summary>
public static class CategoryButtonTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = r.CreateDetached("CategoryButton");
        go.Layer = 5;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 500);
        SceneKit.Picture(r, go, "Sprites/button_blue", Color.White, SceneKit.ButtonBorder);
        var button = go.AddComponent<Button>();
        var category = go.AddComponent<LevelsCategoryButton>();
        button.OnClick.AddListener(category.GoToLevelSelectScene);
        SceneKit.Sound(r, go, "button");

        var number = SceneKit.Element(r, "Number", go.Transform, new Vector2(0.5f, 0.62f), new Vector2(300, 240), Vector2.Zero);
        SceneKit.Label<Text>(r, number, "1", 200, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;
        var label = SceneKit.Element(r, "Label", go.Transform, new Vector2(0.5f, 0.22f), new Vector2(360, 110), Vector2.Zero);
        SceneKit.Label<RichText>(r, label, "1 - 30", 64, SceneKit.Cream, bold: true).Shadow = SceneKit.Shadow;

        // Shown on a category that cannot be played yet.
        var locked = SceneKit.Element(r, "Lock", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 500), Vector2.Zero);
        var icon = SceneKit.Element(r, "Icon", locked.Transform, new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-20, -20), new Vector2(1f, 1f));
        // The picture ignores raycasts, as the words below do, so a tap on either still goes to
        // the card's button.
        SceneKit.Picture(r, icon, "Sprites/icon_lock").RaycastTarget = false;
        var soon = SceneKit.Element(r, "ComingSoon", locked.Transform, new Vector2(0.5f, 0f), new Vector2(380, 70), new Vector2(0, -10), new Vector2(0.5f, 1f));
        SceneKit.Label<Text>(r, soon, "menu_coming_soon", 52, SceneKit.Ink, bold: true).RaycastTarget = false;
        // Icon and words hang under one parent, so switching this object shows or hides both
        // together; a new card starts without the lock.
        locked.SetActive(false);
        return go;
    }
}
