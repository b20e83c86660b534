using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

/// <summary>The behaviour panel's buttons and the copy keys acting on a whole selected group.</summary>
public class GroupOperationTests
{
    static LevelCreatorObject Piece(GameObject go) => go.GetComponent<LevelCreatorObject>()!;

    /// <summary>Taps the first piece, Shift+taps the others: all selected, the first on the panel.</summary>
    static void Select(EditorHost e, params GameObject[] pieces)
    {
        e.Tap(pieces[0]);
        foreach (var p in pieces.Skip(1)) e.ShiftTap(p);
        Assert.Equal(pieces.Select(Piece), e.Lc.Arrangement.Group.Members);
    }

    static void Keys(EditorHost e, KeyModifiers mods, Key key)
    {
        e.Runtime.Input.QueueModifiers(mods);
        e.Runtime.Input.QueueKey(key);
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        e.Host.Step(2);
    }

    static void Undo(EditorHost e) => Keys(e, KeyModifiers.Control, Key.Z);

    static GameObject PieceAt(EditorHost e, string name, Vector2 at) =>
        e.Root.Children.Select(c => c.GameObject).Single(g => g.Name == name && Vector2.Distance(g.Transform.Position.XY(), at) < 1e-3f);

    static string Level(EditorHost e) => e.Lc.BuildLevel().ToCompactString();

