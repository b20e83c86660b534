using System.Numerics;
using Carrom.Engine;
using Carrom.Game;

namespace Carrom.Game.Tests.Editor;

/// <summary>The handles on the selection outline: where they stand and what a drag of each stretches.</summary>
public class StretchHandleTests
{
    static GameObject Wall(EditorHost e, float x, float y, float rotation)
    {
        var go = e.Add("Wall");
        go.Transform.Position = new Vector3(x, y, go.Transform.Position.Z);
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector3(2, 1.5f, 1);
        e.Host.Step();
        return go;
    }

    static GameObject Handle(EditorHost e, string side) => e.Runtime.Find("StretchHandle" + side, includeInactive: true) ?? throw new InvalidOperationException("no handle " + side);

    public static TheoryData<float, string, Vector2, Vector2> Drags => new()
    {
        // rotation, handle, pointer travel (world), which axes of the scale change
        { 0f, "Right", new Vector2(1, 0.7f), new Vector2(1, 0) },
        { 0f, "Left", new Vector2(-1, 0), new Vector2(1, 0) },
        { 0f, "Top", new Vector2(2, 0.5f), new Vector2(0, 1) },
        { 0f, "TopRight", new Vector2(1, 0.5f), new Vector2(1, 1) },
        // Turned on end: the right-hand handle stands above the piece and still stretches its own x.
        { 90f, "Right", new Vector2(0.3f, 1), new Vector2(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_on_a_handle_stretches_along_its_sides_axis_only_and_is_one_undo_step(float rotation, string side, Vector2 travel, Vector2 axes)
    {
        using var e = new EditorHost();
        var wall = Wall(e, 1, -2, rotation);
        e.Tap(wall);
        e.Host.Step();
        var before = e.Lc.BuildLevel().ToCompactString();
        var handle = Handle(e, side);
        Assert.True(handle.ActiveSelf);
        var from = handle.Transform.Position.XY();

        // The handle stands on the outline, turned with the piece.
        var size = wall.GetComponent<LevelCreatorObject>()!.TouchSize * new Vector2(2, 1.5f);
        float a = rotation * MathF.PI / 180f;
        var local = from - new Vector2(1, -2);
        local = new Vector2(local.X * MathF.Cos(-a) - local.Y * MathF.Sin(-a), local.X * MathF.Sin(-a) + local.Y * MathF.Cos(-a));
        var sign = new Vector2(side.Contains("Right") ? 1 : side.Contains("Left") ? -1 : 0, side.Contains("Top") ? 1 : side.Contains("Bottom") ? -1 : 0);
        Assert.Equal(sign.X * (size.X / 2 + SelectionOutlineView.Margin), local.X, 3);
        Assert.Equal(sign.Y * (size.Y / 2 + SelectionOutlineView.Margin), local.Y, 3);

        e.DragWorld(from, from + travel);
        var expected = LevelCreatorObject.StretchedScale(new Vector2(2, 1.5f), wall.GetComponent<LevelCreatorObject>()!.TouchSize, new Vector2(1, -2), rotation, from, from + travel, null);
        var scale = wall.Transform.LocalScale;
        Assert.Equal(axes.X != 0 ? expected.X : 2f, scale.X, 3);
        Assert.Equal(axes.Y != 0 ? expected.Y : 1.5f, scale.Y, 3);
        Assert.NotEqual(new Vector2(2, 1.5f), scale.XY());
        // The piece stays where it was, and selected.
        Assert.Equal(new Vector2(1, -2), wall.Transform.Position.XY());
        Assert.Same(wall.GetComponent<LevelCreatorObject>(), e.Lc.Selected);

        e.Lc.Undo();
        Assert.Equal(before, e.Lc.BuildLevel().ToCompactString());
    }

    [Fact]
    public void With_a_group_the_handles_stand_on_the_groups_box_and_stretch_the_group()
    {
        using var e = new EditorHost();
        var a = Wall(e, 0, -2, 0);
        var b = Wall(e, 4, -4, 0);
        e.Tap(a);
        e.Runtime.Input.QueueModifiers(KeyModifiers.Shift);
        e.Tap(b);
        e.Runtime.Input.QueueModifiers(KeyModifiers.None);
        e.Host.Step(2);
        var box = EditorGroup.Bounds(e.Lc.Arrangement.Group.Members);
        var right = Handle(e, "Right");
        Assert.Equal(box.Max.X + SelectionOutlineView.Margin, right.Transform.Position.X, 3);
        Assert.Equal((box.Min.Y + box.Max.Y) / 2, right.Transform.Position.Y, 3);

        // Pulled 1 to the right (and a little up, which the side's axis leaves out).
        float width = box.Max.X - box.Min.X, middle = (box.Min.X + box.Max.X) / 2, f = (width + 2) / width;
        e.DragWorld(right.Transform.Position.XY(), right.Transform.Position.XY() + new Vector2(1, 0.5f));
        Assert.Equal(middle + (0 - middle) * f, a.Transform.Position.X, 3);
        Assert.Equal(middle + (4 - middle) * f, b.Transform.Position.X, 3);
        Assert.Equal(-2f, a.Transform.Position.Y, 3);
        Assert.Equal(2 * f, b.Transform.LocalScale.X, 3);
        Assert.Equal(1.5f, b.Transform.LocalScale.Y, 3);
        Assert.True(e.Lc.Arrangement.Group.IsGroup);
    }

    [Fact]
    public void The_handles_hide_with_nothing_selected_for_the_striker_slider_and_in_test_mode_and_a_thin_bar_has_no_corners()
    {
        using var e = new EditorHost();
        var wall = Wall(e, 1, -2, 0);
        e.Tap(wall);
        e.Host.Step();
        Assert.True(Handle(e, "Bottom").ActiveSelf);
        e.Click("TestButton");
        e.Host.Step();
        Assert.False(Handle(e, "Bottom").ActiveSelf);
        e.Click("TestButton");
        e.Host.Step();
        e.Tap(wall);
        e.Host.Step();
        Assert.True(Handle(e, "Bottom").ActiveSelf);
        // The striker keeps to its slider: nothing to stretch there.
        e.Tap(e.Runtime.Find("MoveStriker")!);
        e.Host.Step();
        Assert.IsType<MoveStriker>(e.Lc.Selected);
        Assert.False(Handle(e, "Bottom").ActiveSelf);
        // A thin bar keeps its four side handles; the corners would crowd them (test mode made the pieces again: the live wall is the selected one).
        e.Tap(wall);
        e.Lc.Selected!.Transform.LocalScale = new Vector3(2, 0.3f, 1);
        e.Host.Step();
        Assert.True(Handle(e, "Top").ActiveSelf && Handle(e, "Bottom").ActiveSelf);
        Assert.False(Handle(e, "TopRight").ActiveSelf);
        e.Click("ClosePanelButton");
        e.Host.Step();
        Assert.False(Handle(e, "Bottom").ActiveSelf);
    }
}
