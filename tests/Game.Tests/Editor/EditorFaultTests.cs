/*
 * Covers editor behaviour that spans several features: previews of moving bars, the edge of the
 * board, refused saves, leaving with changes, selection, the side the panel opens on, test runs
 * and keyboard shortcuts. Each test starts its own EditorHost and works through queued input,
 * clicks and drags, stepping frames so the editor takes them in. Two views of the level are
 * compared: the live transforms, which a preview or a test run may move, and the text of
 * BuildLevel or the store, which must keep the placed arrangement.
 */
using System.Numerics;
using Carrom.Engine;
using Carrom.Game.Editor;
using Carrom.Game.Scenes;

namespace Carrom.Game.Tests.Editor;

public class PreviewTests
{
    [Theory]
    [InlineData("RotatingObstacle")]
    [InlineData("MovingObstacle")]
    public void A_bar_started_while_arranging_is_a_preview_the_saved_level_and_the_test_start_ignore(string kind)
    {
        using var e = new EditorHost();
        var bar = e.Add(kind);
        // Taken before the bar starts, this is the text that the preview, the test and the save
        // must all still produce.
        string placed = e.Lc.BuildLevel().ToCompactString();
        // Position and rotation are copied as values, so the pair keeps the placed pose while the
        // bar moves on.
        var pose = (bar.Transform.Position, bar.Transform.Rotation);
        e.Tap(bar);
        e.Click("StartActionButton");
        e.Host.Step(40);
        Assert.NotEqual(pose, (bar.Transform.Position, bar.Transform.Rotation));
        Assert.Equal(placed, e.Lc.BuildLevel().ToCompactString());

        // A test starts the bar from where it was placed, as the play scene does (its first step is taken at once).
        e.Click("TestButton");
        // The allowance is one step of movement, or one degree of turning on the next line, plus
        // rounding. A bar that went on from its preview pose, 40 frames along, would be outside
        // it.
        Assert.True(Vector2.Distance(pose.Position.XY(), bar.Transform.Position.XY()) <= MovingObstacle.Speed + 1e-4f);
        Assert.True(MathF.Abs(pose.Rotation - bar.Transform.Rotation) <= 1.001f);
        e.Host.Step(20);
        Assert.NotEqual(pose, (bar.Transform.Position, bar.Transform.Rotation));
        e.Click("TestButton");
        e.Host.Step();
        Assert.Equal(placed, e.Lc.BuildLevel().ToCompactString());
        e.Save();
        Assert.Equal("{\"Level1\":" + placed + "}", e.Store);
    }
}

public class BoardAndValidatorTests
{
    [Fact]
    public void A_dragged_piece_stays_on_the_board()
    {
        using var e = new EditorHost();
        var wall = e.Add("Wall");
        e.DragWorld(wall.Transform.Position.XY(), new Vector2(20, -30));
        // Both coordinates are limited separately: 20 ends at the right edge and -30 at the bottom
        // one, which puts the wall in the corner.
        Assert.Equal(new Vector2(Playfield.Right, Playfield.Bottom), wall.Transform.Position.XY());
    }

    [Fact]
    public void Save_refuses_a_level_the_validator_refuses_with_its_first_line()
    {
        using var e = new EditorHost();
        // One portal alone is enough to make the validator refuse the level.
        e.Add("Portal");
        e.Save();
        Assert.Equal("", e.Store);
        Assert.Equal("Not saved: Level1: a single portal has nowhere to send the coin", e.Lc.Status);
    }
}

public class LeavingTests
{
    [Fact]
    public void Escape_leaves_for_the_title_at_once_without_changes_and_after_a_question_with_them()
    {
        using var e = new EditorHost();
        e.Runtime.Input.QueueKey(Key.Escape);
        e.Host.Step(2);
        Assert.Equal(0, e.Host.Scene);

        // A second editor for the case with changes, since the first has already left for the
        // title.
        using var f = new EditorHost();
        f.Add("Hoop");
        f.Host.Step();
        f.Runtime.Input.QueueKey(Key.Escape);
        f.Host.Step(2);
        // The scene must not change while the question is open; only the Yes button leads to the
        // title.
        Assert.Equal(EditorScene.Index, f.Host.Scene);
        Assert.Contains("Leave the editor?", f.Lc.Question.Text);
        f.Click("QuestionYesButton");
        f.Host.Step(2);
        Assert.Equal(0, f.Host.Scene);
    }
}

public class SelectionTests
{
    [Fact]
    public void The_piece_in_hand_is_the_outlined_one_that_Delete_removes_and_new_pieces_do_not_stack()
    {
        using var e = new EditorHost();
        var hoop = e.Add("Hoop");
        var wall = e.Add("Wall");
        // Both were added without moving the first, so the distance shows that a new piece looks
        // for a free place.
        Assert.True(Vector2.Distance(hoop.Transform.Position.XY(), wall.Transform.Position.XY()) >= 1.2f);
        e.Tap(hoop);
        Assert.True(e.Runtime.Find("SelectionOutline")!.ActiveSelf);
        // Dragging the wall makes it the selected piece: Delete takes the wall, not the hoop.
        e.DragWorld(wall.Transform.Position.XY(), new Vector2(3, -2));
        Assert.Equal(wall.GetComponent<LevelCreatorObject>(), e.Lc.Selected);
        Assert.True(Vector2.Distance(new Vector2(3, -2), e.Runtime.Find("SelectionOutline")!.Transform.Position.XY()) < 1e-3f);
        e.Runtime.Input.QueueKey(Key.Delete);
        e.Host.Step(2);
        Assert.Contains("Hoop", e.Names);
        // The first four names belong to the pieces every new level has, among them a Wall of its
        // own. They are skipped, so that only the added wall is looked for.
        Assert.DoesNotContain("Wall", e.Names.Skip(4));
    }

