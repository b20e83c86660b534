using System.Collections;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;

namespace Carrom.Game.Community;

/// <summary>
/// Plays a community level in the play scene, as a pack's level is played (<see cref="PackPlay"/>):
/// the shipped levels' score document and stars total stay as they are. Each judged shot is sent as
/// a result and the best stars are kept apart (<see cref="CommunityService.RecordStars"/>); after
/// the result popup a row of five buttons asks for a rating. Next and back go to the main menu with
/// the community list open.
/// </summary>
public static class CommunityPlay
{
    public const string RatingPanelName = "CommunityRatingPanel";

    /// <summary>Loads the play scene with the level (the value of a "LevelN" member).</summary>
    public static bool Start(Runtime runtime, long id, string title, JsonObject level)
    {
        if (PackPlay.FirstLevel(new JsonObject { ["Level1"] = level }.ToCompactString(), out string? problem) is not { } checkedLevel)
        {
            runtime.Log.Info("The community level " + id + " cannot be played: " + problem + ".");
            return false;
        }
        var state = GameState.Of(runtime);
        state.PackName = "community";
        state.PackLevel = checkedLevel;
        state.PackTitle = title;
        state.CommunityLevelId = id;
        runtime.LoadScene(PlayScene.Index);
        return true;
    }

    public static bool IsPlaying(Runtime runtime) => GameState.Of(runtime) is { CommunityLevelId: not null, PackLevel: not null };

    /// <summary>A shot was judged: keep the stars apart and tell the server (a failure is only logged).</summary>
    /// <param name="judge">The coin that judged it: the request's routine lives on it when the game has no home controller (which outlives the scene).</param>
    public static void Judged(Runtime runtime, int stars, Component judge)
    {
        if (GameState.Of(runtime).CommunityLevelId is not long id) return;
        var service = CommunityService.Of(runtime);
        service.RecordStars(id, stars);
        Owner(runtime, judge).StartRoutine(Send(runtime, address => service.Result(address, id, stars), "result"));
    }

    static Component Owner(Runtime runtime, Component fallback) => (Component?)GameState.Of(runtime).Home ?? fallback;

    /// <summary>The popup is up: ask for a rating below it.</summary>
    public static void AfterPopup(Runtime runtime)
    {
        if (GameState.Of(runtime).CommunityLevelId is not long id || runtime.Find(RatingPanelName) != null) return;
        // Above the result popup (60) and its dim, below dialogs; scaled as the popup is, so that it
        // sits below it or beside it (RatingPanel.Update) at every window size.
        var canvas = SceneKit.DialogCanvas(runtime, RatingPanelName, sortOrder: 65);
        var holder = canvas.AddComponent<RatingPanel>();
        var panel = SceneKit.Element(runtime, "Panel", canvas.Transform, new Vector2(0.5f, 0.5f), RatingPanel.Size, Vector2.Zero);
        holder.Panel = panel.GetComponent<RectTransform>();
        holder.Place();
        SceneKit.Picture(runtime, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var label = SceneKit.Element(runtime, "Prompt", panel.Transform, new Vector2(0.5f, 1f), new Vector2(RatingPanel.Size.X - 80, 70), new Vector2(0, -60));
        var prompt = SceneKit.Label<Text>(runtime, label, CommunityTexts.Get(runtime, "community_rate_prompt"), 44, SceneKit.Ink, bold: true);
        for (int rating = 1; rating <= 5; rating++)
        {
            int chosen = rating;
            SceneKit.Button(runtime, "RateButton" + rating, panel.Transform, new Vector2(0.5f, 0f), new Vector2(120, 120),
                new Vector2((rating - 3) * 140, 85), rating.ToString(System.Globalization.CultureInfo.InvariantCulture), "orange",
                () => Rate(runtime, id, chosen, holder, prompt), fontSize: 60);
        }
    }

    static void Rate(Runtime runtime, long id, int rating, RatingPanel panel, Text prompt)
    {
        var service = CommunityService.Of(runtime);
        prompt.Text = CommunityTexts.Get(runtime, "community_rate_thanks");
        foreach (var b in panel.GameObject.GetComponentsInChildren<Button>()) b.Interactable = false;
        Owner(runtime, panel).StartRoutine(Send(runtime, address => service.Rate(address, id, rating), "rating"));
        panel.StartRoutine(CloseLater(runtime, panel));
    }

    static IEnumerator CloseLater(Runtime runtime, RatingPanel panel)
    {
        yield return new WaitSeconds(1f);
        runtime.Destroy(panel.GameObject);
    }

    /// <summary>
    /// The rating row's own component (its routines end with it). It keeps the row clear of the
    /// result popup, whose canvas scales the same way: below it where the window is tall enough,
    /// else beside it on the right, level with its bottom edge (a landscape window).
    /// </summary>
    public sealed class RatingPanel : Component
    {
        /// <summary>The row's size beside the popup; below it, it is as wide as the popup.</summary>
        public static readonly Vector2 Size = new(760, 300);

        /// <summary>The result popup's panel in the dialog canvas: centred, 40 above the middle, 900 by 1000 (see <see cref="ResultPopup"/>).</summary>
        static readonly Vector2 PopupSize = new(900, 1000);
        const float PopupRaise = 40, Gap = 30, LowestBottom = 190;

        public RectTransform? Panel;

        protected override void Update() => Place();

        /// <summary>Places the row for the window as it is now (again every frame: the window may change).</summary>
        public void Place()
        {
            if (Panel == null || GetComponent<Canvas>() is not { } canvas) return;
            var room = canvas.Size;
            float popupBottom = room.Y / 2 + PopupRaise - PopupSize.Y / 2;
            bool beside = popupBottom < Size.Y + Gap && (room.X - PopupSize.X) / 2 >= Size.X + 2 * Gap;
            if (beside)
            {
                Panel.SizeDelta = Size;
                Panel.GameObject.Transform.LocalScale = Vector3.One;
                Panel.AnchoredPosition = new Vector2(PopupSize.X / 2 + Gap + Size.X / 2, PopupRaise - PopupSize.Y / 2 + Size.Y / 2);
                return;
            }
            // Below: its bottom edge 190 up from the window's, or lower where the popup comes down
            // further; smaller where even that leaves too little room (a window near 4:3), no less
            // than 0.6 of its size (at 1024 x 768 it is 0.8, its words 19 pixels tall).
            float scale = Math.Clamp((popupBottom - 2 * Gap / 3) / Size.Y, 0.6f, 1f);
            float bottom = Math.Max(Gap / 3, Math.Min(LowestBottom, popupBottom - Gap / 3 - Size.Y * scale));
            Panel.SizeDelta = new Vector2(PopupSize.X, Size.Y);
            Panel.GameObject.Transform.LocalScale = new Vector3(scale, scale, 1);
            Panel.AnchoredPosition = new Vector2(0, bottom + Size.Y * scale / 2 - room.Y / 2);
        }
    }

    static IEnumerator Send(Runtime runtime, Func<string, WebRequest> make, string what)
    {
        var address = CommunityService.Of(runtime).Locate();
        yield return address;
        if (address.BaseUrl is not { } baseUrl)
        {
            runtime.Log.Info("The community " + what + " was not sent: " + address.Error);
            yield break;
        }
        using var request = make(baseUrl);
        yield return request;
        if (request.Result != WebRequestResult.Success) runtime.Log.Info("The community " + what + " was not sent: " + CommunityService.Problem(request));
    }
}
