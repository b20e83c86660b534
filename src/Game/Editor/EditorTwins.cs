using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's target: the play target's rings and hoop gate, on a piece the designer can place.
/// Its hoop check runs at set-up and again each time test mode begins, against the editor hoops and
/// the editor's own hoop count (which test mode starts from 0).
/// </summary>
public sealed class Target_LevelCreator : LevelCreatorObject
{
    CircleCollider2D[] circleCol = Array.Empty<CircleCollider2D>();
    Hoop_LevelCreator[] hoops = Array.Empty<Hoop_LevelCreator>();
    Vector2 pos;

    /// <summary>Whether the target moves (template data).</summary>
    public bool move;

    float step = Target.Step;

    public override void Init()
    {
        CommonSetUp();
        var cols = new List<CircleCollider2D>();
        GameObject.GetComponents(cols);
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.Name != "TouchCollider") child.GameObject.GetComponents(cols);
        circleCol = cols.ToArray();
        pos = Transform.Position.XY();
        StartRoutine(CheckHoop());
    }

    public IEnumerator CheckHoop()
    {
        yield return new WaitSeconds(0.2f);
        hoops = Runtime.FindAll<Hoop_LevelCreator>().ToArray();
        SetActiveCircleCol(hoops.Length == 0);
    }

    /// <summary>Test mode begins: the rings go off again while the level has hoops.</summary>
    internal void BeginTest()
    {
        hoops = Runtime.FindAll<Hoop_LevelCreator>().ToArray();
        SetActiveCircleCol(hoops.Length == 0);
    }

    protected override void UpdateObject()
    {
        base.UpdateObject();
        if (hoops.Length > 0 && EditorState.Of(Runtime).hoopCount >= hoops.Length) SetActiveCircleCol(true);
        if (move && Drag) Move();
    }

    bool Drag => Controller?.TestMode ?? false;

    void Move()
    {
        pos = SideSlide.Advance(Transform, pos, ref step, Target.Step, Transform.Position.Z);
    }

    public void SetActiveCircleCol(bool flag)
    {
        foreach (var c in circleCol) c.Enabled = flag;
        Transform.Find("Locked")?.GameObject.SetActive(!flag);
    }

    public bool RingsActive => circleCol.Length == 0 || circleCol[0].Enabled;

    /// <summary>Stars for a coin resting at p: inner 3, middle 2, outer 1, else 0.</summary>
    public int StarsAt(Vector2 p)
    {
        bool In(string ring) => Transform.Find(ring)?.GameObject.GetComponent<CircleCollider2D>() is { Enabled: true } c && c.OverlapPoint(p);
        return In("innerHit") ? 3 : In("middleHit") ? 2 : In("outerHit") ? 1 : 0;
    }

    public override void Reset()
    {
        base.Reset();
        pos = Transform.Position.XY();
    }
}

/// <summary>An editor hoop: the test striker passing through counts into the editor's hoop count.</summary>
public sealed class Hoop_LevelCreator : LevelCreatorObject
{
    /// <summary>The count of the hoop's runtime.</summary>
    public int hoopCount => EditorState.Of(Runtime).hoopCount;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Striker")) return;
        EditorState.Of(Runtime).hoopCount++;
        PlayAudio(0.6f);
        if (GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = Runtime.Resources.LoadSprite("Sprites/hoop_passed") ?? sr.Sprite;
    }
}

/// <summary>
/// An editor portal: it sends the coin to its first partner, switching its own trigger off for
/// 0.5 s. Partners are gathered while <see cref="portalBool"/> is set, and afresh from the live
/// portals each time test mode begins, so loaded, undone and deleted portals pair as they stand.
/// </summary>
public sealed class Portal_LevelCreator : LevelCreatorObject
{
    public List<Portal_LevelCreator> otherPortals = new();

    /// <summary>The portal's own trigger (template data).</summary>
    public CircleCollider2D? circleCollider;

    public bool portalBool;

    public override void Init()
    {
        CommonSetUp();
        otherPortals = new List<Portal_LevelCreator>();
    }

    protected override void UpdateObject()
    {
        base.UpdateObject();
        if (!portalBool) return;
        foreach (var p in Runtime.FindAll<Portal_LevelCreator>())
            if (p != this && !otherPortals.Contains(p)) otherPortals.Add(p);
    }

    /// <summary>The partners are the other live portals, in scene order.</summary>
    internal void CollectPartners(IEnumerable<Portal_LevelCreator> portals)
    {
        otherPortals = portals.Where(p => p != this && IsAlive(p)).ToList();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var coin = other.GameObject;
        if (!coin.CompareTag("Player")) return;
        if (Vector2.Distance(Transform.Position.XY(), coin.Transform.Position.XY()) <= Portal.MinDistance) return;
        otherPortals.RemoveAll(p => !IsAlive(p));
        if (otherPortals.Count > 0) StartRoutine(SetCoinPos(coin));
    }

