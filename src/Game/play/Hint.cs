using System.Collections;
using System.Numerics;
using Carrom.Engine;
using QorvinPlugin;

namespace Carrom.Game;

/// <summary>
/// The play scene's "Hint" button: shown once the level has been failed
/// <see cref="PlayAssist.TriesBeforeHint"/> times and a known shot exists for it. A press shows
/// that shot as a ghost drag (a faint striker moving from the striker along the drag while the
/// direction line and the power bar show the aim), and counts in analytics as "LevelN Hint Used".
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

    protected override void Start()
    {
        int level = GameState.Of(Runtime).LevelNumber;
        var assist = PlayAssist.Of(Runtime);
        assist.Enter(level);
        offered = assist.HintOffered && (shot = KnownShots.Load(Runtime).For(level)) != null;
        GameObject.SetActive(offered);
        GetComponent<Button>()?.OnClick.AddListener(Show);
    }

    public void Show()
    {
        var striker = GameState.Of(Runtime).Striker;
        if (shot is not KnownShot known || striker == null || striker.onUp) return;
        PluginManager.Instance?.analytics.LogEvent(GameManager.LevelName + " Hint Used");
        if (Runtime.Find(GhostName) is { } old) Runtime.Destroy(old);
        var ghost = Runtime.Create(GhostName);
        var sr = ghost.AddComponent<SpriteRenderer>();
        sr.Sprite = striker.GetComponentInChildren<SpriteRenderer>()?.Sprite;
        sr.Color = new Color(1f, 1f, 1f, 0.45f);
        sr.SortingOrder = Templates.StrikerOrder + 1;
        ghost.Transform.LocalScale = striker.Transform.LossyScale;
        StartRoutine(Drag(ghost, striker, known.Drag));
    }

    public const string GhostName = "HintGhost";

    IEnumerator Drag(GameObject ghost, Striker striker, Vector2 drag)
    {
        var cam = Camera.Main(Runtime);
        float depth = cam != null ? cam.Transform.Position.Z : -20f;
        int frames = (int)(PassSeconds * GameTime.FramesPerSecond);
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i <= frames; i++)
            {
                if (!IsAlive(striker) || striker.onUp) { Runtime.Destroy(ghost); yield break; }
                float t = MathF.Min(1f, i / (frames * 0.75f));
                var from = striker.Transform.Position.XY();
                ghost.Transform.LocalPosition = new Vector3(from + drag * t, 0);
                striker.PreviewAim(new Vector3(drag * t, depth));
                yield return null;
            }
        }
        striker.SetLineEnabled(false);
        Runtime.Destroy(ghost);
    }
}
