using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Scenes;

/// <summary>
/// The editor's two level server panels, both around the spot where the editor draws its
/// immediate-mode name fields (x = W / 2.5, y = H / 1.9 in screen pixels): the load panel
/// (server file name, Load, Delete, Upload…) that the Server button opens, and the upload panel
/// (upload name, Upload, Cancel).
/// </summary>
public static class EditorServerPanels
{
    // The fields' top edge is H / 1.9 from the top; the panels are centred on that line. The field is
    // 50 pixels tall whatever the screen: 50 canvas units at 1920x1080, 100 at 540x960, 150 at
    // 360x640. So every text of a panel lies above the line, and below it only the row of versions
    // or names (from 168 units down) and the buttons (from 230 units down).
    static readonly Vector2 FieldLine = new(0.5f, 1f - 1f / 1.9f);

    const int NamesPerRow = 4;

    public static void Build(Runtime r, Transform canvas, LevelCreate lc)
    {
        lc.LoadJsonPanel = BuildLoadPanel(r, canvas, lc);
        lc.UploadPanel = BuildUploadPanel(r, canvas, lc);
    }

    static GameObject BuildLoadPanel(Runtime r, Transform canvas, LevelCreate lc)
    {
        var panel = Panel(r, canvas, "LoadJsonPanel", "editor_server_title", "editor_server_file");
        void Close()
        {
            lc.CloseLoadJson();
            panel.SetActive(false);
        }
        // The note on versions lies between the field's label and the field.
        var note = SceneKit.Element(r, "DeleteNote", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, 44), new Vector2(0, 26));
        GameTexts.Show(SceneKit.Label<Text>(r, note, "", 26, SceneKit.Ink), "editor_version_note");
        var versions = SceneKit.Element(r, "VersionsText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, 56), new Vector2(0, -196));
        lc.VersionsText = SceneKit.Label<Text>(r, versions, "", 24, SceneKit.Ink);
        // The names on the server, a row at a time in the versions' place; a click takes one into the field.
        var names = SceneKit.Element(r, "ServerNames", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(860, 54), new Vector2(0, -196));
        var server = lc.ServerPanel;
        server.NamesRow = names;
        for (int i = 0; i < NamesPerRow; i++)
        {
            int slot = i;
            // Fixed places, 200 wide and 14 apart, so a short last row keeps its buttons' size.
            // The label is a single space at first: a name is shown as it stands, never taken for a text id.
            var b = SceneKit.Button(r, "ServerName" + i, names.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 54), new Vector2((i - 1.5f) * 214, 0), " ", "grey", () => server.PickName(slot), 24);
            server.NameSlots.Add((b.GameObject, b.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!));
        }
        names.SetActive(false);
        var tools = SceneKit.Element(r, "VersionButtons", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(820, 90), new Vector2(0, 170));
        tools.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        RowButton(r, tools, "ServerNamesButton", "editor_names", "blue", lc.ListNames);
        RowButton(r, tools, "VersionsButton", "editor_versions", "blue", lc.ListVersions);
        RowButton(r, tools, "RestoreVersionButton", "editor_restore_version", "blue", lc.RestoreVersion);
        var row = Row(r, panel.Transform);
        RowButton(r, row, "LoadButton", "editor_load", "green", lc.LoadJSONParse);
        RowButton(r, row, "DeleteFileButton", "editor_delete", "orange", lc.DeleteFile);
        RowButton(r, row, "OpenUploadButton", "editor_open_upload", "blue", () =>
        {
            Close();
            lc.FinalUpload();
        });
        // Publishing to the community levels: a panel of its own.
        var publish = EditorPublish.Build(r, canvas);
        RowButton(r, row, "PublishButton", "editor_publish", "green", () =>
        {
            Close();
            publish.Open();
        });
        SceneKit.IconButton(r, "CloseLoadJsonButton", panel.Transform, new Vector2(1f, 1f), new Vector2(70, 70), new Vector2(-50, -45), "icon_close", Close);
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildUploadPanel(Runtime r, Transform canvas, LevelCreate lc)
    {
        var panel = Panel(r, canvas, "UploadPanel", "editor_upload_title", "editor_upload_name");
        var row = Row(r, panel.Transform);
        RowButton(r, row, "UploadButton", "editor_upload", "green", lc.UploadJson);
        RowButton(r, row, "CancelUploadButton", "cancel", "grey", lc.CloseFinalUpload);
        SceneKit.IconButton(r, "CloseUploadButton", panel.Transform, new Vector2(1f, 1f), new Vector2(70, 70), new Vector2(-50, -45), "icon_close", lc.CloseFinalUpload);
        panel.SetActive(false);
        return panel;
    }

    static GameObject Panel(Runtime r, Transform canvas, string name, string title, string fieldLabel)
    {
        var panel = SceneKit.Element(r, name, canvas, FieldLine, new Vector2(900, 720), Vector2.Zero);
        SceneKit.Picture(r, panel, "Sprites/panel", Color.White, SceneKit.PanelBorder);
        var heading = SceneKit.Element(r, "Title", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(700, 70), new Vector2(0, 280));
        SceneKit.Label<Text>(r, heading, title, 40, SceneKit.Ink, bold: true);
        // The label sits above the field line (the load panel's note between them); the field itself is drawn by the editor.
        var label = SceneKit.Element(r, "FieldLabel", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(700, 52), new Vector2(0, 80));
        SceneKit.Label<Text>(r, label, fieldLabel, 32, SceneKit.Ink);
        return panel;
    }

    static GameObject Row(Runtime r, Transform panel)
    {
        var row = SceneKit.Element(r, "Buttons", panel, new Vector2(0.5f, 0.5f), new Vector2(820, 100), new Vector2(0, -280));
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        return row;
    }

    static void RowButton(Runtime r, GameObject row, string name, string label, string skin, Action onClick)
    {
        var b = SceneKit.Button(r, name, row.Transform, new Vector2(0.5f, 0.5f), new Vector2(240, 100), Vector2.Zero, label, skin, onClick, 36);
        var e = b.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = 240;
        e.PreferredHeight = 100;
        e.FlexibleWidth = 1;
        SceneKit.Sound(r, b.GameObject, "button", 0.6f);
        b.OnClick.AddListener(() => b.GetComponent<AudioSource>()?.Play());
    }
}
