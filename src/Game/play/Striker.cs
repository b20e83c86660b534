using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game;

/// <summary>
/// The piece the player shoots. A press anywhere sets the aim's start, a drag sets the aim (each
/// component limited to ±6 world units; the camera's depth enters as the third component), and a
/// release pushes the striker against the drag with a continuous force of 350 per unit in its own
/// axes. While it moves the pointer is ignored and the reset button shows; a shot that never sets
/// the coin moving restarts the level once the striker has come to rest.
/// </summary>
public sealed class Striker : GameManager
{
    public const float ShotThreshold = 400.5f;
    public const float ForcePerUnit = 350f;

    /// <summary>The direction line, shown while aiming.</summary>
    public GameObject? dottedLine;

    /// <summary>The fill of the power bar; its x scale is the power.</summary>
    public Transform? filler;

    Vector3 endPos;
    Vector3 diff;
    Vector3 startPos;
    public bool onUp;
    Rigidbody2D? strikerRigidbody2D;
    string strikerSpriteStr = "";
    Sprite? strikerSprite;
    float dragLimit = 6f;
    Button? resetButton;
    Vector3 filler_Scale;

    public static Striker? Instance => GameState.Current.Striker;

    /// <summary>The current aim (drag vector, third component the camera's depth).</summary>
    public Vector3 Diff => diff;

    public Rigidbody2D? Body => strikerRigidbody2D;

    public override void Init()
    {
        if (State.Striker == null) State.striker = this;
        resetButton = Runtime.Find("ResetButton", includeInactive: true)?.GetComponent<Button>();
        if (resetButton != null)
        {
            resetButton.OnClick.AddListener(RestartLevel);
            HomeSceneScript.Instance?.SetActiveObjects(false, resetButton.GameObject);
        }
        filler ??= Runtime.Find("PowerBarFill", includeInactive: true)?.Transform;
        strikerRigidbody2D = GetComponent<Rigidbody2D>();
        startPos = Transform.Position;
        SetLineEnabled(false);
        filler_Scale = new Vector3(0, 1, 1);
        if (filler != null) filler.LocalScale = filler_Scale;
        strikerSpriteStr = Runtime.Prefs.GetString(PrefKeys.STRIKER_SPRITE);
        if (strikerSpriteStr.Length > 0)
        {
            strikerSprite = Runtime.Resources.LoadSprite("StrikerSprites/" + strikerSpriteStr);
            var sr = GetComponentInChildren<SpriteRenderer>();
            if (sr != null) sr.Sprite = strikerSprite;
        }
    }

    void RestartLevel() => Restart(null);

    // A level rebuilt in place keeps its reset button: the striker that goes lets go of it.
    protected override void OnDestroy() => resetButton?.OnClick.RemoveListener(RestartLevel);

    /// <summary>Restarts the level being played, after <paramref name="word"/> shows for a moment when it is given.</summary>
    public void Restart(string? word) => Restart(Runtime, word);

    /// <summary>
    /// The one way a level restarts (the reset button, a missed shot, a lost piece): with a word it
    /// shows as a <see cref="ShortMessage"/> first, without one the level loads again at once. A
    /// restart asked for while one is already on its way is ignored.
    /// </summary>
    public static void Restart(Runtime runtime, string? word)
    {
        if (IsRestarting(runtime)) return;
        if (string.IsNullOrEmpty(word))
        {
            runtime.LoadScene(PlayScene.Index);
            return;
        }
        ShortMessage.Show(runtime, word, ShortMessage.DefaultSeconds, () => runtime.LoadScene(PlayScene.Index)).GameObject.Name = RestartMessageName;
    }

    internal const string RestartMessageName = "RestartMessage";

    /// <summary>The word of a shot that earned nothing: the coin never moved, or it stopped off the rings.</summary>
    public const string MissedWord = "Missed";

    /// <summary>True while a restart's message shows or its scene load waits for the end of the frame.</summary>
    public static bool IsRestarting(Runtime runtime) =>
        runtime.SceneLoadPending || runtime.Find(RestartMessageName) != null;

    /// <summary>Limits one component of the aim to ±<see cref="dragLimit"/>.</summary>
    public float SetDiff(float f) => f <= -dragLimit ? -dragLimit : f >= dragLimit ? dragLimit : f;

    public void SetLineEnabled(bool flag) => dottedLine?.SetActive(flag);

    public void HandlePointerDown(PointerEvent e)
    {
        var cam = Camera.Main(Runtime);
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(e.Position);
        startPos = new Vector3(p.X, p.Y, 0);
    }

    public void HandleBeginDrag(PointerEvent e) => SetLineEnabled(true);

    public void HandleDrag(PointerEvent e)
    {
        if (!onUp)
        {
            var cam = Camera.Main(Runtime);
            if (cam != null)
            {
                endPos = cam.ScreenToWorldPoint(e.Position, 0f);
                var d = endPos - startPos;
                diff = new Vector3(SetDiff(d.X), SetDiff(d.Y), d.Z);
            }
        }
        float m = MathF.Max(MathF.Abs(diff.X), MathF.Abs(diff.Y));
        float fill = MathF.Min(MathF.Abs(m * diff.Length() * 0.005f), 1f);
        filler_Scale.X = fill;
        if (filler != null) filler.LocalScale = new Vector3(fill, filler_Scale.Y, filler_Scale.Z);
        if (dottedLine != null) dottedLine.Transform.LocalRotation = MathF.Atan2(diff.Y, diff.X) * MathUtil.Rad2Deg;
    }

    public void HandlePointerUp(PointerEvent e)
    {
        if (diff.LengthSquared() >= ShotThreshold)
        {
            strikerRigidbody2D?.AddRelativeForce(new Vector2(-ForcePerUnit * diff.X, -ForcePerUnit * diff.Y), ForceMode2D.Force);
            // The flick itself is heard, louder the harder it is.
            PlayAudio(0.3f + 0.7f * MathF.Max(MathF.Abs(diff.X), MathF.Abs(diff.Y)) / dragLimit);
        }
        SetLineEnabled(false);
    }

    protected override void UpdateObject()
    {
        if (strikerRigidbody2D == null) return;
        float s = strikerRigidbody2D.Velocity.LengthSquared();
        if (s > slowingDownSpeed)
        {
            if (resetButton != null) HomeSceneScript.Instance?.SetActiveObjects(true, resetButton.GameObject);
            onUp = true;
            vol = s * 0.005f;
        }
        if (CheckRigidBodySlowingDown(strikerRigidbody2D) && onUp && !striker)
        {
            onUp = false;
            Restart(MissedWord);
        }
    }
}
