using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Menus;

/// <summary>
/// The title screen's "More" panel: rate the game (the star rating), send feedback (the form, or
/// a note that it needs a connection), and more games (behind the parental gate, then the
/// address of the setting moreGamesUrl in the browser). Each choice closes the panel first.
/// </summary>
public sealed class MoreMenu : Component
{
    public const string MoreGamesSetting = "moreGamesUrl";
    public const string DefaultMoreGamesUrl = "https://www.carrom-puzzle.example/games";

    /// <summary>The modal panel (scene data); hidden until the More button is pressed.</summary>
    public GameObject? panel;

    /// <summary>The title's "More" button, whose label is shown in the player's language too.</summary>
    public Button? moreButton;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The button and the panel's texts (scene data, in English) in the player's language.</summary>
    protected override void Start()
    {
        if (Plugin?.localization is not { } texts) return;
        Localise(moreButton?.GameObject, "Label", texts.GetText("more_title", "More"));
        Localise(panel, "Panel/Title", texts.GetText("more_title", "More"));
        Localise(panel, "Panel/RateUsButton/Label", texts.GetText("more_rate_us", "Rate us"));
        Localise(panel, "Panel/FeedbackButton/Label", texts.GetText("more_feedback", "Feedback"));
        Localise(panel, "Panel/MoreGamesButton/Label", texts.GetText("more_games", "More games"));
    }

    static void Localise(GameObject? root, string path, string text)
    {
        if (root?.Transform.Find(path)?.GameObject.GetComponent<TextGraphic>() is { } t) t.Text = text;
    }

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);

    PluginManager? Plugin => PluginState.Of(Runtime).Manager;

    public void RateUs()
    {
        Close();
        Plugin?.ui.ShowRateUsWithFeedback(null);
    }

    public void Feedback()
    {
        Close();
        Plugin?.ui.ShowFeedbackDialogOrOfflineNote();
    }

    public void MoreGames()
    {
        Close();
        // The numbers come from the plugin's random source (seeded by the setting "randomSeed" for a replayed script).
        string url = Runtime.Settings.Get(MoreGamesSetting, DefaultMoreGamesUrl);
        Plugin?.ui.showParentalDialog(pass =>
        {
            if (pass) Runtime.OpenUrl(url);
        });
    }
}
