using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// The target with its three rings (children "innerHit", "middleHit", "outerHit"). With hoops in the
/// level, the rings go off 0.2 s after set-up and come back on once the striker has passed every hoop.
/// A target whose <see cref="move"/> is set slides back and forth across x = −4.5 … 4.5 at 0.05 per frame.
/// </summary>
public sealed class Target : PlayPiece
{
    public const float Step = 0.05f;

    CircleCollider2D[] circleCol = Array.Empty<CircleCollider2D>();
    Hoop[] hoops = Array.Empty<Hoop>();
    Vector2 pos;
    float step = Step;

    /// <summary>Whether the target moves (template data).</summary>
    public bool move;

    protected override void SetUp()
    {
        var cols = new List<CircleCollider2D>();
        GameObject.GetComponents(cols);
        // The editor's touch collider is the designer's handle, not a ring.
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.Name != "TouchCollider") child.GameObject.GetComponents(cols);
        circleCol = cols.ToArray();
        pos = Transform.Position.XY();
        // An editor target shows from the start whether hoops gate its rings.
        if (HeldByEditor) GateRings();
    }

    protected override void OnBegin()
    {
        step = Step;
        pos = Transform.Position.XY();
        GateRings();
    }

    void GateRings()
    {
        // The level's pieces are all made before any of them starts, so every hoop is there.
        hoops = Runtime.FindAll<Hoop>().ToArray();
        // In the editor every test starts with the rings as the level starts them.
        if (hoops.Length > 0 || HeldByEditor) SetActiveCircleCol(hoops.Length == 0);
    }

    protected override void UpdateObject()
    {
        if (!Running) return;
        if (hoops.Length > 0 && Hoop.hoopCount >= hoops.Length) SetActiveCircleCol(true);
        if (move) Move();
    }

    void Move()
    {
        pos = SideSlide.Advance(Transform, pos, ref step, Step, Transform.Position.Z);
    }

    public void SetActiveCircleCol(bool flag)
    {
        foreach (var c in circleCol) c.Enabled = flag;
        Transform.Find("Locked")?.GameObject.SetActive(!flag);
    }

    /// <summary>Whether the rings count (false while hoops gate them).</summary>
    public bool RingsActive => circleCol.Length == 0 || circleCol[0].Enabled;

    public void PlayTargetAudio() => PlayAudio(0.7f);
}
