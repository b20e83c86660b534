using System.Diagnostics;
using System.Numerics;
using Carrom.Engine;
using Carrom.Engine.Json;
using Carrom.Game;

namespace Carrom.Bench.Ratios;

/// <summary>
/// The level editor with many pieces while the designer drags a multi-selection, against the play
/// scene playing the level those pieces make, frame for frame. Everything goes through the input a
/// designer uses: each piece comes from its add button and is dragged from where the editor put it
/// to its place on a grid, the selection is a tap and Shift+taps, and the measured frames each move
/// the pointer that holds one of the group, to and fro so that the group never meets the board's
/// edge. The level the play scene plays is the editor's own arrangement as Save writes it.
/// </summary>
sealed class EditorFrames : IDisposable
{
    public const int Pieces = 100;
    public const int Selected = 50;
    public const int Frames = 90;

    /// <summary>The placeable kinds in turn (two walls a turn, so the portals come in pairs).</summary>
    static readonly string[] Kinds = ["Wall", "Hoop", "BreakableObstacle", "DestroyerWall", "RotatingObstacle", "MovingObstacle", "Portal", "Wall"];

    readonly Runtime editor, play;
    Vector2 grab;
    readonly Vector2 sway;
    int frame;

    /// <param name="pieces">The pieces of the level, its four fixed ones included.</param>
    /// <param name="selected">How many of them are selected and dragged.</param>
    /// <param name="sway">The pointer's step a frame, in pixels (its direction is the drag's).</param>
    public EditorFrames(int pieces = Pieces, int selected = Selected, Vector2? sway = null)
    {
        this.sway = sway ?? new Vector2(1, 0);
        editor = ShotRunner.Boot();
        editor.LoadScene(EditorScene.Index);
        editor.Step(2);
        var lc = LevelCreate.Of(editor) ?? throw new InvalidOperationException("The editor scene has no editor.");
        var spots = Grid(pieces - LevelCreate.FixedObjects);
        for (int i = 0; i < spots.Count; i++)
        {
            int before = lc.LevelObject!.ChildCount;
            Click("Add" + Kinds[i % Kinds.Length]);
            var added = lc.LevelObject.GetChild(lc.LevelObject.ChildCount - 1);
            if (lc.LevelObject.ChildCount != before + 1) throw new InvalidOperationException("Add" + Kinds[i % Kinds.Length] + " added no piece.");
            Drag(added.Position.XY(), spots[i]);
        }
        if (lc.LevelObject!.ChildCount != pieces) throw new InvalidOperationException("The editor holds " + lc.LevelObject.ChildCount + " pieces, not " + pieces + ".");

        // A tap selects the first, Shift+taps add the others: pieces away from the board's sides.
        // The handles stand round the selection's box, so the box is made whole first (the
        // bottom row's ends, then the top row) and every later tap lands inside it.
        var members = lc.LevelObject.Children.Skip(LevelCreate.FixedObjects)
            .Where(t => MathF.Abs(t.Position.X) < 4.5f).Take(selected)
            .OrderBy(t => t.Position.Y).ThenBy(t => t.Position.X).ToList();
        float bottom = members[0].Position.Y;
        var bottomRight = members.Last(t => t.Position.Y == bottom);
        var top = members[^1];
        var order = new[] { members[0], bottomRight, top }.Concat(members.Where(t => t != members[0] && t != bottomRight && t != top)).ToList();
        Tap(order[0].Position.XY());
        editor.Input.QueueModifiers(KeyModifiers.Shift);
        foreach (var m in order.Skip(1)) Tap(m.Position.XY());
        editor.Input.QueueModifiers(KeyModifiers.None);
        editor.Step();
        if (lc.Arrangement.Group.Members.Count != selected)
            throw new InvalidOperationException(lc.Arrangement.Group.Members.Count + " pieces are selected, not " + selected + ".");

        // The play scene's level: the arrangement as the editor saves it.
        var catalogue = new JsonObject { ["Level1"] = lc.BuildLevel() }.ToCompactString();
        play = ShotRunner.Boot(catalogue);

        // Take hold of the first of the group and start dragging it (past the drag threshold).
        editor.MakeCurrent();
        grab = Screen(editor, members[0].Position.XY());
        editor.Input.QueuePress(grab);
        editor.Step();
        grab += new Vector2(12, 0);
        editor.Input.QueueMove(grab);
        editor.Step();
    }

