/*
 * Builds the result popup as a child of the coin and connects the two. The coin receives the word
 * and the three filled stars in its fields, and its methods serve as the handlers of the buttons.
 * CoinTemplate calls this after adding the Coin component, and skips it when results are unseen;
 * the coin then gets neither the word nor the stars from here, so code using those fields must
 * allow for that.
 */
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Templates;

/// <summary>The result popup under the coin: a dimmed screen, a panel with the word, three stars and the replay, next and levels buttons.</summary>
public static class ResultPopup
{
    public static void Build(Runtime r, GameObject coinObject, Coin coin)
    {
        var popup = r.Create("PopUp", coinObject.Transform);
        SceneKit.Sound(r, popup, "star1");
        var canvasObj = r.Create("PopUpCanvas", popup.Transform);
        canvasObj.Layer = 5;
        var popupCanvas = canvasObj.AddComponent<Canvas>();
        // Below the plugin dialogs' 900, so a dialog opened over a result stays on top.
        popupCanvas.SortOrder = 60;
        popupCanvas.ReferenceResolution = Canvas.DialogReference;
        canvasObj.AddComponent<RectTransform>();

        var dim = SceneKit.Stretch(r, "Dim", canvasObj.Transform);
        dim.AddComponent<Image>().Color = new Color(0.08f, 0.04f, 0.02f, 0.6f);

        var panel = SceneKit.Element(r, "Panel", canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 1000), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, panel, "Sprites/popup_panel", Color.White, new Vector4(84, 84, 84, 84));

        var ribbon = SceneKit.Element(r, "Ribbon", panel.Transform, new Vector2(0.5f, 1f), new Vector2(820, 205), new Vector2(0, -10), new Vector2(0.5f, 0.5f));
        SceneKit.Picture(r, ribbon, "Sprites/ribbon", Color.White, new Vector4(140, 0, 140, 0));
        var word = SceneKit.Element(r, "Word", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(700, 180), new Vector2(0, 14), new Vector2(0.5f, 0.5f));
        var wordText = SceneKit.Label<Text>(r, word, "", 104, Color.White, bold: true);
        wordText.Shadow = Color.Rgb(110, 26, 16);
        coin.appreciationtext = wordText;

        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Slots are 240 apart with the middle one raised by 40: (-240, 0), (0, 40) and (240,
            // 0). At 220 wide they leave gaps of 20.
            float x = (i - 1) * 240f;
            float y = i == 1 ? 40f : 0f;
            var back = SceneKit.Element(r, "StarSlot" + (i + 1), panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(220, 220), new Vector2(x, y), new Vector2(0.5f, 0.5f));
            SceneKit.Picture(r, back, "Sprites/star_empty");
            var star = SceneKit.Element(r, "Star" + (i + 1), back.Transform, new Vector2(0.5f, 0.5f), new Vector2(220, 220), Vector2.Zero);
            // The filled star lies exactly over its empty slot with alpha 0, so the slot shows
            // through until the alpha is raised. The array holds these filled stars, not the
            // slots.
            stars[i] = SceneKit.Picture(r, star, "Sprites/star_full", new Color(1, 1, 1, 0f));
        }
        coin.starimages = stars;

        // On a daily puzzle: the day's best and the streak, under the stars.
        var daily = SceneKit.Element(r, "DailyLine", panel.Transform, new Vector2(0.5f, 0f), new Vector2(820, 80), new Vector2(0, 420), new Vector2(0.5f, 0.5f));
        SceneKit.Label<Text>(r, daily, "", 48, SceneKit.Ink, bold: true);
        daily.AddComponent<DailyResultLine>();
        // Off by default, so an ordinary level's result has no such line.
        daily.SetActive(false);

        SceneKit.Button(r, "ReplayButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(370, 150), new Vector2(-195, 300), "result_replay", "orange",
            coin.PlayAgain, 60);
        SceneKit.Button(r, "NextButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(370, 150), new Vector2(195, 300), "result_next", "green",
            coin.NextLevel, 60);
        // LoadScene takes an argument, so it is wrapped in a lambda, while the other two buttons
        // pass the coin's methods directly.
        SceneKit.Button(r, "LevelsButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(560, 130), new Vector2(0, 130), "result_levels", "blue",
            () => coin.LoadScene(LevelSelectScene.Index), 54);
    }
}
