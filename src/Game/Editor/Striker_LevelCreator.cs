using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Editor;

/// <summary>
/// The editor's test striker, the fixed child "Striker" of the level root. It aims and shoots as
/// the play striker does (fill factor 0.008, shot threshold 100.1 on the squared aim), and once it
/// has come to rest after a shot that left the coin alone (or after the coin was judged) it puts
/// itself back at its start.
/// </summary>
public sealed class Striker_LevelCreator : StrikerBase
{
    public const float ShotThreshold = 100.1f;
    public const float FillFactor = 0.008f;

    Vector2 zero;

    /// <summary>A second line shown and hidden with the direction line (optional).</summary>
    public GameObject? line;

    string strikerSpriteStr = "";
    Sprite? strikerSprite;

    /// <summary>Where a reset puts the striker.</summary>
    public Vector3 initPos;

    /// <summary>The live editor striker of a runtime.</summary>
    public static Striker_LevelCreator? Of(Runtime runtime) => EditorState.Of(runtime).striker is { } s && IsAlive(s) ? s : null;

    public override void Init()
    {
        var state = EditorState.Of(Runtime);
        if (!IsAlive(state.striker)) state.striker = this;
        strikerRigidbody2D = GetComponent<Rigidbody2D>();
        filler ??= Runtime.Find("EditorPowerBarFill", includeInactive: true)?.Transform;
        startPos = initPos = Transform.Position;
        zero = Vector2.Zero;
        ShowNoAim();
        strikerSpriteStr = Runtime.Prefs.GetString(PrefKeys.STRIKER_SPRITE);
        if (strikerSpriteStr.Length > 0)
        {
            strikerSprite = Runtime.Resources.LoadSprite("StrikerSprites/" + strikerSpriteStr);
            if (GetComponent<SpriteRenderer>() is { } sr && strikerSprite != null) sr.Sprite = strikerSprite;
        }
    }

    public override void SetLineEnabled(bool flag)
    {
        line?.SetActive(flag);
        base.SetLineEnabled(flag);
    }

    public void HandleDrag(PointerEvent e) => FollowDrag(e, FillFactor);

    public void HandlePointerUp(PointerEvent e)
    {
        Shoot(ShotThreshold);
        if (dottedLine != null) dottedLine.Transform.LocalRotation = 0;
        SetLineEnabled(false);
    }

    protected override void UpdateObject()
    {
        if (strikerRigidbody2D == null) return;
        if (strikerRigidbody2D.Velocity.LengthSquared() > slowingDownSpeed)
        {
            ShotUnderWay = true;
            vol = strikerRigidbody2D.Velocity.LengthSquared() * 0.005f;
        }
        if (CheckRigidBodySlowingDown(strikerRigidbody2D) && ShotUnderWay && !coinMoved)
        {
            ShotUnderWay = false;
            ResetStriker();
        }
    }

    public void ResetStriker()
    {
        Transform.LocalRotation = 0;
        Transform.Position = initPos;
        if (strikerRigidbody2D != null)
        {
            strikerRigidbody2D.Velocity = zero;
            strikerRigidbody2D.AngularVelocity = 0;
        }
    }

    /// <summary>Test mode begins: wherever the striker stands now is where a reset puts it.</summary>
    internal void MakeStartHere()
    {
        initPos = Transform.Position;
        ShotUnderWay = false;
    }
}
