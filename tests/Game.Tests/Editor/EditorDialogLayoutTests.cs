/*
 * Opens the editor's dialogs and panels one after another at each window size and collects the
 * texts that lie under a control. Check opens a panel, lets it settle, gathers the findings of
 * Clashes and closes it again, so no two panels are judged at once. Clashes compares screen
 * rectangles, using Overlap for the geometry and UnderButton to leave out the labels of buttons.
 */
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

/// <summary>The editor's dialogs and panels at the window sizes it ships for: no text lies under a button or a name field.</summary>
public class EditorDialogLayoutTests
{
    /// <summary>
    /// Two upright windows and two wide ones, as width and height.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 360, 640 }, { 540, 960 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Half a pixel or less in either direction does not count, so neighbours that touch or are
    /// rounded into each other pass: a shared strip 0.4 wide is no clash, however tall it is.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    /// <summary>
    /// Climbs from the text itself to the root, so a label counts as the button's own however
    /// deeply it is nested.
    /// </summary>
    static bool UnderButton(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Button>() != null) return true;
        return false;
    }

    /// <summary>Every shown text of a panel that is not a button's label, against its shown buttons and the name fields drawn over it.</summary>
    static IEnumerable<string> Clashes(EditorHost e, GameObject panel)
    {
        // Rectangles are only as fresh as the last layout, so it is run here before any is read.
        UiSystem.Of(e.Runtime).LayoutNow();
        var panelRect = panel.GetComponent<RectTransform>()!.ScreenRect;
        // The name fields are drawn by the immediate GUI and are no children of the panel. They
        // are therefore picked by position: those that overlap the panel's rectangle count as its
        // controls.
        var controls = panel.GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (b.GameObject.Name, b.GetComponent<RectTransform>()!.ScreenRect))
            .Concat(e.Runtime.Gui.Items.Where(i => i.Kind == ImmediateGui.ItemKind.TextField && Overlap(i.Rect, panelRect)).Select(i => ("name field", i.Rect)))
            .ToList();
        foreach (var text in panel.GetComponentsInChildren<TextGraphic>())
        {
            if (!text.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(text.Text) || UnderButton(text.Transform)) continue;
            var rect = text.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var (name, r) in controls)
                if (Overlap(rect, r)) yield return $"{panel.Name}: \"{text.Text}\" {rect} under {name} {r}";
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_text_of_an_editor_dialog_or_panel_lies_under_its_buttons_or_the_name_field(int width, int height)
    {
        using var e = new EditorHost(width: width, height: height);
        var lc = e.Lc;
        var clashes = new List<string>();
        void Check(GameObject panel, Action open, Action close)
        {
            open();
            e.Host.Step(2);
            // Clashes yields its results lazily, and AddRange runs it to the end here, while the
            // panel is still open. Moved behind the close, it would find the texts inactive and
            // report nothing.
            clashes.AddRange(Clashes(e, panel));
            close();
            e.Host.Step();
        }
        Check(lc.RestorePanel!, () => lc.RestorePanel!.SetActive(true), () => lc.RestorePanel!.SetActive(false));
        Check(lc.QuestionPanel!, () => lc.Question.Ask(lc.Say("editor_q_delete", "velmorin"), "editor_delete", () => { }), lc.Question.No);
        Check(lc.LoadJsonPanel!, lc.SelectJSON, () => lc.CloseServerPanels());
        Check(lc.UploadPanel!, lc.FinalUpload, lc.CloseFinalUpload);
        var wall = e.Add("Wall").GetComponent<LevelCreatorObject>()!;
        Check(lc.BehaviourPanel!.GameObject, () => { lc.BehaviourPanel!.Open(wall); e.Click("ScaleUpButton"); }, lc.BehaviourPanel!.Close);
        Check(lc.SolvePanel!, () =>
        {
            lc.SolvePanel!.SetActive(true);
            lc.PlaySolutionButton!.SetActive(true);
            // The message is put in twice to try the panel with a long line.
            lc.solveText!.Text = lc.Say("editor_st_group_selected", 12) + " " + lc.Say("editor_st_group_selected", 12);
        }, lc.CloseSolve);
        // Checked once at the end, so a failure lists the clashes of all the panels at this size
        // together.
        Assert.Empty(clashes);
    }
}
