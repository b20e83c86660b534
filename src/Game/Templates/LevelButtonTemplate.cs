/*
 * Builds a level button as a detached object: picture and button on the root, the number as a
 * rich-text child and a row of three star images. The LevelButtonScript on the root receives both
 * star sprites and the image array, so it can swap sprites without searching the children.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>A level button: the level number and three stars.</summary>
public static class LevelButtonTemplate
{
    public static GameObject Build(Runtime r)
    {
        var go = r.CreateDetached("LevelButton");
        go.Layer = 5;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(180, 210);
        SceneKit.Picture(r, go, "Sprites/level_button", Color.White, new Vector4(52, 64, 52, 52));
        go.AddComponent<Button>();
        var script = go.AddComponent<LevelButtonScript>();

        var number = SceneKit.Element(r, "Number", go.Transform, new Vector2(0.5f, 0.7f), new Vector2(170, 100), Vector2.Zero);
        SceneKit.Label<RichText>(r, number, "0", 76, SceneKit.Ink, bold: true);

        script.selectedStar = r.Resources.LoadSprite("Sprites/star_full");
        script.unSelectedStar = r.Resources.LoadSprite("Sprites/star_empty");
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The offsets come out as (-50, 0), (0, 5) and (50, 0): the middle star sits 5 higher,
            // and at 52 wide neighbours overlap by 2.
            var s = SceneKit.Element(r, "Star" + (i + 1), go.Transform, new Vector2(0.5f, 0.24f), new Vector2(52, 52), new Vector2((i - 1) * 50, i == 1 ? 5 : 0));
            stars[i] = s.AddComponent<Image>();
            stars[i].RaycastTarget = false;
            stars[i].Sprite = script.unSelectedStar;
        }
        script.starImages = stars;
        return go;
    }
}
