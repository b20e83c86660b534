using Carrom.Engine;

namespace Carrom.Game.Core;

/// <summary>
/// Base of every behaviour that takes part in play or level editing.
///
/// Life cycle: the engine's Start runs the start step once — report the active scene to the home
/// controller (which shows the right panels and sizes the camera), clear the shared shot flag,
/// take the object's audio source and its clip, then <see cref="Init"/>. After that
/// <see cref="UpdateObject"/> runs once per frame while the object is active.
///
/// The static names hold the level being played and survive scene loads; they are the state of
/// the current runtime (<see cref="GameState"/>).
/// </summary>
public class GameManager : Component
{
    protected string levelSelectName = "";
    protected float slowingDownSpeed = 0.5f;
    protected AudioSource? audioSource;
    protected AudioClip? clip;

    /// <summary>Loudness of this object's last noticeable movement (written by the striker and the coin, read by what they hit).</summary>
    public float vol;

    /// <summary>The level being played, from 1.</summary>
    public static int levelNumber { get => GameState.Current.LevelNumber; set => GameState.Current.LevelNumber = value; }

    /// <summary>Number of levels in the level catalogue, as last loaded.</summary>
    public static int noOfLevel { get => GameState.Current.NoOfLevel; set => GameState.Current.NoOfLevel = value; }

    /// <summary>True once the coin has been set moving in the current shot (this object's runtime).</summary>
    protected bool coinMoved { get => State.ShotStarted; set => State.ShotStarted = value; }

    /// <summary>The shot flag as the tests and the playtest mode read it.</summary>
    internal static bool CoinMovedFlag { get => GameState.Current.ShotStarted; set => GameState.Current.ShotStarted = value; }

    /// <summary>The game state of this object's runtime.</summary>
    protected GameState State => held.Of(Runtime);
    GameState.Held held;

    /// <summary>"Level" followed by the current level number.</summary>
    public static string LevelName => NameOfLevel(levelNumber);

    static string NameOfLevel(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected void SetLevel() => levelSelectName = NameOfLevel(State.LevelNumber);

    /// <summary>True when the body's speed is at most <see cref="slowingDownSpeed"/> (compared as squares).</summary>
    protected bool CheckRigidBodySlowingDown(Rigidbody2D body) =>
        body.Velocity.LengthSquared() <= slowingDownSpeed * slowingDownSpeed;

    /// <summary>Plays the object's clip once, over earlier one-shots, at the given volume capped at 1.</summary>
    protected virtual void PlayAudio(float vol)
    {
        if (audioSource == null) return;
        audioSource.Volume = MathF.Min(vol, 1f);
        audioSource.PlayOneShot(clip);
    }

    /// <summary>The knock of a wall or a bar: when the striker or the coin hits it, as loud as the hitter was moving.</summary>
    protected void PlayKnock(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Striker") || other.CompareTag("Player"))
            PlayAudio(other.GetComponent<GameManager>()?.vol ?? 0f);
    }

    public virtual void Init() { }

    protected virtual void UpdateObject() { }

    protected override void Start()
    {
        State.Home?.ReportActiveScene();
        coinMoved = false;
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) clip = audioSource.Clip;
        Init();
    }

    [ForwardsTo(nameof(UpdateObject))]
    protected override void Update() => UpdateObject();
}
