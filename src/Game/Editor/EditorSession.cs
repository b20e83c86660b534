using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;
using Carrom.Game.Play;

namespace Carrom.Game.Editor;

/// <summary>The editor session around the arrangement: its start (the restore offer for an autosave left behind), the restore itself, the test button and Test again, and leaving for the title (asking first when there are unsaved changes).</summary>
public sealed class EditorSession
{
    readonly LevelCreate lc;

    internal EditorSession(LevelCreate lc) => this.lc = lc;

    internal void StartDesigner()
    {
        var state = EditorState.Of(lc.Runtime);
        if (lc.statusText != null)
            lc.statusText.Text = state.status.Length > 0 ? state.status : GameTexts.Get(lc.Runtime, "editor_status_idle");
        state.status = "";
        lc.RestorePanel?.SetActive(false);
        if (lc.Autosave.Read() is { } saved)
        {
            lc.RestorePanel?.SetActive(true);
            lc.SetStatus(saved.Level > 0 ? lc.Say("editor_st_left_behind_level", saved.Level) : lc.Say("editor_st_left_behind"));
        }
        lc.UpdateButtons();
    }

    /// <summary>The restore offer's "Restore": the level left behind comes back.</summary>
    public void RestoreAutosave()
    {
        lc.RestorePanel?.SetActive(false);
        if (lc.Autosave.Read() is not { } saved) { lc.SetStatus(lc.Say("editor_st_nothing_restore")); return; }
        lc.sLevelNo = saved.Level;
        if (lc.LevelObject != null && saved.Level > 0) lc.LevelObject.GameObject.Name = LevelDocument.LevelKey(saved.Level);
        if (saved.Level > 0)
        {
            lc.navigateCounter = saved.Level;
            lc.levelNo = saved.Level.ToString(CultureInfo.InvariantCulture);
            lc.SetLevelText(saved.Level);
        }
        lc.Arrangement.Apply(saved.Entries, restoreFixed: true);
        lc.LevelTitle?.SetText(saved.Title);
        lc.MarkChanged();
        lc.SetStatus(saved.Level > 0 ? lc.Say("editor_st_restored_level", saved.Level) : lc.Say("editor_st_restored"));
    }

    /// <summary>The test button: into test mode, or back to arranging.</summary>
    public void ToggleTest()
    {
        if (lc.TestMode) lc.EndTestMode();
        else lc.EnterTestMode();
        lc.Runtime.Find("TestAgainButton", includeInactive: true)?.SetActive(lc.TestMode);
    }

    /// <summary>"Test again": the whole arrangement back as placed (coin, striker, bars, broken blocks) and a fresh test.</summary>
    public void TestAgain()
    {
        if (lc.TestMode) lc.EndTestMode();
        lc.EnterTestMode();
        lc.Runtime.Find("TestAgainButton", includeInactive: true)?.SetActive(true);
    }

    /// <summary>Escape with nothing open: back to the title screen, after a question when there are unsaved changes.</summary>
    public void Leave()
    {
        if (!lc.Arrangement.Unsaved)
        {
            lc.Back();
            return;
        }
        lc.Question.Ask(lc.Say("editor_q_leave", lc.LevelUnderEditName), "editor_leave", lc.Back);
    }
}