    public void Dispose()
    {
        editor.Dispose();
        play.Dispose();
    }

    /// <summary>Rounds of both kinds until the code is warm (<see cref="Warm"/>); returns the rounds played.</summary>
    public int WarmUp() => Warm.Up(() => Round());

    /// <summary>
    /// Times <see cref="Frames"/> editor frames with the group dragged (the pointer goes one way
    /// for half of them and back for the other half), then <see cref="Frames"/> frames of the
    /// level in play at rest, loaded afresh before the timing.
    /// </summary>
    public (long EditorTicks, long PlayTicks) Round()
    {
        editor.MakeCurrent();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            grab += (frame++ / (Frames / 2)) % 2 == 0 ? sway : -sway;
            editor.Input.QueueMove(grab);
            editor.Step();
        }
        long editorTicks = Stopwatch.GetTimestamp() - t0;

        play.MakeCurrent();
        ShotRunner.LoadLevel(play, 1);
        for (int i = 0; i < 15; i++) play.Step();
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) play.Step();
        long playTicks = Stopwatch.GetTimestamp() - t0;
        return (editorTicks, playTicks);
    }

    /// <summary>Places on the board for <paramref name="count"/> pieces: rows of eight, clear of the fixed pieces and of the middle, where added pieces appear.</summary>
    static List<Vector2> Grid(int count)
    {
        var fixedSpots = new[] { Vector2.Zero, new Vector2(0, -9), new Vector2(0, -5), new Vector2(0, 6.5f), new Vector2(0, 9), new Vector2(-5, 9) };
        var spots = new List<Vector2>();
        for (float y = -7.6f; y <= 9.9f && spots.Count < count; y += 1.25f)
            for (int col = 0; col < 8 && spots.Count < count; col++)
            {
                var p = new Vector2(-5.95f + col * 1.7f, y);
                if (fixedSpots.All(f => Vector2.Distance(f, p) > 1.3f)) spots.Add(p);
            }
        if (spots.Count < count) throw new InvalidOperationException("The board has room for " + spots.Count + " pieces on the grid, not " + count + ".");
        return spots;
    }

    static Vector2 Screen(Runtime r, Vector2 world) => Camera.Main(r)!.WorldToScreenPoint(new Vector3(world, 0));

    void Click(string name)
    {
        var ui = UiSystem.Of(editor);
        ui.LayoutNow();
        var rect = (editor.Find(name) ?? throw new InvalidOperationException("The editor has no " + name + ".")).GetComponent<RectTransform>()!.ScreenRect;
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        editor.Input.QueuePress(at);
        editor.Input.QueueRelease(at);
        editor.Step();
    }

    /// <summary>A press on the piece, ten moves to the place and a release, a frame each, as a designer drags it.</summary>
    void Drag(Vector2 from, Vector2 to)
    {
        var a = Screen(editor, from);
        var b = Screen(editor, to);
        editor.Input.QueuePress(a);
        editor.Step();
        for (int i = 1; i <= 10; i++)
        {
            editor.Input.QueueMove(Vector2.Lerp(a, b, i / 10f));
            editor.Step();
        }
        editor.Input.QueueRelease(b);
        editor.Step();
    }

    void Tap(Vector2 world)
    {
        var at = Screen(editor, world);
        editor.Input.QueuePress(at);
        editor.Step();
        editor.Input.QueueRelease(at);
        editor.Step();
    }
}
