using Carrom.Engine;
using Carrom.Game.Core;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's question before a destructive action: a panel naming what will be lost, a button
/// that goes ahead and one that cancels (Escape cancels too). Only one question is open at a time.
/// </summary>
public sealed class EditorQuestion
{
    readonly LevelCreate lc;
    Action? onYes;

    internal EditorQuestion(LevelCreate lc) => this.lc = lc;

    public bool Open => lc.QuestionPanel is { ActiveSelf: true };

    /// <summary>The question's text as shown.</summary>
    public string Text => lc.QuestionText?.Text ?? "";

    /// <summary>Asks <paramref name="message"/>; <paramref name="yes"/> (an id of the text table) labels the button that runs <paramref name="action"/>.</summary>
    public void Ask(string message, string yes, Action action)
    {
        onYes = action;
        if (lc.QuestionText != null) lc.QuestionText.Text = message;
        if (lc.QuestionYesLabel != null) GameTexts.Show(lc.QuestionYesLabel, yes);
        lc.QuestionPanel?.SetActive(true);
        lc.SetStatus(message);
        // Without a panel (a scene that has none) there is nobody to ask: nothing happens.
    }

    public void Yes()
    {
        var action = onYes;
        Close();
        action?.Invoke();
    }

    public void No()
    {
        if (!Open) return;
        Close();
        lc.SetStatus(lc.Say("editor_st_cancelled"));
    }

    void Close()
    {
        onYes = null;
        lc.QuestionPanel?.SetActive(false);
    }
}
