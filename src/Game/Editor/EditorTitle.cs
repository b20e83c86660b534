using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The title of the level under edit: the row under the status line with its field
/// ("LevelTitleField"), kept per level in the sidecar when the level is saved, brought back when
/// a stored level is loaded, and shown on "LevelNote" over the board as a test begins, as the
/// play scene shows a level's note (gone once the shot is on its way). A title edit is one step
/// of the editor's undo history; the title is content and shows as the designer typed it.
/// </summary>
public sealed class EditorTitle : Component
{
    public const string FieldName = "LevelTitleField";
    public const string NoteName = "LevelNote";

    /// <summary>As long as a published level's title may be.</summary>
    public const int MaxLength = EditorPublish.MaxTitle;

    public InputField? Field;
    public GameObject? Note;
    public TextGraphic? NoteText;

    LevelCreate? Editor => LevelCreate.Of(Runtime);

    long endedFrame = -1;

    /// <summary>The field's editing ended in this frame: the key that ended it (Enter, Escape) is the field's, not the editor's.</summary>
    public bool EditEndedThisFrame => endedFrame == Runtime.Time.FrameCount;

    /// <summary>The title as it stands in the field (trimmed).</summary>
    public string Text => (Field?.Text ?? "").Trim();

    /// <summary>Puts a title in the field (a load, a new level, an undo step): not itself a change.</summary>
    public void SetText(string title) => Field?.SetTextWithoutNotify(title);

    /// <summary>The field shows the title kept for stored level <paramref name="level"/> (none for a new level).</summary>
    public void ShowStored(int level)
    {
        if (Editor is not { } lc) return;
        SetText(level > 0 ? lc.Sidecar.TitleFor(LevelDocument.LevelKey(level)) : "");
    }

    /// <summary>The level under edit was saved as stored level <paramref name="level"/>: its title goes with it into the sidecar.</summary>
    public void Saved(int level)
    {
        if (level > 0 && Editor is { } lc) lc.Sidecar.SetTitle(LevelDocument.LevelKey(level), Text);
    }

    /// <summary>A test begins: the title shows on the note, as a level's note shows in play (nothing without a title).</summary>
    internal void TestBegins()
    {
        if (Note == null || NoteText == null) return;
        if (Text.Length > 0) LevelNotes.Show(Runtime, NoteText, Text);
        Note.SetActive(Text.Length > 0);
    }

    internal void TestEnds() => Note?.SetActive(false);

    protected override void LateUpdate()
    {
        // As in play, the note goes once the shot is on its way.
        if (Note is { ActiveSelf: true } && Striker_LevelCreator.Of(Runtime) is { ShotUnderWay: true }) Note.SetActive(false);
    }

    /// <summary>Builds the title row (placed by <see cref="EditorLayout"/>) and the test mode's note on the editor's canvas.</summary>
    public static EditorTitle Build(Runtime r, Transform canvas, EditorLayout layout)
    {
        var row = SceneKit.Element(r, "LevelTitleRow", canvas, new Vector2(0.5f, 1f), new Vector2(1000, EditorLayout.TitleHeight), Vector2.Zero);
        row.AddComponent<Image>().Color = EditorScene.Bar;
        var label = SceneKit.Element(r, "LevelTitleLabel", row.Transform, new Vector2(0f, 0.5f), new Vector2(250, 56), new Vector2(16, 0), new Vector2(0f, 0.5f));
        var labelText = SceneKit.Label<Text>(r, label, "publish_title_label", 30, SceneKit.Cream, bold: true, TextAnchor.MiddleLeft);
        labelText.RaycastTarget = false;

        var field = SceneKit.Element(r, FieldName, row.Transform, new Vector2(0f, 0.5f), new Vector2(100, 56), new Vector2(276, 0), new Vector2(0f, 0.5f));
        // The field takes the rest of the row, whatever its width.
        var frt = field.GetComponent<RectTransform>()!;
        frt.AnchorMin = new Vector2(0, 0);
        frt.AnchorMax = new Vector2(1, 1);
        frt.Pivot = new Vector2(0.5f, 0.5f);
        frt.SizeDelta = new Vector2(-276 - 12, -12);
        frt.AnchoredPosition = new Vector2((276 - 12) / 2f, 0);
        var input = SceneKit.TextField(r, field, MaxLength, 14, 28, 0.3f, placeholder: "editor_title_placeholder");

        // The note a test begins with, over the top of the board (as the play scene shows it under the level's number).
        var note = SceneKit.Element(r, NoteName, canvas, new Vector2(0.5f, 1f), new Vector2(900, 80), Vector2.Zero);
        var noteText = SceneKit.Label<Text>(r, note, "", 40, SceneKit.Cream, bold: true);
        noteText.Shadow = SceneKit.Shadow;
        noteText.RaycastTarget = false;
        note.SetActive(false);

        var title = row.AddComponent<EditorTitle>();
        // One undo step per edit of the field, when the editing ends (Enter, Escape, a click elsewhere).
        input.OnEndEdit.AddListener(_ =>
        {
            title.endedFrame = r.Time.FrameCount;
            LevelCreate.Of(r)?.MarkChanged();
        });
        title.Field = input;
        title.Note = note;
        title.NoteText = noteText;
        layout.TitleRow = row;
        layout.Note = note;
        return title;
    }
}
