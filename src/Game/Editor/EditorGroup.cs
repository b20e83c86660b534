using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// Several pieces selected together: the panel's piece and the pieces Shift+clicked or boxed
/// beside it. A drag of any of them moves them all (kept on the board), Delete removes them all
/// but the fixed pieces, and the panel's rotate turns them all about their middle. A box drag on
/// the empty board selects the pieces whose centres lie inside it (with Shift, adds them); the
/// fixed coin, target and wall can be boxed, the fixed striker and its slider never are (the
/// striker keeps to its slider).
/// </summary>
public sealed class EditorGroup
{
    readonly LevelCreate lc;

    // Selected beside the panel's piece, in the order they were added.
    readonly List<LevelCreatorObject> others = new();
    readonly List<GameObject> outlines = new();
    GameObject? box;
    Vector2? boxFrom;

    internal EditorGroup(LevelCreate lc) => this.lc = lc;

    Runtime Runtime => lc.Runtime;

    /// <summary>Whether a piece can be one of a group: on the level root, and neither the striker nor its slider.</summary>
    bool Groupable(LevelCreatorObject? p) =>
        p != null && Component.IsAlive(p) && p.GameObject.ActiveSelf && p is not MoveStriker
        && p.GetComponent<Striker_LevelCreator>() == null && lc.LevelObject != null && p.Transform.Parent == lc.LevelObject;

    /// <summary>Every selected piece, the panel's first.</summary>
    public IReadOnlyList<LevelCreatorObject> Members
    {
        get
        {
            var list = new List<LevelCreatorObject>(others.Count + 1);
            CollectMembers(list);
            return list;
        }
    }

    // Asked several times a frame while a group is dragged: the members are gathered into a list
    // the caller gives, each piece once, without a search of the list for every piece.
    readonly HashSet<LevelCreatorObject> seen = new();
    readonly List<LevelCreatorObject> frameMembers = new();

    void CollectMembers(List<LevelCreatorObject> list)
    {
        list.Clear();
        if (lc.Selected is not { } s) return;
        list.Add(s);
        if (!Groupable(s)) return;
        seen.Clear();
        seen.Add(s);
        foreach (var o in others)
            if (Groupable(o) && seen.Add(o)) list.Add(o);
    }

    /// <summary>Whether more than one piece is selected.</summary>
    public bool IsGroup
    {
        get
        {
            if (lc.Selected is not { } s || !Groupable(s)) return false;
            foreach (var o in others)
                if (o != s && Groupable(o)) return true;
            return false;
        }
    }

    public bool Contains(LevelCreatorObject piece)
    {
        if (lc.Selected is not { } s) return false;
        return piece == s || (Groupable(s) && others.Contains(piece) && Groupable(piece));
    }

    /// <summary>Only the panel's piece stays selected (a plain click, the panel closed).</summary>
    internal void Clear() => others.Clear();

    /// <summary>Shift+click: the piece joins the selection, or leaves it when it was in.</summary>
    public void Toggle(LevelCreatorObject piece)
    {
        var panel = lc.BehaviourPanel;
        if (panel == null) return;
        var selected = lc.Selected;
        if (selected == null || !Groupable(selected) || !Groupable(piece)) { panel.Open(piece); return; }
        if (piece == selected)
        {
            var rest = Members.Skip(1).ToList();
            if (rest.Count == 0) { panel.Close(); return; }
            others.Clear();
            others.AddRange(rest.Skip(1));
            panel.Show(rest[0]);
        }
        else if (!others.Remove(piece)) others.Add(piece);
        SayCount();
    }

    /// <summary>The status line and the panel's title name the group's size (the panel's piece when it is alone).</summary>
    void SayCount()
    {
        var members = Members;
        if (members.Count > 1) lc.SetStatus(lc.Say("editor_st_group_selected", members.Count));
        if (lc.BehaviourPanel?.titleText is { } title && members.Count > 0)
            title.Text = members.Count > 1 ? lc.Say("editor_st_group_selected", members.Count) : EditorTexts.Piece(Runtime, members[0].GameObject.Name);
    }

