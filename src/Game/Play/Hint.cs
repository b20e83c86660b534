using System.Collections;
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game.Play;

/// <summary>
/// The play scene's "Hint" button: shown once the level has been failed
/// <see cref="PlayAssist.TriesBeforeHint"/> times and a known shot exists for it. A press shows
/// that shot as a ghost drag (a faint striker moving from the striker along the drag while the
/// direction line and the power bar show the aim), and counts in analytics as "LevelN Hint Used".
/// On a level whose bars move it shows when to release as well (<see cref="TimingCue"/>).
/// </summary>
public sealed class Hint : Component
{
    /// <summary>How long one pass of the ghost drag takes, and how many passes it makes.</summary>
    public const float PassSeconds = 1.2f;
    public const int Passes = 2;

    KnownShot? shot;
    bool offered;

    /// <summary>The shot the button shows, once offered.</summary>
    public KnownShot? Shot => shot;

    /// <summary>The shot shown since the button was pressed (until the scene goes), else null: the keys can take its aim (H).</summary>
    public KnownShot? Shown { get; private set; }

    /// <summary>The timing cue of a level whose bars move, once the hint has been shown.</summary>
    public TimingCue? Cue { get; private set; }

    protected override void Start()
    {
        int level = GameState.Of(Runtime).AssistLevel;
        var assist = PlayAssist.Of(Runtime);
        assist.Enter(level);
        offered = assist.HintOffered && (shot = KnownShots.Load(Runtime).For(level)) != null;
        GameObject.SetActive(offered);
        GetComponent<Button>()?.OnClick.AddListener(Show);
    }

    public void Show()
    {
        var striker = GameState.Of(Runtime).Striker;
        if (shot is not KnownShot known || striker == null || striker.ShotUnderWay) return;
        PluginManager.Instance?.analytics.LogEvent(GameManager.LevelName + " Hint Used");
        if (Runtime.Find(GhostName) is { } old) Runtime.Destroy(old);
        // The ghost is a fingertip: a soft blue spot that makes the drag a player would make.
        var ghost = Runtime.Create(GhostName);
        var sr = ghost.AddComponent<SpriteRenderer>();
        sr.Sprite = Runtime.Resources.LoadSprite("Sprites/glow");
        sr.Color = new Color(0.2f, 0.5f, 1f, 0.9f);
        sr.SortingOrder = PieceTemplates.StrikerOrder + 1;
        if (sr.Sprite != null)
        {
            float s = 1.8f / MathF.Max(0.01f, sr.Sprite.WorldSize.X);
            ghost.Transform.LocalScale = new Vector3(s, s, 1);
        }
        StartRoutine(Drag(ghost, striker, known.Drag));
        Shown = known;
        // Where bars move, the drag alone is not the shot: when to release is shown too.
        Cue = TimingCue.Show(Runtime, known);
    }

    public const string GhostName = "HintGhost";

    /// <summary>Where the ghost's drag starts: at the striker, moved just enough that the whole drag stays on the board (a drag may start anywhere).</summary>
    public static Vector2 StartOf(Vector2 striker, Vector2 drag)
    {
        const float margin = 0.6f;
        var from = striker;
        var end = from + drag;
        from.X += Shift(end.X, Playfield.Left + margin, Playfield.Right - margin);
        from.Y += Shift(end.Y, Playfield.Bottom + margin, Playfield.Top - margin);
        return from;
    }

    static float Shift(float v, float min, float max) => v < min ? min - v : v > max ? max - v : 0;

    IEnumerator Drag(GameObject ghost, Striker striker, Vector2 drag)
    {
        var cam = Camera.Main(Runtime);
        float depth = cam != null ? cam.Transform.Position.Z : -20f;
        int frames = (int)(PassSeconds * GameTime.FramesPerSecond);
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i <= frames; i++)
            {
                if (!IsAlive(striker) || striker.ShotUnderWay) { Runtime.Destroy(ghost); yield break; }
                float t = MathF.Min(1f, i / (frames * 0.75f));
                var from = StartOf(striker.Transform.Position.XY(), drag);
                ghost.Transform.LocalPosition = new Vector3(from + drag * t, 0);
                striker.PreviewAim(new Vector3(drag * t, depth));
                yield return null;
            }
        }
        striker.SetLineEnabled(false);
        Runtime.Destroy(ghost);
    }
}