    [Fact]
    public void The_panel_opens_on_the_side_away_from_its_piece()
    {
        // Portrait: above or below the board.
        using (var e = new EditorHost(width: 540, height: 960))
        {
            var layout = e.Runtime.FindFirst<EditorLayout>()!;
            var low = e.Add("Hoop");
            e.DragWorld(low.Transform.Position.XY(), new Vector2(0, -6));
            e.Tap(low);
            e.Host.Step();
            Assert.False(layout.PanelBeside);
            Assert.True(layout.PanelAtTop);
            // The piece is moved to the other half with the panel still open. The panel has to
            // change sides by itself, without a new tap.
            e.DragWorld(new Vector2(0, -6), new Vector2(0, 7));
            e.Host.Step();
            Assert.False(layout.PanelAtTop);
        }

        // Landscape: beside the board, on the side away from the piece, and over none of the board.
        using (var e = new EditorHost(width: 1280, height: 720))
        {
            var layout = e.Runtime.FindFirst<EditorLayout>()!;
            var piece = e.Add("Hoop");
            // Right of the centre, so the panel belongs on the left.
            e.DragWorld(piece.Transform.Position.XY(), new Vector2(4, -6));
            e.Tap(piece);
            e.Host.Step();
            Assert.True(layout.PanelBeside);
            Assert.True(layout.PanelOnLeft);
            var cam = Camera.Main(e.Runtime)!;
            // The edges of the board are converted from world to screen coordinates, because the
            // panel's rectangle is measured on the screen.
            var boardLeft = cam.WorldToScreenPoint(new Vector3(Playfield.Left, 0, 0)).X;
            var boardRight = cam.WorldToScreenPoint(new Vector3(Playfield.Right, 0, 0)).X;
            UiSystem.Of(e.Runtime).LayoutNow();
            var rect = e.Lc.BehaviourPanel!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.X + rect.Width <= boardLeft, rect + " reaches the board at " + boardLeft);
            e.DragWorld(new Vector2(4, -6), new Vector2(-4, 7));
            e.Host.Step();
            Assert.False(layout.PanelOnLeft);
            // The panel has just changed sides, so the layout is run again before its rectangle is
            // read.
            UiSystem.Of(e.Runtime).LayoutNow();
            rect = e.Lc.BehaviourPanel!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.X >= boardRight, rect + " reaches the board at " + boardRight);
        }
    }

    [Fact]
    public void Test_again_puts_back_the_whole_arrangement()
    {
        using var e = new EditorHost();
        var coin = e.Root.Find("Coin")!;
        var placed = coin.Position.XY();
        e.Click("TestButton");
        // The push makes sure that the coin leaves its place within the 30 frames; otherwise the
        // last check would prove nothing.
        coin.GameObject.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3, 0);
        e.Host.Step(30);
        Assert.NotEqual(placed, e.Root.Find("Coin")!.Position.XY());
        e.Click("TestAgainButton");
        Assert.True(e.Lc.TestMode);
        // The coin is looked up by name again, so the check also holds if the arrangement was
        // rebuilt with new objects. The line before shows that the test goes on and has not ended.
        Assert.Equal(placed, e.Root.Find("Coin")!.Position.XY());
    }
}

public class DesignerShortcutTests
{
    /// <summary>
    /// The modifiers are queued before the key so that both are seen together, and the default None
    /// releases what the previous call held. Within this class the name Key means this method,
    /// which is why the tests write the enum as Carrom.Engine.Key.
    /// </summary>
    static void Key(EditorHost e, Key key, KeyModifiers mods = KeyModifiers.None)
    {
        e.Runtime.Input.QueueModifiers(mods);
        e.Runtime.Input.QueueKey(key);
        e.Host.Step(2);
    }

    [Fact]
    public void Duplicate_copy_paste_and_nudging_act_on_the_selected_piece_and_undo_takes_them_back()
    {
        using var e = new EditorHost();
        var wall = e.Add("Wall");
        e.Tap(wall);
        Key(e, Carrom.Engine.Key.D, KeyModifiers.Control);
        // A new piece is appended, so the duplicate is the last child of the root.
        var copy = e.Root.GetChild(e.Root.ChildCount - 1).GameObject;
        Assert.NotSame(wall, copy);
        Assert.Equal(wall.Transform.Position.XY() + new Vector2(0.5f, -0.5f), copy.Transform.Position.XY());
        Assert.Equal(copy.GetComponent<LevelCreatorObject>(), e.Lc.Selected);

        var at = copy.Transform.Position.XY();
        Key(e, Carrom.Engine.Key.Right);
        Key(e, Carrom.Engine.Key.Up, KeyModifiers.Shift);
        // An arrow key alone moves the piece by 0.25 and with Shift by 0.05, so Right and Shift+Up
        // add up to this offset.
        Assert.True(Vector2.Distance(at + new Vector2(0.25f, 0.05f), copy.Transform.Position.XY()) < 1e-4f);

        // Copied in one level, pasted into a new one.
        Key(e, Carrom.Engine.Key.C, KeyModifiers.Control);
        e.Lc.Save();
        e.Host.Step();
        e.Click("ResetButton");
        e.Host.Step();
        Key(e, Carrom.Engine.Key.V, KeyModifiers.Control);
        Assert.Contains("Pasted", e.Lc.Status);
        // The four pieces of a new level and the pasted one. The undo below must take away only
        // the paste and leave the four.
        Assert.Equal(5, e.Root.Children.Count(c => c.GameObject.ActiveSelf));

        Key(e, Carrom.Engine.Key.Z, KeyModifiers.Control);
        Assert.Equal(4, e.Root.Children.Count(c => c.GameObject.ActiveSelf));
    }
}
