using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;
using Carrom.Game.Play;

namespace Carrom.Game.Editor;

/// <summary>The actions that replace the whole level store (Clear, Restore, Open game levels): each asks first when levels would go, keeps the replaced store for "Restore" and goes on the undo history.</summary>
public sealed class EditorStoreActions
{
    readonly LevelCreate lc;

    internal EditorStoreActions(LevelCreate lc) => this.lc = lc;

    /// <summary>
    /// Empties the level store after a question. A store that could not be read is first kept under
    /// "JSON_STRING_ASIDE"; a readable one is kept for "Restore" and Undo until the next save.
    /// </summary>
    public void ClearData()
    {
        if (lc.TestMode) lc.EndTestMode();
        if (lc.Store.Text.Length == 0)
        {
            lc.SetStatus(lc.Say("editor_st_store_empty_already"));
            return;
        }
        int count = lc.JSONParse() ? lc.StoredLevels?.Count ?? 0 : 0;
        string question = lc.StoreUnreadable ? lc.Say("editor_q_clear_unreadable") : lc.Say("editor_q_clear", lc.Count("stored_level", count));
        lc.Question.Ask(question, "editor_clear", () =>
        {
            lc.ReplaceStore(() => lc.Store.Clear());
            lc.SetLevelUnderEdit(0);
            lc.SetStatus(lc.Say("editor_st_store_empty_now"));
        });
    }

    /// <summary>
    /// Replaces the level store by <paramref name="replace"/> and its sidecar by <paramref name="sidecar"/>
    /// (the new levels' titles; a replaced store's titles and proofs are not the new levels'), keeping the
    /// old ones for "Restore" and putting the change on the undo history.
    /// </summary>
    internal void ReplaceStore(Action replace, string sidecar = "")
    {
        var before = lc.Arrangement.CurrentStore();
        if (!lc.StoreUnreadable && before.Text.Length > 0)
        {
            lc.Runtime.Prefs.SetString(PrefKeys.JSON_STRING_KEPT, before.Text);
            if (before.LevelNo is { } n) lc.Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO_KEPT, n);
            else lc.Runtime.Prefs.DeleteKey(PrefKeys.LEVEL_NO_KEPT);
            lc.Runtime.Prefs.SetString(PrefKeys.JSON_STRING_SIDECAR_KEPT, before.Sidecar);
        }
        replace();
        lc.Sidecar.Replace(sidecar);
        lc.JSONParse();
        lc.Arrangement.RecordStoreChange(before);
        lc.UpdateButtons();
    }

    /// <summary>Whether a replaced store is kept for "Restore".</summary>
    public bool CanRestoreStore => lc.Runtime.Prefs.HasKey(PrefKeys.JSON_STRING_KEPT);

    /// <summary>The "Restore" button: the store that Clear, a server load or Open game levels replaced comes back (on the undo history too).</summary>
    public void RestoreStore()
    {
        if (!lc.CanRestoreStore) { lc.SetStatus(lc.Say("editor_st_no_kept_store")); return; }
        string kept = lc.Runtime.Prefs.GetString(PrefKeys.JSON_STRING_KEPT);
        int? levelNo = lc.Runtime.Prefs.HasKey(PrefKeys.LEVEL_NO_KEPT) ? lc.Runtime.Prefs.GetInt(PrefKeys.LEVEL_NO_KEPT) : null;
        string keptSidecar = lc.Runtime.Prefs.GetString(PrefKeys.JSON_STRING_SIDECAR_KEPT);
        var before = lc.Arrangement.CurrentStore();
        lc.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, kept);
        lc.Sidecar.Replace(keptSidecar);
        if (levelNo is { } n) lc.Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO, n);
        lc.DropKeptStore();
        lc.JSONParse();
        lc.Arrangement.RecordStoreChange(before);
        lc.SetLevelUnderEdit(0);
        lc.SetStatus(lc.Say("editor_st_store_back", lc.Count("level", lc.StoredLevels?.Count ?? 0)));
    }

    internal void DropKeptStore()
    {
        lc.Runtime.Prefs.DeleteKey(PrefKeys.JSON_STRING_KEPT);
        lc.Runtime.Prefs.DeleteKey(PrefKeys.LEVEL_NO_KEPT);
        lc.Runtime.Prefs.DeleteKey(PrefKeys.JSON_STRING_SIDECAR_KEPT);
        lc.UpdateButtons();
    }

    /// <summary>
    /// "Open game levels": the shipped catalogue becomes the level store, with the shipped levels'
    /// notes as their titles, so a designer can start from a shipped level (at once into an empty
    /// store; over stored levels after a question).
    /// </summary>
    public void OpenCatalogue()
    {
        if (lc.TestMode) lc.EndTestMode();
        string? text = lc.Runtime.Resources.LoadText(HomeSceneScript.CatalogueResource)?.Text;
        JsonObject? catalogue = null;
        try { catalogue = text == null ? null : LevelStore.Parse(text); }
        catch (InvalidCastException) { }
        if (text == null || catalogue == null)
        {
            lc.SetStatus(lc.Say("editor_st_catalogue_unreadable"));
            return;
        }
        void Open()
        {
            lc.ReplaceStore(() =>
            {
                lc.Runtime.Prefs.SetString(PrefKeys.JSON_STRING, text);
                lc.Runtime.Prefs.SetInt(PrefKeys.LEVEL_NO, catalogue.Count + 1);
            }, LevelSidecar.WithTitles(LevelNotes.Titles(catalogue, LevelNotes.Shipped(lc.Runtime))));
            lc.SetLevelUnderEdit(0);
            lc.SetStatus(lc.Say("editor_st_catalogue_opened", catalogue.Count));
        }
        if (lc.Store.Text.Length == 0) Open();
        else lc.Question.Ask(lc.Say("editor_q_open_catalogue", catalogue.Count), "editor_open", Open);
    }
}
