/*
 * Carries a star rating from the first tap to the closing of the dialog. The opener hands over the
 * labels and a callback through SetButtonText, Star records the rating and unlocks the buttons,
 * and Submit, Feedback or Background ends the dialog through CloseDialog. Once the closed flag is
 * set, those three do nothing. SetButtonText has to run before the first star tap, because it
 * looks up the button labels that EnableButtons recolours a single time.
 */
using Carrom.Engine;

namespace QorvinPlugin.Ui.Dialogs;

/// <summary>
/// The star-rating dialog. The buttons stay disabled until a star is tapped; submit with four or
/// more stars opens the store page, with fewer it just closes; feedback opens the feedback form.
/// </summary>
public sealed class RateUs : Component, IModalDialog
{
    public Image[] stars = Array.Empty<Image>();
    public Sprite? hollowStar;
    public Sprite? ratedStar;
    public Button? feedback;
    public Button? submit;
    public TextGraphic? title;
    public TextGraphic? tapText;
    public Color enabledColor = new(0.1137255f, 0.5176471f, 0.3254902f, 1f);
    public bool alreadyEnabled;
    public int starsGiven;
    public TextGraphic? feedbackText;
    public TextGraphic? submitText;
    public Action<bool>? handler;

    internal PluginManager? plugin;
    bool closed;

    /// <summary>The lowest rating that opens the store page.</summary>
    public const int StoreRating = 4;

    public void SetButtonText(string title, string tapText, string feedbackText, string submitText, Action<bool>? handler)
    {
        this.handler = handler;
        // Inactive children are searched too, so a hidden label still gets its text; a missing
        // button or label leaves the field null and is skipped.
        this.feedbackText = feedback?.GameObject.GetComponentInChildren<TextGraphic>(includeInactive: true);
        if (this.feedbackText != null) this.feedbackText.Text = feedbackText;
        this.submitText = submit?.GameObject.GetComponentInChildren<TextGraphic>(includeInactive: true);
        if (this.submitText != null) this.submitText.Text = submitText;
        if (this.title != null) this.title.Text = title;
        if (this.tapText != null) this.tapText.Text = tapText;
    }

    public void Star(int index)
    {
        if (stars.Length == 0 || index < 0 || index >= stars.Length) return;
        EnableButtons();
        starsGiven = index + 1;
        // Every star is redrawn, so a later tap can also lower the rating: index 2 gives
        // starsGiven 3, with stars 0 to 2 rated and the rest hollow.
        for (int i = 0; i < stars.Length; i++) stars[i].Sprite = i <= index ? ratedStar : hollowStar;
    }

    void EnableButtons()
    {
        if (alreadyEnabled) return;
        if (feedback != null) feedback.Interactable = true;
        if (feedbackText != null) feedbackText.Color = enabledColor;
        if (submit != null) submit.Interactable = true;
        if (submitText != null) submitText.Color = enabledColor;
        alreadyEnabled = true;
    }

    public void Submit()
    {
        if (closed) return;
        Runtime.Log.Info("submit called starsGiven = " + starsGiven.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Index 3 gives 4 and goes to Rate; 3 or less, including the initial 0, reports false.
        if (starsGiven < StoreRating) handler?.Invoke(false);
        else Rate();
        CloseDialog();
    }

    void Rate()
    {
        Runtime.OpenUrl(PluginState.Of(Runtime).Config.APP_STORE_URL);
        handler?.Invoke(true);
    }

    public void Feedback()
    {
        if (closed) return;
        Runtime.Log.Info("feedback called");
        // Without a connection the player is told so, as from the title's More menu.
        (plugin ?? PluginState.Of(Runtime).Manager)?.ui.ShowFeedbackDialogOrOfflineNote();
        handler?.Invoke(false);
        CloseDialog();
    }

    /// <summary>
    /// Leaves without calling the handler, whereas a low rating and Feedback both report false.
    /// </summary>
    public void Background()
    {
        if (closed) return;
        Runtime.Log.Info("background called");
        CloseDialog();
    }

    void CloseDialog()
    {
        closed = true;
        Runtime.Destroy(GameObject);
    }

    protected override void Update()
    {
        // Escape is ignored while a NativeDialog exists, so a press meant for that one does not
        // close this dialog too.
        if (!closed && Runtime.Input.GetKeyDown(Key.Escape) && Runtime.FindFirst<NativeDialog>() == null) Background();
    }
}
