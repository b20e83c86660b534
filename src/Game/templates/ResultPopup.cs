/*
 * Builds the result popup as a child of the coin and connects it both ways: the word's text and
 * the star images are stored in the Coin component, and the buttons call that component's methods.
 * The word starts empty and the full stars transparent, so the result shows only once other code
 * fills them in.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>The result popup under the coin: a dimmed screen, a panel with the word, three stars and the replay, next and levels buttons.</summary>
public static class ResultPopup
{
    public static void Build(Runtime r, GameObject coinObject, Coin coin)
    {
        // As a child of the coin's object, the popup belongs to the same template and goes
        // wherever the coin goes.
        var popup = r.Create("PopUp", coinObject.Transform);
        SceneKit.Sound(r, popup, "star1");
        var canvasObj = r.Create("PopUpCanvas", popup.Transform);
        canvasObj.Layer = 5;
        canvasObj.AddComponent<Canvas>().SortOrder = 60;
        canvasObj.AddComponent<RectTransform>();

        var dim = SceneKit.Stretch(r, "Dim", canvasObj.Transform);
        dim.AddComponent<Image>().Color = new Color(0.08f, 0.04f, 0.02f, 0.6f);

        var panel = SceneKit.Element(r, "Panel", canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 980), new Vector2(0, 40));
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);

        var word = SceneKit.Element(r, "Word", panel.Transform, new Vector2(0.5f, 1f), new Vector2(800, 200), new Vector2(0, -170));
        var wordText = SceneKit.Label<Text>(r, word, "", 130, SceneKit.Ink, bold: true);
        coin.appreciationtext = wordText;

        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets run -240, 0, 240 from left to right, and the middle star sits 40 units
            // higher than its neighbours.
            float x = (i - 1) * 240f;
            float y = i == 1 ? 40f : 0f;
            var back = SceneKit.Element(r, "StarSlot" + (i + 1), panel.Transform, new Vector2(0.5f, 0.58f), new Vector2(210, 210), new Vector2(x, y));
            SceneKit.Picture(r, back, "Sprites/star_empty");
            var star = SceneKit.Element(r, "Star" + (i + 1), back.Transform, new Vector2(0.5f, 0.5f), new Vector2(210, 210), Vector2.Zero);
            // The full star lies exactly over its empty slot with alpha 0; raising the alpha
            // reveals it without moving anything.
            stars[i] = SceneKit.Picture(r, star, "Sprites/star_full", new Color(1, 1, 1, 0f));
        }
        // Index 0 is the left star and index 2 the right one.
        coin.starimages = stars;

        // The two upper buttons are 380 wide with centres 400 apart, which leaves a gap of 20
        // between them.
        SceneKit.Button(r, "ReplayButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(380, 150), new Vector2(-200, 330), "Replay", "orange",
            coin.PlayAgain, 60);
        SceneKit.Button(r, "NextButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(380, 150), new Vector2(200, 330), "Next", "green",
            coin.NextLevel, 60);
        SceneKit.Button(r, "LevelsButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(560, 130), new Vector2(0, 150), "Levels", "blue",
            () => coin.LoadScene(LevelSelectScene.Index), 54);
    }
}
