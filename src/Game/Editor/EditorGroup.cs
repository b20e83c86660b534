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
        // The group drags as the panel shows: a piece that joins takes the panel piece's mode (Move or Stretch).
        foreach (var m in members.Skip(1)) m.str = members[0].str;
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

    // ---------------------------------------------------------------- scaling

    /// <summary>A member as it stood when a scale began: every frame of a stretch scales from here.</summary>
    readonly record struct Held(LevelCreatorObject Piece, Vector3 Position, Vector3 Scale, float Rotation);

    /// <summary>Half the extent of a piece's touch area along the board's axes, turned with it.</summary>
    static Vector2 HalfExtent(LevelCreatorObject m)
    {
        var t = m.Transform;
        var size = m.TouchSize * new Vector2(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y));
        float a = t.Rotation * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return new Vector2(size.X * c + size.Y * s, size.X * s + size.Y * c) / 2;
    }

    /// <summary>The box round the members' touch areas, along the board's axes: the group scales about its middle.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<LevelCreatorObject> members)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var m in members)
        {
            var p = m.Transform.Position.XY();
            var half = HalfExtent(m);
            min = Vector2.Min(min, p - half);
            max = Vector2.Max(max, p + half);
        }
        return (min, max);
    }

    static Vector2 MiddleOf((Vector2 Min, Vector2 Max) box) =>
        Vector2.Clamp((box.Min + box.Max) / 2, new Vector2(Playfield.Left, Playfield.Bottom), new Vector2(Playfield.Right, Playfield.Top));

    /// <summary>
    /// The factor cut back on each axis so that no point, scaled about <paramref name="middle"/>,
    /// leaves the board (the group grows until its outermost piece reaches the edge, its shape kept).
    /// </summary>
    public static Vector2 OnBoardFactor(IEnumerable<Vector2> points, Vector2 middle, Vector2 factor)
    {
        foreach (var p in points)
        {
            var d = p - middle;
            if (d.X > 1e-4f) factor.X = MathF.Min(factor.X, (Playfield.Right - middle.X) / d.X);
            else if (d.X < -1e-4f) factor.X = MathF.Min(factor.X, (Playfield.Left - middle.X) / d.X);
            if (d.Y > 1e-4f) factor.Y = MathF.Min(factor.Y, (Playfield.Top - middle.Y) / d.Y);
            else if (d.Y < -1e-4f) factor.Y = MathF.Min(factor.Y, (Playfield.Bottom - middle.Y) / d.Y);
        }
        return Vector2.Max(factor, Vector2.Zero);
    }

    /// <summary>
    /// The scale a piece turned by <paramref name="rotationDegrees"/> takes when the board's axes are
    /// scaled by <paramref name="factor"/>: each of its own axes grows by the factor of the direction it
    /// lies along (exactly the board's factor for a piece at a right angle), never below <see cref="LevelCreatorObject.MinScale"/>.
    /// </summary>
    public static Vector3 ScaledSize(Vector3 scale, float rotationDegrees, Vector2 factor)
    {
        float a = rotationDegrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        float kx = MathF.Sqrt(factor.X * c * factor.X * c + factor.Y * s * factor.Y * s);
        float ky = MathF.Sqrt(factor.X * s * factor.X * s + factor.Y * c * factor.Y * c);
        return new Vector3(MathF.Max(scale.X * kx, LevelCreatorObject.MinScale), MathF.Max(scale.Y * ky, LevelCreatorObject.MinScale), scale.Z);
    }

    /// <summary>Every held member, its offset from <paramref name="middle"/> and its size scaled by <paramref name="factor"/> (cut back to the board). The factor used.</summary>
    static Vector2 ScaleFrom(IReadOnlyList<Held> held, Vector2 middle, Vector2 factor, bool uniform)
    {
        factor = OnBoardFactor(held.Select(h => h.Position.XY()), middle, factor);
        if (uniform) factor = new Vector2(MathF.Min(factor.X, factor.Y));
        foreach (var h in held)
        {
            var t = h.Piece.Transform;
            var p = middle + (h.Position.XY() - middle) * factor;
            t.Position = new Vector3(p, h.Position.Z);
            t.LocalScale = ScaledSize(h.Scale, h.Rotation, factor);
        }
        return factor;
    }

    List<Held> HoldMembers()
    {
        var list = new List<Held>();
        foreach (var m in Members)
        {
            if (m.Previewing) m.StopPreview();
            list.Add(new Held(m, m.Transform.Position, m.Transform.LocalScale, m.Transform.Rotation));
        }
        return list;
    }

    /// <summary>
    /// Bigger or Smaller with a group, then Width, Height or Both: the group scales by one step
    /// (1 + the panel piece's step, or its inverse) along those axes about its middle: every
    /// piece's size and its offset from the middle, in one undo step.
    /// </summary>
    public void ScaleStep(bool x, bool y, bool smaller)
    {
        var held = HoldMembers();
        if (held.Count == 0) return;
        float step = 1 + MathF.Max(held[0].Piece.scaleBy, 0.01f);
        float f = smaller ? 1 / step : step;
        var factor = ScaleFrom(held, MiddleOf(Bounds(held.Select(h => h.Piece))), new Vector2(x ? f : 1, y ? f : 1), uniform: x && y);
        lc.MarkChanged();
        SayScaled(held.Count, factor);
    }

    void SayScaled(int count, Vector2 factor) => lc.SetStatus(lc.Say("editor_st_group_scaled", count,
        factor.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), factor.Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));

    List<Held>? stretchHeld;
    Vector2 stretchMiddle, stretchSize, stretchFrom, stretchAxes, lastStretch = Vector2.One;

    /// <summary>Whether a stretch of the group is under way (between <see cref="BeginStretch"/> and <see cref="EndStretch"/>).</summary>
    public bool Stretching => stretchHeld != null;

    /// <summary>A stretch of the group begins at <paramref name="from"/> (world): along the board's x and/or y axis as <paramref name="axes"/> says (1 or 0 each).</summary>
    public void BeginStretch(Vector2 from, Vector2 axes)
    {
        stretchHeld = HoldMembers();
        var box = Bounds(stretchHeld.Select(h => h.Piece));
        stretchMiddle = MiddleOf(box);
        stretchSize = Vector2.Max(box.Max - box.Min, new Vector2(0.2f));
        stretchFrom = from;
        stretchAxes = axes;
        lastStretch = Vector2.One;
    }

    /// <summary>
    /// The stretch follows the pointer: the side of the group's box taken hold of moves by the
    /// pointer's travel (the opposite side by as much the other way), every piece's size and offset
    /// from the middle scaled to match.
    /// </summary>
    public void StretchTo(Vector2 to)
    {
        if (stretchHeld is not { Count: > 0 } held) return;
        var side = stretchFrom - stretchMiddle;
        var travel = to - stretchFrom;
        float fx = 1 + (side.X < 0 ? -1 : 1) * 2 * travel.X / stretchSize.X;
        float fy = 1 + (side.Y < 0 ? -1 : 1) * 2 * travel.Y / stretchSize.Y;
        var factor = new Vector2(stretchAxes.X != 0 ? MathF.Max(fx, 0.05f) : 1, stretchAxes.Y != 0 ? MathF.Max(fy, 0.05f) : 1);
        lastStretch = ScaleFrom(held, stretchMiddle, factor, uniform: false);
    }

    /// <summary>The stretch is let go: one undo step.</summary>
    public void EndStretch()
    {
        if (stretchHeld == null) return;
        int n = stretchHeld.Count;
        stretchHeld = null;
        lc.MarkChanged();
        SayScaled(n, lastStretch);
    }

    // ---------------------------------------------------------------- start, reset

    /// <summary>Start with a group: every member with a motion of its own starts its preview (the others are left as they are).</summary>
    public void Start()
    {
        var moving = Members.Where(m => m.Piece is { HasMotion: true }).ToList();
        if (moving.Count == 0) { lc.SetStatus(lc.Say("editor_st_nothing_moves")); return; }
        foreach (var m in moving) m.StartAction();
        lc.SetStatus(lc.Say("editor_st_group_started", moving.Count));
    }

    /// <summary>
    /// Reset with a group: while any member previews its motion, every preview stops and those
    /// pieces are back where they were placed; otherwise each member is reset as one piece is.
    /// </summary>
    public void Reset()
    {
        var members = Members;
        var previewing = members.Where(m => m.Previewing).ToList();
        if (previewing.Count > 0)
        {
            foreach (var m in previewing) m.StopPreview();
            lc.SetStatus(lc.Say("editor_st_group_stopped", previewing.Count));
            return;
        }
        foreach (var m in members) m.Reset();
        lc.MarkChanged();
        lc.SetStatus(lc.Say("editor_st_group_reset", members.Count));
    }

    // ---------------------------------------------------------------- duplicate, copy and paste

    /// <summary>Ctrl+D with a group: a copy of every piece that can be added, all by one offset (kept on the board), and the copies selected.</summary>
    public void Duplicate() => AddAll(Members.Select(EditorArrangement.EntryFor).ToList(), "editor_st_group_duplicated", "editor_st_duplicated");

    /// <summary>Ctrl+C with a group: the entry of every member that can be added again is kept for Ctrl+V (the fixed coin and target cannot).</summary>
    public void Copy()
    {
        var entries = Members.Select(EditorArrangement.EntryFor).Where(e => lc.GetCarromObjectTemplate(e.Name) != null).ToList();
        if (entries.Count == 0) { lc.SetStatus(lc.Say("editor_st_cannot_add")); return; }
        EditorState.Of(Runtime).Clipboard = entries;
        lc.SetStatus(lc.Say("editor_st_group_copied", entries.Count));
    }

    /// <summary>Ctrl+V of copied pieces: all of them, by one offset, selected together.</summary>
    public void Paste(IReadOnlyList<LevelEntry> entries) => AddAll(entries, "editor_st_group_pasted", "editor_st_pasted");

    void AddAll(IReadOnlyList<LevelEntry> entries, string verb, string verbForOne)
    {
        var addable = entries.Where(e => lc.GetCarromObjectTemplate(e.Name) != null).ToList();
        if (addable.Count == 0) { lc.SetStatus(lc.Say("editor_st_cannot_add")); return; }
        var by = Clamped(addable.Select(e => e.Pos.XY()), EditorArrangement.CopyOffset);
        var made = new List<LevelCreatorObject>();
        foreach (var e in addable)
            if (lc.Arrangement.MakePiece(e, e.Pos.XY() + by) is { } piece) made.Add(piece);
        if (made.Count == 0 || lc.BehaviourPanel is not { } panel) { lc.SetStatus(lc.Say("editor_st_cannot_add")); return; }
        panel.Open(made[0]);
        others.AddRange(made.Skip(1));
        lc.MarkChanged();
        SayCount();
        lc.SetStatus(made.Count > 1 ? lc.Say(verb, made.Count) : lc.Say(verbForOne, EditorTexts.PieceInSentence(Runtime, made[0].GameObject.Name)));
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
