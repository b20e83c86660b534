/*
 * Drives the level editor with queued keys, presses and drags and checks how several pieces are
 * selected, moved, turned, deleted and restored together. Each test builds its own EditorHost,
 * places pieces at known board positions, picks them with Tap and ShiftTap, then reads back the
 * group's members, the shown outlines and the transforms. Queued input is only acted on when the
 * host steps, so a check has to come after a step. Undo is checked by comparing the level's
 * compact string with one taken before the change.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

public class MultiSelectTests
{
    static LevelCreatorObject Piece(GameObject go) => go.GetComponent<LevelCreatorObject>()!;

    /// <summary>
    /// Inside this class the simple name Key in an expression means this method, which is why
    /// callers write Carrom.Engine.Key.Delete in full.
    /// </summary>
    static void Key(EditorHost e, Key key)
    {
        e.Runtime.Input.QueueKey(key);
        e.Host.Step(2);
    }

    /// <summary>
    /// Relies on the queue keeping its order: Control down, Z, Control up. Without the last entry
    /// Control would still be held during the taps and drags that follow.
    /// </summary>
    static void Undo(EditorHost e)
    {
        e.Runtime.Input.QueueModifiers(KeyModifiers.Control);
        e.Runtime.Input.QueueKey(Carrom.Engine.Key.Z);
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        e.Host.Step(2);
    }

    /// <summary>Where the outlines stand that are shown (the panel's and the group's).</summary>
    static List<Vector2> Outlined(EditorHost e) => e.Runtime.ActiveScene.Roots
        .Where(g => g.ActiveSelf && (g.Name == "SelectionOutline" || g.Name == "GroupOutline"))
        .Select(g => g.Transform.Position.XY()).OrderBy(p => p.X).ThenBy(p => p.Y).ToList();

    [Fact]
    public void Shift_click_adds_and_removes_pieces_each_is_outlined_and_a_plain_click_selects_one_again()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 3, -2);
        var b = e.AddAt("Hoop", 5, -4);
        var c = e.AddAt("Wall", -4, 3);
        e.Tap(a);
        e.ShiftTap(b);
        e.ShiftTap(c);
        // Members are compared in the order they were picked, so a change that reorders the group
        // fails here.
        Assert.Equal(new[] { Piece(a), Piece(b), Piece(c) }, e.Lc.Arrangement.Group.Members);
        // Outlined sorts by X, so the expected points run from left to right (-4, 3, 5) and not in
        // picking order.
        Assert.Equal(new[] { new Vector2(-4, 3), new Vector2(3, -2), new Vector2(5, -4) }, Outlined(e));
        // The rotate handle turns one piece; with a group it hides.
        Assert.False(e.Lc.RotateHandleObject!.ActiveSelf);
        Assert.Equal(GameTexts.Format(e.Runtime, "editor_st_group_selected", 3), e.Lc.BehaviourPanel!.titleText!.Text);

        // Shift+click on a member lets it go, the panel's piece included (the next member takes the panel).
        e.ShiftTap(b);
        Assert.Equal(new[] { Piece(a), Piece(c) }, e.Lc.Arrangement.Group.Members);
        // The piece picked first goes, leaving one member. One member no longer counts as a group,
        // so the title returns to the piece's own name and a single outline is left.
        e.ShiftTap(a);
        Assert.Same(Piece(c), e.Lc.Selected);
        Assert.False(e.Lc.Arrangement.Group.IsGroup);
        Assert.Equal(EditorTexts.Piece(e.Runtime, "Wall"), e.Lc.BehaviourPanel!.titleText!.Text);
        Assert.Single(Outlined(e));

        // A Shift drag (a snapped move) of another piece selects that piece alone, as any drag does.
        e.Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        // Starts on a, which is not selected at this point, since c is. With Shift held a click
        // would add a, so this shows that movement turns the gesture into a drag that replaces the
        // selection.
        e.DragWorld(new Vector2(3, -2), new Vector2(3.5f, -1.5f), steps: 2);
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        // Lets the released Shift take effect before the selection and position are read.
        e.Host.Step();
        Assert.Equal(new[] { Piece(a) }, e.Lc.Arrangement.Group.Members);
        Assert.Equal(new Vector2(3.5f, -1.5f), a.Transform.Position.XY());

        // A plain click selects one piece alone, as before.
        e.ShiftTap(c);
        // The ShiftTap before this made a group of a and c, so the plain click has a group to
        // replace with b alone.
        e.Tap(b);
        Assert.Equal(new[] { Piece(b) }, e.Lc.Arrangement.Group.Members);
        Assert.Equal(new[] { new Vector2(5, -4) }, Outlined(e));
        Assert.True(e.Lc.RotateHandleObject!.ActiveSelf);
    }

    [Fact]
    public void Dragging_one_of_the_group_moves_all_within_the_board_and_one_undo_brings_them_back()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 3, -2);
        var b = e.AddAt("Hoop", 5, -4);
        var lone = e.AddAt("Wall", -4, 3);
        e.Tap(a);
        e.ShiftTap(b);
        var before = e.Lc.BuildLevel().ToCompactString();

        e.DragWorld(new Vector2(3, -2), new Vector2(2, -1));
        // The drag travels (-1, +1), so a goes from (3, -2) to (2, -1) and b from (5, -4) to (4,
        // -3), while the unselected piece must not move at all.
        Assert.True(Vector2.Distance(new Vector2(2, -1), a.Transform.Position.XY()) < 1e-3);
        Assert.True(Vector2.Distance(new Vector2(4, -3), b.Transform.Position.XY()) < 1e-3);
        Assert.Equal(new Vector2(-4, 3), lone.Transform.Position.XY());
        Assert.True(e.Lc.Arrangement.Group.IsGroup);

        // Far to the right: the group stops when its rightmost piece reaches the edge, its spacing kept.
        e.DragWorld(new Vector2(2, -1), new Vector2(20, -1));
        // The limit applies to the shared travel and not to each piece: b's centre ends on
        // Playfield.Right and a stays 5 - 3 = 2 to its left. Limiting pieces one by one would
        // squeeze them together.
        Assert.Equal(Playfield.Right, b.Transform.Position.X, 3);
        Assert.Equal(2f, b.Transform.Position.X - a.Transform.Position.X, 3);

        // Two drags were made, and each is one undo step however many pieces it moved.
        Undo(e);
        Undo(e);
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
    }

    [Fact]
    public void Delete_removes_the_group_but_the_fixed_pieces_and_one_undo_restores_it()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 3, -2);
        var b = e.AddAt("Hoop", 5, -4);
        var coin = e.Root.Children.Select(c => c.GameObject).First(g => g.Name == "Coin");
        e.Tap(a);
        e.ShiftTap(b);
        e.ShiftTap(coin);
        var before = e.Lc.BuildLevel().ToCompactString();
        int count = e.Root.ChildCount;

        Key(e, Carrom.Engine.Key.Delete);
        // Three pieces were selected but only the wall and the hoop go. The coin is a fixed piece,
        // so it stays in the level and remains selected.
        Assert.Equal(count - 2, e.Root.ChildCount);
        Assert.Contains("Coin", e.Names);
        Assert.Same(Piece(coin), e.Lc.Selected);

        Undo(e);
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
    }

    [Fact]
    public void A_box_drag_on_the_empty_board_selects_the_pieces_inside_never_the_striker_and_a_box_round_nothing_clears()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 3, -2);
        var b = e.AddAt("Hoop", 5, -4);
        var outside = e.AddAt("Wall", -4, 3);
        var coin = e.Root.Children.Select(c => c.GameObject).First(g => g.Name == "Coin");

        // Round the two pieces, from empty board.
        e.DragWorld(new Vector2(6.5f, -5), new Vector2(2, -1));
        // The box spans x 2 to 6.5 and y -5 to -1, drawn from its lower right corner. It holds (3,
        // -2) and (5, -4) but not (-4, 3). Sets are compared because the order in which a box
        // gathers pieces is not part of the rule.
        Assert.Equal(new[] { Piece(a), Piece(b) }.ToHashSet(), e.Lc.Arrangement.Group.Members.ToHashSet());
        Assert.Equal(2, Outlined(e).Count);

        // With Shift a box adds; it takes the coin but never the striker.
        e.Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        // This box spans x -1.5 to 1.5, so a at x 3 and b at x 5 lie outside it and stay selected
        // only because Shift adds.
        e.DragWorld(new Vector2(-1.5f, -10.5f), new Vector2(1.5f, -2.5f));
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        Assert.Equal(new[] { Piece(a), Piece(b), Piece(coin) }.ToHashSet(), e.Lc.Arrangement.Group.Members.ToHashSet());
        Assert.DoesNotContain(e.Lc.Arrangement.Group.Members, m => m.GameObject.Name == "Striker");

        // A box round nothing lets the selection go.
        e.DragWorld(new Vector2(-6, -6), new Vector2(-5, -7));
        Assert.Null(e.Lc.Selected);
        Assert.Empty(Outlined(e));
        Assert.False(outside.GetComponent<LevelCreatorObject>() == e.Lc.Selected);
    }

    [Fact]
    public void A_dragged_group_leaves_the_physics_world_while_in_hand_and_every_piece_can_be_taken_again_where_it_was_let_go()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 3, -2);
        var b = e.AddAt("Hoop", 5, -4);
        e.Tap(a);
        e.ShiftTap(b);
        // Looks for a collider on a child of the piece at the piece's present centre. The piece's
        // own collider does not count, because its transform is not its own parent.
        bool Found(GameObject piece) => e.Runtime.Physics.OverlapPointAll(piece.Transform.Position.XY()).Any(c => c.Transform.Parent == piece.Transform);
        var cam = Camera.Main(e.Runtime)!;
        Vector2 S(Vector2 p) => cam.WorldToScreenPoint(new Vector3(p, 0));

        // The drag is played by hand, one event per frame, because the checks must run while the
        // pointer is still down. Five moves of 0.2 take it from (3, -2) to (2, -1).
        e.Runtime.Input.QueuePress(S(new Vector2(3, -2)));
        e.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            e.Runtime.Input.QueueMove(S(new Vector2(3 - 0.2f * i, -2 + 0.2f * i)));
            e.Host.Step();
        }
        Assert.False(Found(a));
        Assert.False(Found(b));
        e.Runtime.Input.QueueRelease(S(new Vector2(2, -1)));
        e.Host.Step(2);
        // Found asks at the new centres, so this also shows that the touch areas came back where
        // the pieces now stand and not where they were picked up.
        Assert.True(Found(a));
        Assert.True(Found(b));

        // Let go, each is taken hold of alone where it now stands.
        e.Tap(b);
        Assert.Same(Piece(b), e.Lc.Selected);
        e.DragWorld(b.Transform.Position.XY(), new Vector2(-3, 4));
        Assert.True(Vector2.Distance(new Vector2(-3, 4), b.Transform.Position.XY()) < 1e-3);

        // Test mode brings every touch area back even when a drag is still going on.
        e.Tap(a);
        e.ShiftTap(b);
        // This press is never released: the move of 0.5 starts a group drag and test mode is
        // entered in the middle of it. The check is on b, the member that was not under the
        // pointer.
        e.Runtime.Input.QueuePress(S(a.Transform.Position.XY()));
        e.Host.Step();
        e.Runtime.Input.QueueMove(S(a.Transform.Position.XY() + new Vector2(0.5f, 0)));
        e.Host.Step();
        e.Lc.EnterTestMode();
        e.Host.Step();
        Assert.True(Found(b));
    }

    [Fact]
    public void A_click_on_a_button_that_closes_its_panel_starts_no_box_on_the_board_under_it()
    {
        using var e = new EditorHost();
        var coin = e.Root.Children.Select(c => c.GameObject).First(g => g.Name == "Coin");
        // The server panel's Upload… hides the panel it stands on; the next press, inside the upload
        // panel, would close a box round the coin between the two.
        e.Click("ServerButton");
        e.Click("OpenUploadButton");
        var cam = Camera.Main(e.Runtime)!;
        // Three units above the coin, so a box begun at the button would have to stretch to here
        // to catch it. Press and release share this point, making a click and no drag of its own.
        var under = cam.WorldToScreenPoint(coin.Transform.Position + new Vector3(0, 3, 0));
        e.Runtime.Input.QueuePress(under);
        e.Host.Step();
        e.Runtime.Input.QueueRelease(under);
        e.Host.Step(2);
        Assert.Null(e.Lc.Selected);
        Assert.False(e.Lc.BehaviourPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_panels_rotate_turns_every_piece_of_the_group_about_its_middle()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 2, -2);
        var b = e.AddAt("Wall", 4, -2);
        e.Tap(a);
        e.ShiftTap(b);
        var before = e.Lc.BuildLevel().ToCompactString();
        e.Click("RotateButton");
        e.Host.Step();
        Assert.All(new[] { a, b }, g => Assert.Equal(45f, g.Transform.EulerZ, 3));
        // Turned 45° about (3, -2): a half-diagonal each way.
        float d = MathF.Sqrt(0.5f);
        // Each wall lies 1 from the middle (3, -2). Turned counter-clockwise by 45°, a goes to
        // about (2.293, -2.707) and b to about (3.707, -1.293).
        Assert.Equal(3 - d, a.Transform.Position.X, 3);
        Assert.Equal(-2 - d, a.Transform.Position.Y, 3);
        Assert.Equal(3 + d, b.Transform.Position.X, 3);
        Assert.Equal(-2 + d, b.Transform.Position.Y, 3);
        // One undo must take back both the angles and the positions.
        Undo(e);
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
    }
}
