using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// The piece the player shoots. A press anywhere sets the aim's start, a drag sets the aim (each
/// component limited to ±6 world units; the camera's depth enters as the third component), and a
/// release pushes the striker against the drag with a continuous force of 350 per unit in its own
/// axes. While it moves the pointer is ignored and the reset button shows; a shot that never sets
/// the coin moving restarts the level once the striker has come to rest.
/// </summary>
public sealed class Striker : StrikerBase
{
    public const float ShotThreshold = 400.5f;

    string strikerSpriteStr = "";
    Sprite? strikerSprite;
    Button? resetButton;

    public static Striker? Instance => GameState.Current.Striker;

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
        ShowNoAim();
        strikerSpriteStr = Runtime.Prefs.GetString(PrefKeys.STRIKER_SPRITE);
        if (strikerSpriteStr.Length > 0)
        {
            strikerSprite = Runtime.Resources.LoadSprite("StrikerSprites/" + strikerSpriteStr);
            var sr = GetComponentInChildren<SpriteRenderer>();
            // A stored look that is not among the pictures keeps the standard one (and the stored value).
            if (strikerSprite == null) Runtime.Log.Error("The stored striker look \"" + strikerSpriteStr + "\" is not among the striker pictures; the standard one is shown.");
            else if (sr != null) sr.Sprite = strikerSprite;
        }
    }

    void RestartLevel()
    {
        // Starting again after a shot has gone is a failed try too.
        if (ShotUnderWay) PlayAssist.Of(Runtime).CountFailedTry(GameState.Of(Runtime).AssistLevel);
        Restart(null);
    }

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
        if (!string.IsNullOrEmpty(word)) PlayAssist.Of(runtime).CountFailedTry(GameState.Of(runtime).AssistLevel);
        if (string.IsNullOrEmpty(word))
        {
            runtime.LoadScene(PlayScene.Index);
            return;
        }
        var message = ShortMessage.Show(runtime, word, ShortMessage.DefaultSeconds, () => runtime.LoadScene(PlayScene.Index));
        message.GameObject.Name = RestartMessageName;
        GameState.Of(runtime).restartMessage = message;
        if (word == MissedWord) Feel.Play(runtime, message.GameObject, "fail", 0.8f);
    }

    internal const string RestartMessageName = "RestartMessage";

    /// <summary>The word of a shot that earned nothing: the coin never moved, or it stopped off the rings.</summary>
    public const string MissedWord = "Missed";

    /// <summary>True while a restart's message shows or its scene load waits for the end of the frame.</summary>
    public static bool IsRestarting(Runtime runtime) => IsRestarting(runtime, GameState.Of(runtime));

    /// <summary><see cref="IsRestarting(Runtime)"/> with the runtime's state at hand (a shot checks it every frame).</summary>
    internal static bool IsRestarting(Runtime runtime, GameState state) =>
        runtime.SceneLoadPending || state.restartMessage is { } m && IsAlive(m) && m.GameObject.ActiveInHierarchy;

    /// <summary>Power bar fill per unit of the larger aim component times the aim's length.</summary>
    public const float FillFactor = 0.005f;

    public void HandleDrag(PointerEvent e) => FitLine(FollowDrag(e, FillFactor));

    /// <summary>Shortest and longest direction line, and how far before the rails it stops (world units).</summary>
    public const float LineMin = 1f, LineMax = 9f, LineGap = 0.35f;

    /// <summary>The direction line's length now (world units), for tests.</summary>
    public float LineLength { get; private set; }

    /// <summary>
    /// The direction line grows with the power and ends <see cref="LineGap"/> before the rail it
    /// points at. It points against the drag, where the shot goes.
    /// </summary>
    void FitLine(float fill)
    {
        var pic = dottedLine?.Transform.Find("Line");
        var sr = pic?.GameObject.GetComponent<SpriteRenderer>();
        if (pic == null || sr?.Sprite == null) return;
        float length = LineMin + (LineMax - LineMin) * MathF.Min(1f, fill / PlayScene.MaxPower);
        var dir = new Vector2(-diff.X, -diff.Y);
        if (dir.LengthSquared() > 1e-6f)
        {
            dir = Vector2.Normalize(dir);
            var at = Transform.Position.XY();
            float reach = float.MaxValue;
            if (dir.X > 0) reach = MathF.Min(reach, (Playfield.Right - at.X) / dir.X);
            if (dir.X < 0) reach = MathF.Min(reach, (Playfield.Left - at.X) / dir.X);
            if (dir.Y > 0) reach = MathF.Min(reach, (Playfield.Top - at.Y) / dir.Y);
            if (dir.Y < 0) reach = MathF.Min(reach, (Playfield.Bottom - at.Y) / dir.Y);
            length = MathF.Min(length, reach - StrikerTemplate.Radius - LineGap);
        }
        length = MathF.Max(0.05f, length);
        LineLength = length;
        float native = sr.Sprite.WorldSize.X;
        pic.LocalScale = new Vector3(length / native, 1, 1);
        pic.LocalPosition = new Vector3(-(length / 2 + StrikerTemplate.Radius), 0, 0);
    }

    /// <summary>Shows the direction line and the power for an aim without taking it (the hint's ghost drag).</summary>
    public void PreviewAim(Vector3 aim)
    {
        var kept = diff;
        diff = aim;
        SetLineEnabled(true);
        bool wasUp = ShotUnderWay;
        ShotUnderWay = true;
        HandleDrag(new PointerEvent());
        ShotUnderWay = wasUp;
        diff = kept;
    }

    /// <summary>The level frame of the last release (see <see cref="GameState.LevelFrame"/>), -1 before one.</summary>
    public int ReleaseFrame { get; private set; } = -1;

    public void HandlePointerUp(PointerEvent e)
    {
        ReleaseFrame = State.LevelFrame(Runtime);
        Shoot(ShotThreshold);
        SetLineEnabled(false);
    }

    protected override void ShotTaken() => Runtime.FindFirst<ShotTrail>()?.BeginShot();

    protected override void UpdateObject()
    {
        if (strikerRigidbody2D == null) return;
        float s = strikerRigidbody2D.Velocity.LengthSquared();
        if (s > slowingDownSpeed)
        {
            // Looked for only while the button is still hidden: the striker moves for many frames.
            if (resetButton != null && !resetButton.GameObject.ActiveSelf) State.Home?.SetActiveObjects(true, resetButton.GameObject);
            ShotUnderWay = true;
            vol = s * 0.005f;
        }
        if (CheckRigidBodySlowingDown(strikerRigidbody2D) && ShotUnderWay && !coinMoved)
        {
            ShotUnderWay = false;
            Restart(MissedWord);
        }
    }
}
