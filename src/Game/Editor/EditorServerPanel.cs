using System.Globalization;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game.Core;
using Carrom.Game.Play;

namespace Carrom.Game.Editor;

/// <summary>The load panel buttons: Upload (the whole store, once the validator passes it), Load (after a question over stored levels), Delete of the typed name (after a question), Versions and Restore version.</summary>
public sealed class EditorServerPanel
{
    readonly LevelCreate lc;

    internal EditorServerPanel(LevelCreate lc) => this.lc = lc;

    /// <summary>
    /// Uploads the level store, as the JSON writer writes it, under the upload name. When the stored
    /// level under edit has no current three-star proof, Solve runs first (its proof is kept beside
    /// the level), and the upload goes on once it answers.
    /// </summary>
    public void UploadJson() => UploadJson(solveFirst: true);

    void UploadJson(bool solveFirst)
    {
        if (!lc.JSONParse())
        {
            // The text is kept as it is; sending it would spread a store nobody can read.
            lc.SetStatus(lc.Say("editor_st_store_unreadable_upload"));
            return;
        }
        var store = lc.StoredLevels;
        if (store == null)
        {
            // Nothing is sent; the field stays shown so the designer can save a level and try again.
            lc.Runtime.Log.Info("Nothing to upload: the level store is empty");
            lc.SetStatus(lc.Say("editor_st_nothing_upload"));
            return;
        }
        if (EditorLevelStore.StoreProblem(store.ToCompactString()) is { } problem)
        {
            lc.SetStatus(lc.Say("editor_st_not_uploaded", problem));
            return;
        }
        if (solveFirst && lc.sLevelNo > 0 && store.ContainsKey(LevelDocument.LevelKey(lc.sLevelNo)) && lc.CurrentProof == null
            // Once Solve answers the upload goes on, unless the designer closed the upload panel meanwhile.
            && !lc.Solving && lc.SolveState.Start(() => { if (lc.uploaded) UploadJson(solveFirst: false); }))
            return;
        // Prove before publishing: levels without a current three-star proof (Solve finds and keeps one) are uploaded only after a question.
        var sidecar = lc.Sidecar;
        int unproven = store.Count(m => m.Value is not JsonObject level || sidecar.ProofFor(m.Key, level.ToCompactString()) == null);
        if (unproven == 0)
        {
            lc.Server.Run(() => lc.Server.UploadJson(store, lc.uri));
            return;
        }
        lc.Question.Ask(lc.Say("editor_q_upload_unproven", unproven, store.Count), "editor_upload",
            () => lc.Server.Run(() => lc.Server.UploadJson(store, lc.uri)));
    }

    /// <summary>The load panel's Load: the named server file becomes the level store, after a question when it replaces stored levels.</summary>
    public void LoadJSONParse()
    {
        if (lc.Store.Text.Length == 0 || !lc.JSONParse())
        {
            lc.Server.Run(lc.Server.LoadSavedJSON);
            return;
        }
        int count = lc.StoredLevels?.Count ?? 0;
        string name = lc.jsonName;
        lc.Question.Ask(lc.Say("editor_q_load", name, lc.Count("stored_level", count)), "editor_load",
            () => lc.Server.Run(lc.Server.LoadSavedJSON));
    }

    /// <summary>The load panel's Delete: deletes the file named in the server-file field, after a question.</summary>
    public void DeleteFile()
    {
        string name = EditorServer.SplitVersion(lc.jsonName.Trim()).Name;
        if (name.Length == 0) { lc.SetStatus(lc.Say("editor_st_type_delete_name")); return; }
        lc.Question.Ask(lc.Say("editor_q_delete", name), "editor_delete",
            () => lc.Server.Run(() => lc.Server.DeleteFile(lc.delUri, name)));
    }

    /// <summary>The load panel's Versions: lists the versions of the file named in the server-file field.</summary>
    public void ListVersions()
    {
        string name = EditorServer.SplitVersion(lc.jsonName.Trim()).Name;
        lc.Server.Run(() => lc.Server.ListVersions(name));
    }

    /// <summary>The load panel's Restore version: "name@K" becomes the newest version of name again.</summary>
    public void RestoreVersion()
    {
        var (name, version) = EditorServer.SplitVersion(lc.jsonName.Trim());
        if (version is not { } v) { lc.SetStatus(lc.Say("editor_st_type_version")); return; }
        lc.Server.Run(() => lc.Server.RestoreVersion(name, v));
    }

    internal void ShowVersions(IReadOnlyList<string> lines)
    {
        NamesRow?.SetActive(false);
        if (lc.VersionsText != null) lc.VersionsText.Text = string.Join("\n", lines.TakeLast(6));
    }

    /// <summary>The row of name buttons on the load panel, where the versions text shows otherwise (scene data).</summary>
    internal GameObject? NamesRow;

    /// <summary>The row's buttons and their labels, one name each (scene data).</summary>
    internal readonly List<(GameObject Button, TextGraphic Label)> NameSlots = new();

    IReadOnlyList<string> names = [];
    int namesFrom;

    /// <summary>The load panel's Names: fetches the names on the server; pressed again while they show, the next ones.</summary>
    public void ListNames() => lc.Server.Run(lc.Server.ListNames);

    /// <summary>Shows a row of the names (the next row when the same names are shown again); a click on one puts it in the server-file field.</summary>
    internal void ShowNames(IReadOnlyList<string> fetched)
    {
        if (fetched.Count == 0)
        {
            NamesRow?.SetActive(false);
            names = [];
            lc.SetStatus(lc.Say("editor_st_no_names"));
            return;
        }
        bool again = NamesRow is { ActiveSelf: true } && names.SequenceEqual(fetched);
        int row = Math.Max(1, NameSlots.Count);
        namesFrom = again && namesFrom + row < fetched.Count ? namesFrom + row : 0;
        names = fetched;
        if (lc.VersionsText != null) lc.VersionsText.Text = "";
        NamesRow?.SetActive(true);
        for (int i = 0; i < NameSlots.Count; i++)
        {
            int k = namesFrom + i;
            NameSlots[i].Button.SetActive(k < names.Count);
            if (k < names.Count) NameSlots[i].Label.Text = names[k];
        }
        lc.SetStatus(lc.Say("editor_st_names", namesFrom + 1, Math.Min(names.Count, namesFrom + row), names.Count));
    }

    /// <summary>A click on the name in slot <paramref name="slot"/>: it becomes the server file to load, list or delete.</summary>
    internal void PickName(int slot)
    {
        int k = namesFrom + slot;
        if (k >= names.Count) return;
        lc.jsonName = names[k];
        lc.SetStatus(lc.Say("editor_st_name_chosen", names[k]));
    }
}
