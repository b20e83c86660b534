using Carrom.Engine;
using Carrom.Game.Core;
using Carrom.Engine.Json;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's test mode: the drag surface on, the pieces set going from where they were placed
/// as the play scene starts them (<see cref="PlayPiece.Begin"/>), and, on the way back to
/// arranging, the arrangement as it was when the test began, removed pieces included.
/// </summary>
public sealed class EditorTestMode
{
    readonly LevelCreate lc;
    JsonObject? snapshot;

    internal EditorTestMode(LevelCreate lc) => this.lc = lc;

    Runtime Runtime => lc.Runtime;

    public bool On => lc.Drag != null && lc.Drag.ActiveSelf;

    /// <summary>Test mode on: the drag surface on, the portals stop gathering partners, every piece begins.</summary>
    public void Enter()
    {
        if (On) return;
        ReleaseTouchAreas();
        lc.BehaviourPanel?.Close();
        // A bar started while arranging was a preview: the test starts every piece from where it was placed.
        foreach (var lco in Editables()) lco.StopPreview();
        snapshot = lc.Arrangement.BuildLevel();
        GameState.Of(Runtime).HoopCount = 0;
        GameState.Of(Runtime).ShotStarted = false;
        if (Striker_LevelCreator.Of(Runtime) is { } striker) striker.MakeStartHere();
        SetDragSurface(true);
        foreach (var p in Runtime.FindAll<Portal_LevelCreator>()) p.portalBool = false;
        foreach (var piece in Pieces()) piece.Begin();
        lc.LevelTitle?.TestBegins();
        if (lc.testLabel != null) GameTexts.Show(lc.testLabel, "editor_stop");
        lc.SetStatus(lc.Say("editor_st_test_mode"));
    }

    /// <summary>Back to arranging: the drag surface off and the arrangement as it was when the test began, removed pieces included.</summary>
    public void Leave()
    {
        if (!On) return;
        SetDragSurface(false);
        lc.LevelTitle?.TestEnds();
        foreach (var piece in Pieces()) piece.Halt();
        if (snapshot != null) lc.Arrangement.Apply(snapshot, restoreFixed: true);
        snapshot = null;
        GameState.Of(Runtime).ShotStarted = false;
        Striker_LevelCreator.Of(Runtime)?.ResetStriker();
        // The arrangement put back may hold pieces made anew.
        HoldOutPieces(true);
        if (lc.testLabel != null) GameTexts.Show(lc.testLabel, "editor_test");
        lc.Runtime.Find("TestAgainButton")?.SetActive(false);
        lc.SetStatus(lc.Say("editor_st_arranging"));
    }

    IEnumerable<LevelCreatorObject> Editables() =>
        lc.LevelObject == null ? Array.Empty<LevelCreatorObject>() : lc.LevelObject.Children.Select(c => c.GameObject.GetComponent<LevelCreatorObject>()).OfType<LevelCreatorObject>().ToArray();

    IEnumerable<PlayPiece> Pieces() =>
        lc.LevelObject == null ? Array.Empty<PlayPiece>() : lc.LevelObject.Children.Select(c => c.GameObject.GetComponent<PlayPiece>()).OfType<PlayPiece>().ToArray();

    /// <summary>Switches the test striker's drag surface; the coin and the striker move by physics only while it is on.</summary>
    public void SetDragSurface(bool flag)
    {
        lc.Drag?.SetActive(flag);
        SetPiecesSimulated(flag);
    }

    /// <summary>
    /// While arranging a piece is taken hold of by its touch area, and nothing is simulated: its
    /// own colliders are held out of the physics world (a dragged group then moves one body a
    /// piece rather than two or more). A piece without a touch area (the striker) keeps them. In
    /// test mode every piece has its colliders, as in play.
    /// </summary>
    internal void HoldOutPieces(bool held)
    {
        if (lc.LevelObject == null) return;
        foreach (var child in lc.LevelObject.Children)
        {
            bool touchable = child.Find("TouchCollider") != null;
            foreach (var c in child.GameObject.GetComponents<Collider2D>()) c.HeldOut = held && touchable;
        }
        heldOutCount = held ? lc.LevelObject.ChildCount : -1;
    }

    int heldOutCount = -1;

    // The touch areas of the pieces in the designer's hand, held out while the drag lasts.
    readonly List<Collider2D> heldTouches = new();

    /// <summary>
    /// A drag has taken hold of these pieces: their touch areas leave the physics world until the
    /// pointer lets go (nothing picks a piece that is already in hand), so that a dragged group
    /// moves no bodies at all.
    /// </summary>
    internal void HoldTouchAreas(IReadOnlyList<LevelCreatorObject> pieces)
    {
        if (On) return;
        foreach (var p in pieces)
            if (p.Transform.Find("TouchCollider")?.GameObject.GetComponent<Collider2D>() is { HeldOut: false } touch)
            {
                touch.HeldOut = true;
                heldTouches.Add(touch);
            }
    }

    /// <summary>The touch areas held out by a drag come back (at the latest once the pointer is up).</summary>
    internal void ReleaseTouchAreas()
    {
        if (heldTouches.Count == 0) return;
        foreach (var touch in heldTouches)
            if (Component.IsAlive(touch)) touch.HeldOut = false;
        heldTouches.Clear();
    }

    /// <summary>After the level's pieces changed while arranging, new pieces are held out as the others.</summary>
    internal void HoldOutNewPieces()
    {
        if (!On && lc.LevelObject != null && lc.LevelObject.ChildCount != heldOutCount) HoldOutPieces(true);
    }

    /// <summary>While arranging the coin and the striker stay where they are put.</summary>
    internal void SetPiecesSimulated(bool flag)
    {
        HoldOutPieces(!flag);
        if (lc.LevelObject == null) return;
        foreach (var child in lc.LevelObject.Children)
            if (child.GameObject.GetComponent<Rigidbody2D>() is { } body && (child.GameObject.CompareTag("Player") || child.GameObject.CompareTag("Striker")))
            {
                body.BodyType = flag ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
                body.Velocity = System.Numerics.Vector2.Zero;
            }
    }

    /// <summary>The coin of a test shot was judged: the result goes to the status line (no score is kept).</summary>
    public void Report(Judgement judgement)
    {
        int stars = judgement.Stars;
        lc.LastTestStars = stars;
        lc.SetStatus(stars > 0
            ? lc.Say("editor_st_test_shot", lc.Count("star", stars), GameTexts.Get(lc.Runtime, GameTexts.WordId(judgement.Word)))
            : lc.Say("editor_st_test_no_star"));
    }
}
