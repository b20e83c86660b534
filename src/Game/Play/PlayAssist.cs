using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// What the play scene remembers for the player across its reloads, per runtime: the failed tries
/// of the level being played (the hint shows after three) and the paths of the last shot (drawn
/// faintly until the next one). Playing another level forgets both.
/// </summary>
public sealed class PlayAssist : IRuntimeService<PlayAssist>
{
    static PlayAssist IRuntimeService<PlayAssist>.Create(Runtime runtime) => new();

    PlayAssist() { }

    public static PlayAssist Of(Runtime runtime) => runtime.Get<PlayAssist>();

    /// <summary>Failed tries after which the hint is offered.</summary>
    public const int TriesBeforeHint = 3;

    int level;

    public int FailedTries { get; private set; }

    public List<Vector2> StrikerPath { get; } = new();
    public List<Vector2> CoinPath { get; } = new();

    /// <summary>Forgets tries and paths when <paramref name="levelNumber"/> is not the level they belong to.</summary>
    public void Enter(int levelNumber)
    {
        if (levelNumber == level) return;
        level = levelNumber;
        FailedTries = 0;
        StrikerPath.Clear();
        CoinPath.Clear();
    }

    public void CountFailedTry(int levelNumber)
    {
        Enter(levelNumber);
        FailedTries++;
    }

    public bool HintOffered => FailedTries >= TriesBeforeHint;

    /// <summary>Forgets every try and path, as for someone who has not played yet (each shot the solver plays is a first try).</summary>
    public void Forget()
    {
        level = 0;
        FailedTries = 0;
        StrikerPath.Clear();
        CoinPath.Clear();
    }

    /// <summary>Whether the hint is offered on <paramref name="levelNumber"/> (without forgetting another level's tries).</summary>
    public bool HintOfferedOn(int levelNumber) => levelNumber == level && HintOffered;
}

/// <summary>
/// Records the paths of the striker and the coin from each release on, and draws those of the
/// shot before as faint dots until the player shoots again.
/// </summary>
public sealed class ShotTrail : Component
{
    /// <summary>A point is kept once the piece has moved this far from the last one (world units).</summary>
    public const float Spacing = 0.35f;

    readonly List<GameObject> dots = new();
    Sprite? dot;
    Coin? coin;
    // Set when a shot is released: the paths that shot's frames are recorded into.
    PlayAssist? recordingInto;
    GameState.Held state;

    protected override void Start()
    {
        var assist = PlayAssist.Of(Runtime);
        assist.Enter(GameState.Of(Runtime).AssistLevel);
        dot = Runtime.Resources.LoadSprite("Sprites/shadow_round");
        foreach (var p in assist.StrikerPath) Dot(p, new Color(1f, 1f, 1f, 0.28f), 0.22f);
        foreach (var p in assist.CoinPath) Dot(p, new Color(0.85f, 0.2f, 0.15f, 0.3f), 0.22f);
    }

    void Dot(Vector2 at, Color color, float size)
    {
        if (dot == null) return;
        var go = Runtime.Create("TrailDot", Transform);
        go.Transform.LocalPosition = new Vector3(at, 0.5f);
        float s = size / MathF.Max(0.01f, dot.WorldSize.X);
        go.Transform.LocalScale = new Vector3(s, s, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = dot;
        sr.Color = color;
        sr.SortingOrder = PieceTemplates.RingOrder + 1;
        dots.Add(go);
    }

    /// <summary>The shot was released: the old paths go, the new ones are recorded.</summary>
    public void BeginShot()
    {
        foreach (var d in dots) Runtime.Destroy(d);
        dots.Clear();
        var assist = PlayAssist.Of(Runtime);
        assist.StrikerPath.Clear();
        assist.CoinPath.Clear();
        recordingInto = assist;
        coin = Runtime.FindFirst<Coin>();
        Wake();
    }

    protected override void LateUpdate()
    {
        // Nothing to record before the first release.
        if (recordingInto is not { } assist)
        {
            Sleep();
            return;
        }
        if (state.Of(Runtime).Striker is { } striker) Keep(assist.StrikerPath, striker.Transform.Position.XY());
        if (IsAlive(coin)) Keep(assist.CoinPath, coin!.Transform.Position.XY());
    }

    static void Keep(List<Vector2> path, Vector2 p)
    {
        if (path.Count == 0 || Vector2.Distance(path[^1], p) >= Spacing) path.Add(p);
    }
}