    static void Near(Vector2 want, Vector2 got) => Assert.True(Vector2.Distance(want, got) < 1e-3f, $"{want} != {got}");

    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-3f, $"{want} != {got}");

    [Fact]
    public void Bigger_and_smaller_scale_sizes_and_offsets_about_the_groups_middle_each_one_undo_step()
    {
        using var e = new EditorHost();
        // A flat wall and one standing on end (turned 90°): Width grows the first along its own x, the second along its own y.
        var flat = e.AddAt("Wall", 1, -2, 0, new Vector3(2, 0.4f, 1));
        var standing = e.AddAt("Wall", 3, -2, 90, new Vector3(2, 0.4f, 1));
        Select(e, flat, standing);
        var before = Level(e);
        var box = EditorGroup.Bounds(new[] { Piece(flat), Piece(standing) });
        var middle = (box.Min + box.Max) / 2;

        e.Click("ScaleUpButton");
        e.Click("ScaleXButton");
        e.Host.Step();
        Near(middle + (new Vector2(1, -2) - middle) * new Vector2(1.5f, 1), flat.Transform.Position.XY());
        Near(middle + (new Vector2(3, -2) - middle) * new Vector2(1.5f, 1), standing.Transform.Position.XY());
        Near(new Vector3(3, 0.4f, 1), flat.Transform.LocalScale);
        Near(new Vector3(2, 0.6f, 1), standing.Transform.LocalScale);
        Assert.True(e.Lc.Arrangement.Group.IsGroup);

        // Smaller Both, twice: uniform, and no piece below its minimum size.
        e.Click("ScaleDownButton");
        for (int i = 0; i < 6; i++) e.Click("ScaleXYButton");
        e.Host.Step();
        Assert.All(new[] { flat, standing }, g =>
        {
            Assert.True(g.Transform.LocalScale.X >= LevelCreatorObject.MinScale - 1e-5f);
            Assert.True(g.Transform.LocalScale.Y >= LevelCreatorObject.MinScale - 1e-5f);
        });
        Assert.Equal(90f, standing.Transform.EulerZ, 3);

        // Seven steps, seven undos, and the level is as it was.
        for (int i = 0; i < 7; i++) Undo(e);
        Assert.Equal(before, Level(e));
    }

    [Fact]
    public void A_group_grows_only_until_its_outermost_piece_reaches_the_board_edge_keeping_its_shape()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Hoop", Playfield.Right - 3, -2);
        var b = e.AddAt("Hoop", Playfield.Right - 1, -4);
        float size = a.Transform.LocalScale.X;
        Select(e, a, b);
        e.Click("ScaleUpButton");
        e.Click("ScaleXYButton");
        e.Click("ScaleXYButton");
        e.Host.Step();
        Assert.True(b.Transform.Position.X <= Playfield.Right + 1e-4f);
        var d = b.Transform.Position.XY() - a.Transform.Position.XY();
        // The shape is kept: the spacing grew by the same factor both ways, and the sizes with it.
        Assert.Equal(d.X / 2, -d.Y / 2, 3);
        Assert.Equal(size * d.X / 2, a.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Stretching_one_of_a_group_in_stretch_mode_stretches_the_whole_group_by_the_pointers_travel()
    {
        using var e = new EditorHost();
        var a = e.AddAt("Wall", 1, -2, 0, new Vector3(2, 0.4f, 1));
        var b = e.AddAt("Wall", 4, -3, 0, new Vector3(2, 0.4f, 1));
        var late = e.AddAt("Hoop", -4, 3);
        Select(e, a, b);
        e.Click("ScaleModeButton");
        Assert.All(e.Lc.Arrangement.Group.Members, m => Assert.Equal("scale", m.str));
        // A piece that joins later drags as the panel shows, too; then it leaves again.
        e.ShiftTap(late);
        Assert.Equal("scale", Piece(late).str);
        e.ShiftTap(late);
        var before = Level(e);
        var box = EditorGroup.Bounds(new[] { Piece(a), Piece(b) });
        var middle = (box.Min + box.Max) / 2;
        float width = box.Max.X - box.Min.X;

        // Taken by the right-hand wall and pulled 1 to the right: the box widens by 2 about its middle.
        e.DragWorld(new Vector2(4.5f, -3), new Vector2(5.5f, -3));
        float f = (width + 2) / width;
        Near(new Vector2(middle.X + (1 - middle.X) * f, -2), a.Transform.Position.XY());
        Near(new Vector2(middle.X + (4 - middle.X) * f, -3), b.Transform.Position.XY());
        Assert.Equal(2 * f, b.Transform.LocalScale.X, 3);
        Assert.Equal(0.4f, b.Transform.LocalScale.Y, 3);
        Assert.True(e.Lc.Arrangement.Group.IsGroup);

        Undo(e);
        Assert.Equal(before, Level(e));
    }

    [Fact]
    public void Start_previews_every_moving_bar_of_the_group_and_reset_stops_them_where_they_were_placed()
    {
        using var e = new EditorHost();
        var slider = e.AddAt("MovingObstacle", -3, -2);
        var spinner = e.AddAt("RotatingObstacle", 3, -6);
        var wall = e.AddAt("Wall", 4, 2, 30);
        Select(e, slider, spinner, wall);
        var placed = Level(e);

        e.Click("StartActionButton");
        e.Host.Step(40);
        Assert.True(Piece(slider).Previewing && Piece(spinner).Previewing);
        // A piece without a motion of its own is left alone.
        Assert.False(Piece(wall).Previewing);
        Assert.NotEqual(0f, spinner.Transform.EulerZ, 1);
        Assert.Equal(placed, Level(e));

        e.Click("ResetObjectButton");
        e.Host.Step();
        Assert.False(Piece(slider).Previewing || Piece(spinner).Previewing);
        Near(new Vector2(-3, -2), slider.Transform.Position.XY());
        Assert.Equal(0f, spinner.Transform.EulerZ, 3);
        Assert.Equal(30f, wall.Transform.EulerZ, 3);
        Assert.Equal(placed, Level(e));

        // With nothing previewing, Reset resets each piece as it does one piece, in one undo step.
        e.Click("ResetObjectButton");
        e.Host.Step();
        Assert.Equal(0f, wall.Transform.EulerZ, 3);
        Undo(e);
        Assert.Equal(placed, Level(e));

        // A group with nothing that moves: Start says so and changes nothing.
        var one = e.AddAt("Wall", 4, 4);
        var two = e.AddAt("Hoop", -4, 4);
        Select(e, one, two);
        e.Click("StartActionButton");
        Assert.Equal(GameTexts.Format(e.Runtime, "editor_st_nothing_moves"), e.Lc.Status);
        Assert.False(Piece(one).Previewing || Piece(two).Previewing);
    }

    [Fact]
    public void Duplicate_copies_the_group_by_one_offset_selects_the_copies_and_paste_works_in_another_level()
    {
        using var e = new EditorHost();
        var wall = e.AddAt("Wall", 2, -2, 45);
        var hoop = e.AddAt("Hoop", Playfield.Right, -4);
        var coin = e.Root.Children.Select(c => c.GameObject).First(g => g.Name == "Coin");
        Select(e, wall, hoop, coin);
        var before = Level(e);
        int count = e.Root.ChildCount;

        Keys(e, KeyModifiers.Control, Key.D);
        // The coin is one of a kind: it is left out. The hoop stands at the right edge, so the shared offset loses its x.
        Assert.Equal(count + 2, e.Root.ChildCount);
        var copies = e.Lc.Arrangement.Group.Members;
        Assert.Equal(new[] { "Wall", "Hoop" }, copies.Select(m => m.GameObject.Name));
        Assert.DoesNotContain(Piece(wall), copies);
        Near(new Vector2(2, -2.5f), copies[0].Transform.Position.XY());
        Near(new Vector2(Playfield.Right, -4.5f), copies[1].Transform.Position.XY());
        Assert.Equal(45f, copies[0].Transform.EulerZ, 3);
        Undo(e);
        Assert.Equal(before, Level(e));

        // Copy the group, start a new level, paste: both pieces, selected together (the undo made the pieces again).
        Select(e, PieceAt(e, "Wall", new Vector2(2, -2)), PieceAt(e, "Hoop", new Vector2(Playfield.Right, -4)));
        Keys(e, KeyModifiers.Control, Key.C);
        e.Click("ResetButton");
        e.Click("QuestionYesButton");
        e.Host.Step();
        Assert.DoesNotContain("Hoop", e.Names);
        Keys(e, KeyModifiers.Control, Key.V);
        Assert.Equal(new[] { "Wall", "Hoop" }, e.Lc.Arrangement.Group.Members.Select(m => m.GameObject.Name));
        Near(new Vector2(Playfield.Right, -4.5f), e.Lc.Arrangement.Group.Members[1].Transform.Position.XY());
    }
}
