/*
 * Tests how pieces are scaled, turned, moved, selected and deleted in the level editor, and that
 * undo and redo retrace those actions. EditorHost runs the editor and turns taps, world-space
 * drags and button clicks into queued input, which takes effect as frames are stepped. Results are
 * read from the piece's transform or from the compact text of BuildLevel, which serves as a
 * fingerprint of the whole arrangement. Modifier keys stay held until others are queued, so tests
 * release Shift explicitly before going on without it. A second class checks that the buttons
 * named by scripts exist.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

public class ArrangingTests
{
    static LevelCreatorObject Piece(GameObject go) => go.GetComponent<LevelCreatorObject>()!;

    [Fact]
    public void Scale_steps_start_from_the_pieces_scale_and_never_reach_zero_or_mirror()
    {
        using var e = new EditorHost();
        var wall = Piece(e.Add("Wall"));
        // The argument picks the direction: false enlarges, true shrinks. A step is 0.5, so from 1
        // the wall goes to 1.5, or after the reset to 0.5.
        wall.ScaleX(false);
        Assert.Equal(new Vector3(1.5f, 1, 1), wall.Transform.LocalScale);
        wall.Reset();
        wall.ScaleX(true);
        Assert.Equal(new Vector3(0.5f, 1, 1), wall.Transform.LocalScale);
        // Each axis is shrunk ten times, five alone and five together with the other. Steps of 0.5
        // would carry both far below zero and mirror the piece, if MinScale did not stop them.
        for (int i = 0; i < 5; i++) { wall.ScaleX(true); wall.ScaleY(true); wall.ScaleXY(true); }
        Assert.All(new[] { wall.Transform.LocalScale.X, wall.Transform.LocalScale.Y }, v => Assert.True(v >= LevelCreatorObject.MinScale));
        wall.Reset();
        wall.ScaleXY(false);
        wall.ScaleXY(false);
        Assert.Equal(new Vector3(2, 2, 1), wall.Transform.LocalScale);
    }

    [Fact]
    public void A_scale_drag_stretches_by_the_distance_moved_wherever_the_piece_stands_and_stops_at_the_minimum()
    {
        using var e = new EditorHost();
        var go = e.Add("Wall");
        var lco = go.GetComponent<LevelCreatorObject>()!;
        // The piece is moved off the origin so that a stretch measured from the middle of the
        // board, and not from the piece, would give a wrong size here.
        go.Transform.Position = new Vector3(3, 4, go.Transform.Position.Z);
        e.Tap(go);
        e.Click("ScaleModeButton");
        var size = lco.TouchSize;
        // A quarter of the width from the centre is halfway to the right edge, so the drag surely
        // begins on the piece.
        var right = new Vector2(3 + size.X / 4, 4);
        // Taking hold without moving leaves the size as it was, wherever on the board the piece is.
        e.DragWorld(right, right, steps: 2);
        Assert.Equal(new Vector3(1, 1, 1), go.Transform.LocalScale);
        // The right side taken and moved out by half the width: the piece is twice as wide, as tall as before.
        e.DragWorld(right, right + new Vector2(size.X / 2, 0));
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        Assert.Equal(1f, go.Transform.LocalScale.Y, 3);
        // The left side taken and moved right far past the centre: never below the minimum.
        var left = new Vector2(3 - size.X / 4, 4);
        // Pulling the left side this far to the right would turn the width negative; the scale has
        // to stop at exactly MinScale.
        e.DragWorld(left, left + new Vector2(4 * size.X, 0));
        Assert.Equal(LevelCreatorObject.MinScale, go.Transform.LocalScale.X);
    }

    /// <summary>
    /// Moving a side outward by half the piece's size adds the starting scale once more. The width
    /// 2 has a half of 1, so 0.5 to 1.5 gives 1 + 1 = 2; the height 1 has a half of 0.5, so 0.2 to
    /// 0.7 doubles it too. In the last row a move of 0.3 gives 1.3, which the grid of 0.25 rounds
    /// to 1.25.
    /// </summary>
    public static TheoryData<float, Vector2, Vector2, float?, Vector2> Stretches => new()
    {
        // rotation, from (beside a piece at the origin, 2 x 1, scale 1), to, snap grid, scale
        { 0f, new Vector2(0.5f, 0), new Vector2(1.5f, 0), null, new Vector2(2, 1) },
        { 0f, new Vector2(-0.5f, 0), new Vector2(-1.5f, 0), null, new Vector2(2, 1) },
        { 0f, new Vector2(0, 0.2f), new Vector2(0, 0.7f), null, new Vector2(1, 2) },
        // Turned a quarter: a drag across the board runs along the piece's own height.
        { 90f, new Vector2(-0.2f, 0), new Vector2(-0.7f, 0), null, new Vector2(1, 2) },
        { 0f, new Vector2(0.5f, 0), new Vector2(0.8f, 0), 0.25f, new Vector2(1.25f, 1) },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_stretch_follows_the_pieces_own_axes_from_the_side_taken(float rotation, Vector2 from, Vector2 to, float? grid, Vector2 expected)
    {
        // A pure calculation that needs no editor. The arguments are the starting scale, the size,
        // the centre, the rotation in degrees, both ends of the drag and the grid, where null
        // means no snapping.
        var got = LevelCreatorObject.StretchedScale(Vector2.One, new Vector2(2, 1), Vector2.Zero, rotation, from, to, grid);
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
    }

    [Fact]
    public void Dragging_the_rotate_handle_turns_the_piece_freely_and_onto_15_degree_steps_with_Shift()
    {
        using var e = new EditorHost();
        var go = e.Add("Wall");
        e.Tap(go);
        e.Host.Step();
        var handle = e.Lc.RotateHandleObject!;
        Assert.True(handle.ActiveSelf);
        var centre = go.Transform.Position.XY();
        var start = handle.Transform.Position.XY();
        float reach = (start - centre).Length();
        // A point on the circle the handle travels on. Zero degrees is straight above the piece
        // and angles grow counter-clockwise, so At(90) lies to its left.
        Vector2 At(float degrees) => centre + reach * new Vector2(-MathF.Sin(degrees * MathF.PI / 180), MathF.Cos(degrees * MathF.PI / 180));
        e.DragWorld(start, At(37));
        // Precision 0 compares whole degrees, as a drag in screen pixels cannot hit the angle
        // exactly.
        Assert.Equal(37f, go.Transform.EulerZ, 0);
        Assert.Equal(At(37).X, handle.Transform.Position.X, 1);
        e.Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        e.DragWorld(handle.Transform.Position.XY(), At(-52));
        // -52 is nearest to -45 among the multiples of 15, and EulerZ gives that as 315.
        Assert.Equal(315f, go.Transform.EulerZ, 3);
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        e.Host.Step();
        // Turning must leave the piece where it stands.
        Assert.Equal(centre, go.Transform.Position.XY());
        e.Lc.Arrangement.Undo();
        // Undo rebuilds the arrangement: the turned wall comes back at its first free angle.
        Assert.Contains(e.Root.Children, c => c.GameObject.Name == "Wall" && MathF.Abs(c.EulerZ - 37f) < 0.5f);
    }

    [Fact]
    public void The_snap_grid_shows_while_snapping_by_Snap_or_Shift_and_never_in_test_mode()
    {
        using var e = new EditorHost();
        var grid = e.Lc.SnapGridObject!;
        Assert.False(grid.ActiveSelf);
        e.Click("SnapButton");
        e.Host.Step();
        Assert.True(grid.ActiveSelf);
        // Snap stays switched on during the test, so it is the test mode alone that hides the
        // grid. After leaving the test, Snap is turned off, and the last part shows that Shift is
        // enough by itself.
        e.Click("TestButton");
        e.Host.Step();
        Assert.False(grid.ActiveSelf);
        e.Click("TestButton");
        e.Click("SnapButton");
        e.Host.Step();
        Assert.False(grid.ActiveSelf);
        e.Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        e.Host.Step();
        Assert.True(grid.ActiveSelf);
    }

    [Fact]
    public void Rotate_turns_by_45_and_reset_puts_everything_back()
    {
        using var e = new EditorHost();
        var go = e.Add("Wall");
        e.Tap(go);
        for (int i = 0; i < 3; i++) e.Click("RotateButton");
        Assert.Equal(135f, go.Transform.EulerZ, 3);
        // The wall is both turned (3 × 45 = 135) and moved before the reset, so the reset has to
        // restore the angle and the position together.
        e.DragWorld(new Vector2(0, 0), new Vector2(2, 3));
        e.Click("ResetObjectButton");
        Assert.Equal(0f, go.Transform.EulerZ, 3);
        Assert.Equal(new Vector2(0, 0), go.Transform.Position.XY());
    }

    [Fact]
    public void A_quick_press_selects_and_a_held_press_does_not()
    {
        using var e = new EditorHost();
        var go = e.Add("Hoop");
        var panel = e.Lc.BehaviourPanel!;
        var at = e.Host.ScreenPointOf(go);
        e.Runtime.Input.QueuePress(at);
        // The press does not move, so the 18 frames between press and release are all that sets
        // this apart from the tap further down, which does open the panel.
        e.Host.Step(18);
        e.Runtime.Input.QueueRelease(at);
        e.Host.Step();
        Assert.False(panel.GameObject.ActiveSelf);
        e.Tap(go);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Same(go.GetComponent<LevelCreatorObject>(), panel.lco);
    }

    [Fact]
    public void Panel_buttons_without_a_selection_only_say_so()
    {
        using var e = new EditorHost();
        var panel = e.Lc.BehaviourPanel!;
        // The panel is shown by force, because without a selection it would be closed and its
        // buttons out of reach.
        panel.GameObject.SetActive(true);
        string before = e.Lc.BuildLevel().ToCompactString();
        foreach (var act in new Action[] { panel.Rotate, panel.Reset, panel.Delete, panel.ScaleX, panel.StartAction })
        {
            act();
            Assert.Equal("Nothing selected", e.Lc.Status);
        }
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
    }

    [Fact]
    public void Undo_and_redo_walk_every_arranging_action_back_to_the_identical_text()
    {
        using var e = new EditorHost();
        // states[0] is the untouched level, and one entry is added for each undoable action. The
        // loops below rely on this match of one entry to one undo step.
        var states = new List<string> { e.Lc.BuildLevel().ToCompactString() };
        void Record() { e.Host.Step(); states.Add(e.Lc.BuildLevel().ToCompactString()); }

        var wall = e.Add("Wall"); states.Add(e.Lc.BuildLevel().ToCompactString());
        e.DragWorld(new Vector2(0, 0), new Vector2(2.3f, 4.1f)); Record();
        e.Tap(wall);
        e.Click("RotateButton"); Record();
        // The two clicks share one entry: ScaleUpButton leaves no undo step of its own, only the
        // scaling that follows does.
        e.Click("ScaleUpButton");
        e.Click("ScaleXButton"); Record();
        e.Click("ResetObjectButton"); Record();
        // A hoop, not a lone portal: the save at the end runs the level validator, which refuses a single portal.
        var portal = e.Add("Hoop"); states.Add(e.Lc.BuildLevel().ToCompactString());
        e.Tap(portal);
        e.Click("DeleteButton"); Record();
        // Each action changed the arrangement (a reset may bring back an earlier one).
        for (int i = 1; i < states.Count; i++) Assert.NotEqual(states[i - 1], states[i]);

        // Starts at the entry before the last, since the last one is the present arrangement. Each
        // Ctrl+Z must give the text of the entry before it, down to states[0].
        for (int i = states.Count - 2; i >= 0; i--)
        {
            e.Runtime.Input.QueueModifiers(KeyModifiers.Control);
            e.Runtime.Input.QueueKey(Key.Z);
            e.Host.Step(2);
            Assert.Equal(states[i], e.Lc.BuildLevel().ToCompactString());
        }
        // Nothing may be left to undo here; a spare step would mean that some action was recorded
        // twice.
        Assert.False(e.Lc.CanUndo);
        for (int i = 1; i < states.Count; i++)
        {
            e.Click("RedoButton");
            e.Host.Step();
            Assert.Equal(states[i], e.Lc.BuildLevel().ToCompactString());
        }
        // The redone arrangement saves as the arrangement did before the undos.
        e.Save();
        Assert.Equal("{\"Level1\":" + states[^1] + "}", e.Store);
    }

    [Fact]
    public void Snapping_puts_moves_on_the_quarter_grid_and_turns_on_15_degrees()
    {
        using var e = new EditorHost();
        var go = e.Add("Wall");
        e.Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        e.DragWorld(new Vector2(0, 0), new Vector2(1.13f, 2.61f));
        // On a grid of 0.25, 1.13 is nearest to 1.25 and 2.61 is nearest to 2.5.
        Assert.Equal(new Vector2(1.25f, 2.5f), go.Transform.Position.XY());
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        e.Host.Step();
        // Sets an angle off the grid directly. The turn then aims at 7 + 45 = 52, and snapping
        // takes that to 45, the nearest multiple of 15.
        go.Transform.Rotation = 7;
        e.Click("SnapButton");
        Assert.True(EditorState.Of(e.Runtime).snap);
        e.Tap(go);
        e.Click("RotateButton");
        Assert.Equal(45f, go.Transform.EulerZ, 3);
    }

    [Fact]
    public void The_fixed_four_and_the_slider_cannot_be_deleted_but_added_pieces_can()
    {
        using var e = new EditorHost();
        // These pieces are part of a new level, so they are found without being added. Delete is
        // clicked on each and must leave it in place.
        foreach (var name in new[] { "Coin", "Target", "Wall" })
        {
            e.Tap(e.Root.Find(name)!.GameObject);
            e.Click("DeleteButton");
            e.Host.Step();
            Assert.Contains(name, e.Names);
        }
        var hoop = e.Add("Hoop");
        e.Tap(hoop);
        // Uses the key where the loop above used the button. The piece must be gone from the
        // level's names and its object really destroyed, not merely hidden.
        e.Runtime.Input.QueueKey(Key.Delete);
        e.Host.Step(2);
        Assert.DoesNotContain("Hoop", e.Names);
        Assert.True(hoop.IsDestroyed);
    }
}

public class EditorButtonNamesTests
{
    /// <summary>Scripts and tests drive the editor by these names.</summary>
    [Fact]
    public void Every_button_the_scripts_name_is_in_the_scene()
    {
        using var e = new EditorHost();
        // The add buttons are derived from EditorTemplates.Placeable, so a new placeable kind
        // without an "Add" button of its name fails here.
        var names = new[]
        {
            "SaveButton", "GOButton", "ForwardButton", "BackwardButton", "ResetButton", "ResetStrikerButton", "ClearDataButton",
            "TestButton", "UndoButton", "RedoButton", "SolveButton", "ExportButton", "SnapButton", "TitleButton",
            "MoveModeButton", "ScaleModeButton", "RotateButton", "ScaleUpButton", "ScaleDownButton", "ScaleXButton", "ScaleYButton",
            "ScaleXYButton", "StartActionButton", "ResetObjectButton", "DeleteButton", "ClosePanelButton", "CloseSolveButton",
            "RestoreButton", "DiscardButton",
        }.Concat(EditorTemplates.Placeable.Select(k => "Add" + k));
        // Inactive objects are searched too, because many of these buttons sit on panels that are
        // closed at the start.
        foreach (var name in names)
            Assert.True(e.Runtime.Find(name, includeInactive: true)?.GetComponent<Button>() != null, name + " is missing");
    }
}
