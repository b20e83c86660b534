using Carrom.Engine;

namespace Carrom.Game;

/// <summary>
/// Base of every behaviour that takes part in play or level editing.
///
/// Life cycle: the engine's Start runs the start step once — report the active scene to the home
/// controller (which shows the right panels and sizes the camera), clear the shared shot flag,
/// take the object's audio source and its clip, then <see cref="Init"/>. After that
/// <see cref="UpdateObject"/> runs once per frame while the object is active.
///
/// The static fields hold the level being played and survive scene loads.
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
    public static int levelNumber;

    /// <summary>Number of levels in the level catalogue, as last loaded.</summary>
    public static int noOfLevel;

    /// <summary>True once the coin has been set moving in the current shot.</summary>
    protected static bool striker;

    /// <summary>The shot flag as the tests and the playtest mode read it.</summary>
    internal static bool StrikerFlag { get => striker; set => striker = value; }

    /// <summary>"Level" followed by the current level number.</summary>
    public static string LevelName => "Level" + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected void SetLevel() => levelSelectName = LevelName;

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

    public virtual void Init() { }

    protected virtual void UpdateObject() { }

    protected override void Start()
    {
        HomeSceneScript.Instance?.ReportActiveScene();
        striker = false;
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) clip = audioSource.Clip;
        Init();
    }

    protected override void Update() => UpdateObject();

    /// <summary>Clears the static level state (tests and tools start each run clean).</summary>
    internal static void ResetStatics()
    {
        levelNumber = 0;
        noOfLevel = 0;
        striker = false;
    }
}
