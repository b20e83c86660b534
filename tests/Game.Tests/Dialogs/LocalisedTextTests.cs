/*
 * Checks that texts built at run time follow the device language given to the host. Each test
 * starts a host in one language, opens panels and dialogs by clicks or plugin calls, and compares
 * the words found at fixed object paths. Only what the player sees is translated: the answers
 * given to the consent callback stay the same in each language tested. Long messages are compared
 * by their beginnings alone.
 */
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Tests;

/// <summary>The title's More panel, the no-connection note and the consent dialogs speak the player's language.</summary>
public class LocalisedTextTests
{
    /// <summary>
    /// Takes the first text found at or below the object, so a path can name a button and yield its
    /// label. The object must exist and be active, or the lookup fails.
    /// </summary>
    static string TextOf(DialogHost host, string path) =>
        host.Runtime.Find(path)!.GetComponentInChildren<TextGraphic>()!.Text;

    /// <summary>
    /// The test reads each array by position, so a new language needs all seven texts in this
    /// order. Some words may match the English ones, as Feedback does in German; the other columns
    /// still tell the languages apart.
    /// </summary>
    public static TheoryData<string, string[]> Languages => new()
    {
        // More, Rate us, Feedback, More games, the no-connection title and the start of its message, the strip's words.
        { "English", ["More", "Rate us", "Feedback", "More games", "No internet connection.", "Sending feedback needs", "MORE GAMES"] },
        { "French", ["Plus", "Notez-nous", "Votre avis", "Plus de jeux", "Pas de connexion Internet.", "L'envoi d'un avis", "PLUS DE JEUX"] },
        { "German", ["Mehr", "Bewerte uns", "Feedback", "Mehr Spiele", "Keine Internetverbindung.", "Zum Senden von Feedback", "MEHR SPIELE"] },
        { "Portuguese", ["Mais", "Avalie-nos", "Opinião", "Mais jogos", "Sem conexão com a internet.", "Para enviar sua opinião", "MAIS JOGOS"] },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_more_panel_and_the_no_connection_note_are_in_the_players_language(string language, string[] expected)
    {
        // The device is offline on purpose, so that the Feedback button later brings up the
        // connection note instead of the form.
        using var host = new DialogHost(reachable: false, language: language);
        // The strip's label is read next, so the promotion must have finished loading. It can do
        // so offline because its sample is read from files.
        host.SettlePromotion();
        Assert.Equal(expected[6], TextOf(host, "Canvas/Background/" + MoreAppsThumb.StripLabelName));
        Assert.Equal(expected[0], TextOf(host, "MoreButton"));
        host.Click("MoreButton");
        Assert.Equal(expected[0], TextOf(host, "MoreCanvas/MorePanel/Panel/Title"));
        Assert.Equal(expected[1], TextOf(host, "MoreCanvas/MorePanel/Panel/RateUsButton"));
        Assert.Equal(expected[2], TextOf(host, "MoreCanvas/MorePanel/Panel/FeedbackButton"));
        Assert.Equal(expected[3], TextOf(host, "MoreCanvas/MorePanel/Panel/MoreGamesButton"));

        host.Click("MoreCanvas/MorePanel/Panel/FeedbackButton");
        host.Step();
        Assert.Equal(expected[4], TextOf(host, "NativeDialog/Panel/Title"));
        // Column 5 holds only the start of the message, hence the prefix check.
        Assert.StartsWith(expected[5], TextOf(host, "NativeDialog/Panel/Message"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The status word granted is passed in by the caller and appears untranslated inside each
    /// sentence, as in the French "Votre consentement : granted."
    /// </summary>
    [Theory]
    [InlineData("English", "Your privacy", "Accept", "Decline", "Terms", "Your consent: granted.\nPlease read")]
    [InlineData("French", "Votre vie privée", "Accepter", "Refuser", "Conditions", "Votre consentement : granted.\nLisez")]
    [InlineData("Spanish", "Tu privacidad", "Aceptar", "Rechazar", "Términos", "Tu consentimiento: granted.\nLee")]
    public void Consent_dialogs_show_their_texts_in_the_players_language_and_answer_Accept_or_Decline(
        string language, string title, string accept, string decline, string terms, string updateStart)
    {
        using var host = new DialogHost(language: language);
        // Collects the answers of both dialogs, so the last check also shows that the first one
        // did not answer again.
        var heard = new List<string>();
        host.Plugin.ui.showConsentDialog("https://s.example/terms", "https://p.example/privacy", heard.Add);
        host.Step();
        Assert.Equal(title, TextOf(host, "NativeDialog/Panel/Title"));
        Assert.Equal(accept, TextOf(host, "NativeDialog/Panel/Accept"));
        Assert.Equal(decline, TextOf(host, "NativeDialog/Panel/Decline"));
        Assert.Equal(terms, TextOf(host, "NativeDialog/Panel/Terms"));
        host.Click("NativeDialog/Panel/Accept");
        // The callback gets the English word even when the button reads Accepter or Aceptar, so
        // calling code can compare it without knowing the language.
        Assert.Equal(["Accept"], heard);

        host.Plugin.ui.showConsentUpdateDialog("https://u.example/changes", "granted", heard.Add);
        host.Step();
        Assert.StartsWith(updateStart, TextOf(host, "NativeDialog/Panel/Message"), StringComparison.Ordinal);
        // Reading the changes opens the address but is no answer: the dialog stays open for the
        // Decline click that follows, and nothing is added to the list for it.
        host.Click("NativeDialog/Panel/Read");
        Assert.Equal(["https://u.example/changes"], host.Opener.Opened);
        host.Click("NativeDialog/Panel/Decline");
        Assert.Equal(["Accept", "Decline"], heard);
    }
}
