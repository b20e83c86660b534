using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// The hint's timing on a level whose bars move: each moving bar drawn faintly where it stands at
/// the known shot's release, and a ring that closes on the striker at that release, again every
/// period of the motion. A line under the board says what to do when it closes: release the drag,
/// or, while the keys aim, press Space (one frame earlier, since a key's release reaches the
/// striker in the next frame).
/// </summary>
public sealed class TimingCue : Component
{
    public const string ObjectName = "TimingCue", GhostBarName = "HintGhostBar", RingName = "CueRing", LineName = "CueLine";

    /// <summary>Frames the ring takes to close, and the least time from the hint to the first release it offers (the ghost drag's passes and half a second).</summary>
    public const int CloseFrames = 60, LeadFrames = (int)(Hint.PassSeconds * Hint.Passes * GameTime.FramesPerSecond) + 30;

    /// <summary>The known shot's release frame and the period its motion repeats with.</summary>
    public int Frame { get; private set; }
    public int Period { get; private set; }

    /// <summary>The level frame of the release the ring closes on now (see <see cref="GameState.LevelFrame"/>).</summary>
    public int NextRelease { get; private set; }

    /// <summary>The level frame at which the cue says "now": the release itself, or one frame before it while the keys aim.</summary>
    public int CueFrame => NextRelease - (KeysAim ? 1 : 0);

    /// <summary>True in the frame the cue says "now".</summary>
    public bool Now => GameState.Of(Runtime).LevelFrame(Runtime) == CueFrame;

    Striker? striker;
    Transform? ring;
    SpriteRenderer? ringSprite;
    TextGraphic? line;
    KeyboardAim? keys;

    bool KeysAim => (keys ??= KeyboardAim.Of(Runtime)) is { Dragging: true };

    /// <summary>The period of the motion of the level on the board in frames: the sliding bars' when it has any, else the turning bars', else 0.</summary>
    public static int MotionPeriod(Runtime r) =>
        r.FindFirst<MovingObstacle>() != null ? LevelSolver.SlidingPeriod : r.FindFirst<RotatingObstacle>() != null ? LevelSolver.TurningPeriod : 0;

    /// <summary>The first release at or after <paramref name="earliest"/> that repeats the known frame: Frame + k × Period, k ≥ 0.</summary>
    public static int ReleaseAtOrAfter(int frame, int period, int earliest)
    {
        if (earliest <= frame || period <= 0) return frame;
        int k = (earliest - frame + period - 1) / period;
        return frame + k * period;
    }

    /// <summary>Starts the cue for the known shot on the level on the board; null when nothing in it moves.</summary>
    public static TimingCue? Show(Runtime r, KnownShot shot)
    {
        int period = MotionPeriod(r);
        if (period == 0) return null;
        if (r.Find(ObjectName) is { } old) r.DestroyImmediate(old);
        var cue = r.Create(ObjectName).AddComponent<TimingCue>();
        cue.Frame = shot.Frame;
        cue.Period = period;
        cue.NextRelease = ReleaseAtOrAfter(shot.Frame, period, GameState.Of(r).LevelFrame(r) + LeadFrames);
        cue.Build();
        return cue;
    }

    void Build()
    {
        striker = GameState.Of(Runtime).Striker;
        foreach (var bar in Runtime.FindAll<RotatingObstacle>()) if (bar.Poses != null) waitingBars.Add((bar.GameObject, bar.Poses));
        foreach (var bar in Runtime.FindAll<MovingObstacle>()) if (bar.Poses != null) waitingBars.Add((bar.GameObject, bar.Poses));
        MakeGhosts();

        var ringObject = Runtime.Create(RingName, Transform);
        ringSprite = ringObject.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = Runtime.Resources.LoadSprite("Sprites/hoop");
        ringSprite.SortingOrder = PieceTemplates.StrikerOrder + 2;
        ring = ringObject.Transform;
        ringObject.SetActive(false);

        if (Runtime.Find("Canvas") is { } canvas)
        {
            var el = SceneKit.Element(Runtime, LineName, canvas.Transform, new Vector2(0.5f, 0f), new Vector2(980, 70), new Vector2(0, 420));
            line = SceneKit.Label<Text>(Runtime, el, "", 42, SceneKit.Cream, bold: true);
            line.Shadow = SceneKit.Shadow;
            line.RaycastTarget = false;
            BesideBoard.Place(el, -1, 560);
        }
    }

    // Bars whose pose at the known frame has not come yet (the hint was shown before it): their ghosts follow once it has.
    readonly List<(GameObject Bar, PoseHistory Poses)> waitingBars = new();

    void MakeGhosts()
    {
        for (int i = waitingBars.Count - 1; i >= 0; i--)
        {
            var (bar, poses) = waitingBars[i];
            if (poses.At(Frame) is not { } pose) continue;
            waitingBars.RemoveAt(i);
            if (!bar.IsDestroyed) Ghost(bar, pose);
        }
    }

    void Ghost(GameObject bar, (Vector3 Position, float Rotation) p)
    {
        if (bar.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } source) return;
        var ghost = Runtime.Create(GhostBarName, Transform);
        ghost.Transform.Position = new Vector3(p.Position.X, p.Position.Y, 0.5f);
        ghost.Transform.Rotation = p.Rotation;
        ghost.Transform.LocalScale = bar.Transform.LossyScale;
        var sr = ghost.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = new Color(0.55f, 0.85f, 1f, 0.45f);
        sr.SortingOrder = source.SortingOrder + 1;
    }

    protected override void Update()
    {
        if (!IsAlive(striker) || striker!.ShotUnderWay)
        {
            // The shot is on its way: the cue has done its work.
            if (line != null) Runtime.Destroy(line.GameObject);
            Runtime.Destroy(GameObject);
            return;
        }
        if (waitingBars.Count > 0) MakeGhosts();
        int now = GameState.Of(Runtime).LevelFrame(Runtime);
        // A moment missed: the ring closes on the next one, a period later.
        while (now > CueFrame) NextRelease += Period;
        int left = CueFrame - now;
        if (ring != null && ringSprite?.Sprite != null)
        {
            bool shown = left <= CloseFrames;
            if (ring.GameObject.ActiveSelf != shown) ring.GameObject.SetActive(shown);
            float size = StrikerTemplate.Radius * 2.2f * (1f + 2.5f * left / CloseFrames);
            float s = size / MathF.Max(0.01f, ringSprite.Sprite.WorldSize.X);
            ring.Position = new Vector3(striker.Transform.Position.XY(), -0.5f);
            ring.LocalScale = new Vector3(s, s, 1);
            ringSprite.Color = left == 0 ? new Color(0.4f, 1f, 0.45f, 1f) : new Color(1f, 0.9f, 0.4f, 0.5f + 0.5f * (1f - (float)left / CloseFrames));
        }
        if (line != null)
        {
            line.Text = left <= 2
                ? GameTexts.Get(Runtime, "hint_cue_now")
                : KeysAim
                    ? GameTexts.Get(Runtime, "hint_cue_press")
                    : GameTexts.Get(Runtime, "hint_cue_release");
        }
    }

    protected override void OnDestroy()
    {
        if (line != null && IsAlive(line)) Runtime.Destroy(line.GameObject);
    }
}
