using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The panel that acts on the selected object: drag mode, rotate, scale steps (the axis buttons
/// enlarge or shrink as the last "+" or "−" chose), start its action, reset, delete. With a group
/// selected each button acts on the whole group (<see cref="EditorGroup"/>).
/// </summary>
public sealed class ObstacleBehaviourPanel : GameManager
{
    public LevelCreatorObject? lco;
    public bool checkScale;

    /// <summary>The axis buttons (x, y, both).</summary>
    public GameObject? ScaleUI;

    /// <summary>Names the selected object (scene data).</summary>
    public TextGraphic? titleText;

    /// <summary>Pictures of the mode buttons, lit for the selected object's mode (scene data).</summary>
    public Image? moveImage, scaleImage, upImage, downImage;

    LevelCreate? Lc => LevelCreate.Of(Runtime);

    /// <summary>The selection when it is more than this panel's piece, else null.</summary>
    EditorGroup? Group => Lc?.Arrangement.Group is { IsGroup: true } g ? g : null;

    /// <summary>Selects an object and shows the panel for it.</summary>
    public void Open(LevelCreatorObject obj)
    {
        GameObject.SetActive(true);
        GetLCO(obj);
    }

    public void Close()
    {
        Lc?.Arrangement.Group.Clear();
        lco = null;
        ScaleUI?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Selects an object alone (a group selected before is let go).</summary>
    public void GetLCO(LevelCreatorObject obj)
    {
        Lc?.Arrangement.Group.Clear();
        Show(obj);
    }

    /// <summary>The panel names and acts on this object; the rest of a group stays selected.</summary>
    internal void Show(LevelCreatorObject obj)
    {
        lco = obj;
        if (titleText != null) titleText.Text = EditorTexts.Piece(Runtime, obj.GameObject.Name);
        ShowModes();
    }

    void ShowModes()
    {
        // The chosen mode shows bright, the other dimmed.
        var off = Color.Rgb(150, 150, 150);
        if (moveImage != null) moveImage.Color = lco?.str == "move" ? Color.White : off;
        if (scaleImage != null) scaleImage.Color = lco?.str == "scale" ? Color.White : off;
        bool scaling = ScaleUI != null && ScaleUI.ActiveSelf;
        if (upImage != null) upImage.Color = !scaling || !checkScale ? Color.White : off;
        if (downImage != null) downImage.Color = !scaling || checkScale ? Color.White : off;
    }

    /// <summary>The selected object, or null after a log line and a status line when there is none.</summary>
    LevelCreatorObject? Target()
    {
        if (IsAlive(lco)) return lco;
        Runtime.Log.Info("The behaviour panel has no selected object.");
        Lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_nothing_selected"));
        return null;
    }

    void Changed() => Lc?.MarkChanged();

    public void GetBehaviour(string behaviour)
    {
        if (Target() is not { } o) return;
        o.str = behaviour;
        // A group drags as one: every member takes the mode.
        foreach (var m in Group?.Members ?? []) m.str = behaviour;
        ShowModes();
        Lc?.SetStatus(EditorTexts.Text(Runtime, behaviour == "scale" ? "editor_st_mode_scale" : "editor_st_mode_move"));
    }

    public void StartAction()
    {
        if (Target() is not { } o) return;
        if (Group is { } group) { group.Start(); return; }
        o.StartAction();
        Lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_started", EditorTexts.Piece(Runtime, o.GameObject.Name)));
    }

    public void Rotate()
    {
        if (Target() is not { } o) return;
        if (Group is { } group) { group.Rotate(); return; }
        o.RotateObj();
        Changed();
        Lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_rotated", MathF.Round(o.Transform.EulerZ)));
    }

    public void ScaleUp()
    {
        checkScale = false;
        ScaleUI?.SetActive(true);
        ShowModes();
    }

    public void ScaleDown()
    {
        checkScale = true;
        ScaleUI?.SetActive(true);
        ShowModes();
    }

    public void ScaleX() => Scaled(o => o.ScaleX(checkScale), x: true, y: false);
    public void ScaleY() => Scaled(o => o.ScaleY(checkScale), x: false, y: true);
    public void ScaleXY() => Scaled(o => o.ScaleXY(checkScale), x: true, y: true);

    void Scaled(Action<LevelCreatorObject> step, bool x, bool y)
    {
        if (Target() is not { } o) return;
        if (Group is { } group) { group.ScaleStep(x, y, smaller: checkScale); return; }
        step(o);
        Changed();
        var s = o.Transform.LocalScale;
        Lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_scale", s.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), s.Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void Reset()
    {
        if (Target() is not { } o) return;
        if (Group is { } group) { group.Reset(); return; }
        o.Reset();
        Changed();
        Lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_reset_piece", EditorTexts.Piece(Runtime, o.GameObject.Name)));
    }

    public void Delete()
    {
        if (Target() is not { } o) return;
        var lc = Lc;
        if (Group is { } group) { group.Delete(); return; }
        if (lc != null && lc.IsFixed(o.GameObject))
        {
            lc.SetStatus(EditorTexts.Text(Runtime, "editor_st_fixed_piece", EditorTexts.Piece(Runtime, o.GameObject.Name)));
            return;
        }
        string name = EditorTexts.Piece(Runtime, o.GameObject.Name);
        // Off the level root at once, so a save in this same frame no longer holds it.
        o.Transform.SetParent(null, worldPositionStays: true);
        Runtime.Destroy(o.GameObject);
        Close();
        Changed();
        lc?.SetStatus(EditorTexts.Text(Runtime, "editor_st_deleted_piece", name));
    }

    public static void SetActiveGO(bool flag, params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(flag);
    }
}
