using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>
/// The editor's test striker, the fixed child "Striker" of the level root. It aims and shoots as
/// the play striker does (fill factor 0.008, shot threshold 100.1 on the squared aim), and once it
/// has come to rest after a shot that left the coin alone (or after the coin was judged) it puts
/// itself back at its start.
/// </summary>
public sealed class Striker_LevelCreator : GameManager
{
    public const float ShotThreshold = 100.1f;
    public const float ForcePerUnit = 350f;
    public const float FillFactor = 0.008f;

    Vector2 zero;
    public GameObject? dottedLine;
    Vector3 endPos;
    Vector3 diff;
    Vector3 startPos;

    /// <summary>A second line shown and hidden with the direction line (optional).</summary>
    public GameObject? line;

    public bool onUp;
    Rigidbody2D? strikerRigidbody2D;
    string strikerSpriteStr = "";
    Sprite? strikerSprite;
    float dragLimit = 6f;

    /// <summary>The fill of the power bar (scene data).</summary>
    public Transform? filler;

    Vector3 filler_Scale;

    /// <summary>Where a reset puts the striker.</summary>
    public Vector3 initPos;

    /// <summary>The live editor striker of the runtime current on this thread.</summary>
    public static Striker_LevelCreator? Instance => Runtime.CurrentOrNull is { } r ? Of(r) : null;

    /// <summary>The live editor striker of a runtime.</summary>
    public static Striker_LevelCreator? Of(Runtime runtime) => EditorState.Of(runtime).striker is { } s && IsAlive(s) ? s : null;

    public Vector3 Diff => diff;
    public Rigidbody2D? Body => strikerRigidbody2D;

    public override void Init()
    {
        var state = EditorState.Of(Runtime);
        if (!IsAlive(state.striker)) state.striker = this;
        strikerRigidbody2D = GetComponent<Rigidbody2D>();
        filler ??= Runtime.Find("EditorPowerBarFill", includeInactive: true)?.Transform;
        startPos = initPos = Transform.Position;
        zero = Vector2.Zero;
        SetLineEnabled(false);
        filler_Scale = new Vector3(0, 1, 1);
        if (filler != null) filler.LocalScale = filler_Scale;
        strikerSpriteStr = Runtime.Prefs.GetString(PrefKeys.STRIKER_SPRITE);
        if (strikerSpriteStr.Length > 0)
        {
            strikerSprite = Runtime.Resources.LoadSprite("StrikerSprites/" + strikerSpriteStr);
            if (GetComponent<SpriteRenderer>() is { } sr && strikerSprite != null) sr.Sprite = strikerSprite;
        }
    }

    public float SetDiff(float f) => f <= -dragLimit ? -dragLimit : f >= dragLimit ? dragLimit : f;

    public void SetLineEnabled(bool flag)
    {
        line?.SetActive(flag);
        dottedLine?.SetActive(flag);
    }

    public void HandlePointerDown(PointerEvent e)
    {
        if (Camera.Main(Runtime) is not { } cam) return;
        var p = cam.ScreenToWorldPoint(e.Position);
        startPos = new Vector3(p.X, p.Y, 0);
    }

    public void HandleBeginDrag(PointerEvent e) => SetLineEnabled(true);

    public void HandleDrag(PointerEvent e)
    {
        if (!onUp && Camera.Main(Runtime) is { } cam)
        {
            endPos = cam.ScreenToWorldPoint(e.Position, 0f);
            var d = endPos - startPos;
            diff = new Vector3(SetDiff(d.X), SetDiff(d.Y), d.Z);
        }
        float m = MathF.Max(MathF.Abs(diff.X), MathF.Abs(diff.Y));
        float fill = MathF.Min(MathF.Abs(m * diff.Length() * FillFactor), 1f);
        filler_Scale.X = fill;
        if (filler != null) filler.LocalScale = filler_Scale;
        if (dottedLine != null) dottedLine.Transform.LocalRotation = MathF.Atan2(diff.Y, diff.X) * MathUtil.Rad2Deg;
    }

    public void HandlePointerUp(PointerEvent e)
    {
        if (diff.LengthSquared() >= ShotThreshold)
        {
            strikerRigidbody2D?.AddRelativeForce(new Vector2(-ForcePerUnit * diff.X, -ForcePerUnit * diff.Y), ForceMode2D.Force);
            PlayAudio(0.3f + 0.7f * MathF.Max(MathF.Abs(diff.X), MathF.Abs(diff.Y)) / dragLimit);
        }
        if (dottedLine != null) dottedLine.Transform.LocalRotation = 0;
        SetLineEnabled(false);
    }

    protected override void UpdateObject()
    {
        if (strikerRigidbody2D == null) return;
        if (strikerRigidbody2D.Velocity.LengthSquared() > slowingDownSpeed)
        {
            onUp = true;
            vol = strikerRigidbody2D.Velocity.LengthSquared() * 0.005f;
        }
        if (CheckRigidBodySlowingDown(strikerRigidbody2D) && onUp && !striker)
        {
            onUp = false;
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
        onUp = false;
    }
}
