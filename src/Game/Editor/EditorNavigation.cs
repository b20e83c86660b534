/*
 * Loads a stored level into the editor, chosen by typed number or by stepping from
 * navigateCounter, the position both methods share through LevelCreate. Both parse the store again
 * before looking a level up, and report the outcome as a status. GoToNumber moves the position
 * only once the level is known to exist, while Step moves it first and then looks.
 */
using System.Globalization;
using Carrom.Game.Core;

namespace Carrom.Game.Editor;

/// <summary>Moving between the stored levels: Go to the number typed, and the back and forward buttons.</summary>
internal sealed class EditorNavigation(LevelCreate lc)
{
    /// <summary>Loads the stored level whose number is in the level-number field (Go).</summary>
    internal void GoToNumber()
    {
        int no = LevelCreate.ParseToNo(lc.levelNo);
        if (lc.Store.Text.Length == 0)
        {
            lc.SetStatus(lc.Say("editor_st_store_empty"));
            return;
        }
        if (!lc.JSONParse() || lc.StoredLevels == null)
        {
            lc.SetStatus(lc.Say("editor_st_store_unreadable_load"));
            return;
        }
        // The key decides, not the count: a store holding only levels 1 and 5 accepts 5 and
        // refuses 3.
        if (no < 1 || !lc.StoredLevels.ContainsKey(LevelDocument.LevelKey(no)))
        {
            lc.SetStatus(lc.Say("editor_st_no_stored_level", lc.levelNo.Trim(), lc.StoredLevels.Count));
            return;
        }
        if (lc.TestMode) lc.EndTestMode();
        // The next Step counts from this number.
        lc.navigateCounter = no;
        lc.SetLevelText(no);
        lc.sLevelNo = no;
        lc.InstantiateLevel(no);
        lc.SetStatus(lc.Say("editor_st_loaded_level", no));
    }

    /// <summary>"forward" or "backward": loads the next or previous stored level.</summary>
    internal void Step(string str)
    {
        if (!lc.JSONParse() || lc.StoredLevels == null || lc.StoredLevels.Count == 0)
        {
            lc.SetStatus(lc.Say(lc.StoreUnreadable ? "editor_st_store_unreadable_load" : "editor_st_store_empty"));
            return;
        }
        // With three levels, forward from 3 stays at 3 and loads it again.
        if (str == "forward") lc.navigateCounter = Math.Min(lc.navigateCounter + 1, lc.StoredLevels.Count);
        else if (str == "backward") lc.navigateCounter = Math.Max(lc.navigateCounter - 1, 1);
        else return;
        lc.sLevelNo = lc.navigateCounter;
        lc.levelNo = lc.sLevelNo.ToString(CultureInfo.InvariantCulture);
        lc.SetLevelText(lc.sLevelNo);
        if (lc.sLevelNo >= 1)
        {
            // Steps go through numbers, not stored keys: with levels 1, 3 and 4, forward from 1
            // reports 2 as missing, and the next press loads 3.
            if (lc.StoredLevels.ContainsKey(LevelDocument.LevelKey(lc.sLevelNo)))
            {
                lc.InstantiateLevel(lc.sLevelNo);
                lc.SetStatus(lc.Say("editor_st_loaded_level", lc.sLevelNo));
            }
            else lc.SetStatus(lc.Say("editor_st_no_member", lc.sLevelNo, lc.StoredLevels.Count));
        }
    }
}