    /// <summary>A drag of one of the group: every member moves by <paramref name="by"/>, as far as the board lets the whole group go.</summary>
    public void MoveBy(Vector2 by)
    {
        var members = frameMembers;
        CollectMembers(members);
        foreach (var m in members)
            if (m.Previewing) m.StopPreview();
        foreach (var m in members) by = ClampedFor(m.Transform.Position.XY(), by);
        foreach (var m in members) m.Transform.Position += new Vector3(by, 0);
    }

    /// <summary>The move, shortened on each axis so that no point leaves the board.</summary>
    public static Vector2 Clamped(IEnumerable<Vector2> points, Vector2 by)
    {
        foreach (var p in points) by = ClampedFor(p, by);
        return by;
    }

    static Vector2 ClampedFor(Vector2 p, Vector2 by)
    {
        by.X = Math.Clamp(by.X, MathF.Min(0, Playfield.Left - p.X), MathF.Max(0, Playfield.Right - p.X));
        by.Y = Math.Clamp(by.Y, MathF.Min(0, Playfield.Bottom - p.Y), MathF.Max(0, Playfield.Top - p.Y));
        return by;
    }

    /// <summary>Delete with a group: every member but the fixed pieces goes, in one undo step.</summary>
    public void Delete()
    {
        var members = Members;
        var gone = members.Where(m => !lc.IsFixed(m.GameObject)).ToList();
        var kept = members.Except(gone).ToList();
        if (gone.Count == 0) { lc.BehaviourPanel?.Delete(); return; }
        foreach (var m in gone)
        {
            // Off the level root at once, so a save in this same frame no longer holds it.
            m.Transform.SetParent(null, worldPositionStays: true);
            Runtime.Destroy(m.GameObject);
        }
        // The fixed pieces of the group stay selected.
        if (kept.Count == 0) lc.BehaviourPanel?.Close();
        else
        {
            others.Clear();
            others.AddRange(kept.Skip(1));
            lc.BehaviourPanel?.Show(kept[0]);
            SayCount();
        }
        lc.MarkChanged();
        lc.SetStatus(lc.Say("editor_st_group_deleted", gone.Count));
    }

    /// <summary>The panel's rotate with a group: each member turns by its step and the group turns about its middle, kept on the board.</summary>
    public void Rotate()
    {
        var members = Members;
        if (members.Count == 0) return;
        var before = members[0].Transform.Rotation;
        members[0].RotateObj();
        float turn = members[0].Transform.Rotation - before;
        var middle = members.Aggregate(Vector2.Zero, (s, m) => s + m.Transform.Position.XY()) / members.Count;
        float a = turn * MathF.PI / 180f;
        foreach (var m in members)
        {
            if (m.Previewing) m.StopPreview();
            var t = m.Transform;
            var d = t.Position.XY() - middle;
            var p = middle + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            t.Position = new Vector3(Math.Clamp(p.X, Playfield.Left, Playfield.Right), Math.Clamp(p.Y, Playfield.Bottom, Playfield.Top), t.Position.Z);
            if (m != members[0]) t.Rotation += turn;
        }
        lc.MarkChanged();
        lc.SetStatus(lc.Say("editor_st_group_rotated", members.Count, MathF.Round(turn)));
    }

    // ---------------------------------------------------------------- box drag

    Vector2 World(Vector2 screen) => Camera.Main(Runtime) is { } cam ? cam.ScreenToWorldPoint(screen).XY() : Vector2.Zero;

    static bool OnBoard(Vector2 p) => p.X >= Playfield.Left && p.X <= Playfield.Right && p.Y >= Playfield.Bottom && p.Y <= Playfield.Top;