    IEnumerator SetCoinPos(GameObject coin)
    {
        SetCircleCollider2D(this, false);
        var p = otherPortals[0].Transform.Position;
        coin.Transform.Position = new Vector3(p.X, p.Y, 0);
        PlayAudio(0.8f);
        yield return new WaitSeconds(Portal.Cooldown);
        SetCircleCollider2D(this, true);
    }

    /// <summary>Switches this portal's own trigger, whatever portal is passed.</summary>
    public void SetCircleCollider2D(Portal_LevelCreator portal, bool flag)
    {
        if (circleCollider != null) circleCollider.Enabled = flag;
    }
}

/// <summary>An editor moving bar: still until its start button, then across x = −4.5 … 4.5 as in play. A reset stops it.</summary>
public sealed class MovingObstacle_LevelCreator : LevelCreatorObject
{
    float i = 0.05f;
    Vector2 pos;
    readonly List<Routine> motions = new();

    public override void Init()
    {
        CommonSetUp();
        pos = Transform.Position.XY();
    }

    protected override void UpdateObject()
    {
        if (!startActionFlag) return;
        startActionFlag = false;
        StartAction();
    }

    public override void StartAction()
    {
        pos = Transform.Position.XY();
        motions.Add(StartRoutine(MoveHorizontally(i)));
    }

    IEnumerator MoveHorizontally(float temp)
    {
        while (true)
        {
            pos = SideSlide.Advance(Transform, pos, ref i, temp, 0);
            yield return null;
        }
    }

    public override void Reset()
    {
        foreach (var m in motions) m.Stop();
        motions.Clear();
        i = 0.05f;
        base.Reset();
        pos = Transform.Position.XY();
    }

    protected override void OnCollisionEnter(Collision2D collision) => PlayKnock(collision);
}

/// <summary>An editor rotating bar: turns 1 degree a frame while its start flag is set.</summary>
public sealed class RotatingObstacle_LevelCreator : LevelCreatorObject
{
    public override void StartAction() => StartRoutine(RotateObstacle());

    IEnumerator RotateObstacle()
    {
        Transform.Rotate(1f);
        yield return null;
    }

    protected override void OnCollisionEnter(Collision2D collision) => PlayKnock(collision);
}

/// <summary>An editor breakable block: the striker breaks it; it stays gone until test mode ends.</summary>
public sealed class BreakableObstacle_LevelCreator : LevelCreatorObject
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Striker")) return;
        PlayAudio(collision.GameObject.GetComponent<GameManager>()?.vol ?? 1f);
        Runtime.Destroy(GameObject);
    }
}

/// <summary>An editor destroyer wall: removes the coin or the striker that touches it (until test mode ends).</summary>
public sealed class DestroyerWall_LevelCreator : LevelCreatorObject
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Player") && !other.CompareTag("Striker")) return;
        PlayAudio(1f);
        Runtime.Destroy(other);
    }
}

/// <summary>
/// The editor's coin: judged as in play once it has moved and come to rest, but the result goes
/// to the status line (no score is kept), and the shot flag is cleared so the test striker comes
/// back for the next shot.
/// </summary>
public sealed class Coin_LevelCreator : LevelCreatorObject
{
    Rigidbody2D? body;
    bool moved;

    /// <summary>Stars of the last test shot (−1 before one).</summary>
    public int LastStars { get; private set; } = -1;

    public override void Init()
    {
        CommonSetUp();
        body = GetComponent<Rigidbody2D>();
    }

    protected override void UpdateObject()
    {
        base.UpdateObject();
        if (body == null || !(Controller?.TestMode ?? false)) return;
        float s = body.Velocity.LengthSquared();
        if (s > 0.2f)
        {
            coinMoved = true;
            moved = true;
            vol = s * 0.005f;
        }
        if (moved && s <= 0.2f * 0.2f)
        {
            moved = false;
            body.Velocity = Vector2.Zero;
            var target = Runtime.FindFirst<Target_LevelCreator>();
            LastStars = target?.StarsAt(Transform.Position.XY()) ?? 0;
            if (LastStars > 0) target?.GetComponentInChildren<Animator>()?.Play("anim0");
            Controller?.SetStatus(LastStars > 0
                ? "Test shot: " + LastStars + " star" + (LastStars == 1 ? "" : "s") + " (" + ShotRunner.Word(LastStars) + ")"
                : "Test shot: no star; the coin stopped outside the rings");
            coinMoved = false;
        }
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Striker")) PlayAudio(collision.GameObject.GetComponent<GameManager>()?.vol ?? 0f);
    }
}
