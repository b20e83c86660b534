using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// The aim and the shot that the play striker and the editor's test striker share. A press sets
/// the aim's start, a drag sets the aim (each component limited to ±6 world units; the camera's
/// depth enters as the third component), the power bar and the turn of the direction line, and a
/// release at or over the shot threshold pushes the striker against the drag with a continuous
/// force of 350 per unit in its own axes; the flick is heard, louder the harder it is.
/// </summary>
public abstract class StrikerBase : GameManager
{
    public const float ForcePerUnit = 350f;

    /// <summary>The direction line, shown while aiming.</summary>
    public GameObject? dottedLine;

    /// <summary>The fill of the power bar; its x scale is the power.</summary>
    public Transform? filler;

    /// <summary>Set while a shot is under way (the striker has moved); the pointer no longer aims.</summary>
    public bool ShotUnderWay;

    protected Vector3 endPos;
    protected Vector3 diff;
    protected Vector3 startPos;
    protected Rigidbody2D? strikerRigidbody2D;
    protected float dragLimit = 6f;
    protected Vector3 filler_Scale;

    /// <summary>The current aim (drag vector, third component the camera's depth).</summary>
    public Vector3 Diff => diff;

    public Rigidbody2D? Body => strikerRigidbody2D;

    /// <summary>Limits one component of the aim to ±<see cref="dragLimit"/>.</summary>
    public float ClampToDragLimit(float f) => f <= -dragLimit ? -dragLimit : f >= dragLimit ? dragLimit : f;

    public virtual void SetLineEnabled(bool flag) => dottedLine?.SetActive(flag);

    /// <summary>The state before any aim: the direction line hidden and the power bar empty.</summary>
    protected void ShowNoAim()
    {
        SetLineEnabled(false);
        filler_Scale = new Vector3(0, 1, 1);
        if (filler != null) filler.LocalScale = filler_Scale;
    }

    public void HandlePointerDown(PointerEvent e)
    {
        var cam = Camera.Main(Runtime);
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(e.Position);
        startPos = new Vector3(p.X, p.Y, 0);
    }

    public void HandleBeginDrag(PointerEvent e) => SetLineEnabled(true);

    /// <summary>
    /// Follows a drag: the aim (not while a shot is under way), the power bar's fill (the larger
    /// aim component times the aim's length times <paramref name="fillFactor"/>, at most 1) and
    /// the direction line's turn. Returns the fill.
    /// </summary>
    protected float FollowDrag(PointerEvent e, float fillFactor)
    {
        if (!ShotUnderWay && Camera.Main(Runtime) is { } cam)
        {
            endPos = cam.ScreenToWorldPoint(e.Position, 0f);
            var d = endPos - startPos;
            diff = new Vector3(ClampToDragLimit(d.X), ClampToDragLimit(d.Y), d.Z);
        }
        float m = MathF.Max(MathF.Abs(diff.X), MathF.Abs(diff.Y));
        float fill = MathF.Min(MathF.Abs(m * diff.Length() * fillFactor), 1f);
        filler_Scale.X = fill;
        if (filler != null) filler.LocalScale = filler_Scale;
        if (dottedLine != null) dottedLine.Transform.LocalRotation = MathF.Atan2(diff.Y, diff.X) * MathUtil.Rad2Deg;
        return fill;
    }

    /// <summary>Takes the shot when the squared aim reaches <paramref name="threshold"/>; <see cref="ShotTaken"/> runs between the push and the sound.</summary>
    protected void Shoot(float threshold)
    {
        if (diff.LengthSquared() < threshold) return;
        strikerRigidbody2D?.AddRelativeForce(new Vector2(-ForcePerUnit * diff.X, -ForcePerUnit * diff.Y), ForceMode2D.Force);
        ShotTaken();
        PlayAudio(0.3f + 0.7f * MathF.Max(MathF.Abs(diff.X), MathF.Abs(diff.Y)) / dragLimit);
    }

    /// <summary>The striker has just been pushed.</summary>
    protected virtual void ShotTaken() { }
}