    /// <summary>
    /// Once a frame while arranging: a press on the board where nothing can be pressed (no piece, no
    /// bar, no panel) starts a box, which follows the pointer and selects on release.
    /// </summary>
    internal void PollBox()
    {
        var input = Runtime.Input;
        if (lc.TestMode || lc.Question.Open) { CancelBox(); return; }
        if (boxFrom == null)
        {
            // What the press reached when it went down decides: a button that hid its own panel leaves the board under it by now.
            if (input.LastPressThisFrame is { } press && input.LastPressTarget == null && OnBoard(World(press)) && input.HitTest(press) == null) boxFrom = World(press);
            return;
        }
        var to = World(input.PointerPosition);
        if (input.IsPressed) { ShowBox(boxFrom.Value, to); return; }
        var from = boxFrom.Value;
        CancelBox();
        if (Vector2.Distance(from, to) >= 0.1f) SelectInside(from, to);
    }

    void CancelBox()
    {
        boxFrom = null;
        if (box is { ActiveSelf: true }) box.SetActive(false);
    }

    void ShowBox(Vector2 from, Vector2 to)
    {
        box ??= MakeBox();
        if (!box.ActiveSelf) box.SetActive(true);
        var world = box.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize ?? Vector2.One;
        box.Transform.Position = new Vector3((from + to) / 2, LevelCreatorObject.EditorZ + 0.06f);
        box.Transform.LocalScale = new Vector3(MathF.Max(MathF.Abs(to.X - from.X), 0.01f) / world.X, MathF.Max(MathF.Abs(to.Y - from.Y), 0.01f) / world.Y, 1);
    }

    /// <summary>The pieces inside the box are selected (added to the selection with Shift); a box round nothing lets the selection go.</summary>
    void SelectInside(Vector2 from, Vector2 to)
    {
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        var inside = lc.LevelObject == null ? new List<LevelCreatorObject>() : lc.LevelObject.Children
            .Select(c => c.GameObject.GetComponent<LevelCreatorObject>())
            .Where(p => Groupable(p) && p!.Transform.Position.X >= min.X && p.Transform.Position.X <= max.X
                && p.Transform.Position.Y >= min.Y && p.Transform.Position.Y <= max.Y)
            .Select(p => p!).ToList();
        var panel = lc.BehaviourPanel;
        if (panel == null) return;
        var keep = Runtime.Input.ShiftHeld ? Members.Where(Groupable).ToList() : new List<LevelCreatorObject>();
        var all = keep.Concat(inside.Where(p => !keep.Contains(p))).ToList();
        if (all.Count == 0) { panel.Close(); return; }
        panel.Open(all[0]);
        others.AddRange(all.Skip(1));
        SayCount();
    }

    GameObject MakeBox()
    {
        var go = Runtime.Create("SelectionBox");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("selection_box", Texture.Solid("selection_box", 2, 2, Color.White));
        sr.Color = Color.Rgb(255, 226, 90, 60);
        sr.SortingOrder = PieceTemplates.LineOrder - 1;
        return go;
    }

    // ---------------------------------------------------------------- outlines

    /// <summary>An outline round each member beside the panel's piece (the panel's own has the scene's outline).</summary>
    internal void UpdateOutlines(Action<GameObject, LevelCreatorObject> place)
    {
        var members = frameMembers;
        if (lc.TestMode) members.Clear();
        else CollectMembers(members);
        // The panel's piece, first of the members, has the scene's own outline.
        int extra = Math.Max(0, members.Count - 1);
        while (outlines.Count < extra && lc.SelectionOutline != null)
        {
            var copy = Runtime.Instantiate(lc.SelectionOutline);
            copy.Name = "GroupOutline";
            outlines.Add(copy);
        }
        for (int i = 0; i < outlines.Count; i++)
        {
            bool on = i < extra;
            if (outlines[i].ActiveSelf != on) outlines[i].SetActive(on);
            if (on) place(outlines[i], members[i + 1]);
        }
    }
}
