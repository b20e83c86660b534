using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>A ring the striker must pass through; until the striker has passed as many hoops as the level has, the target's rings count nothing.</summary>
public sealed class Hoop : GameManager
{
    /// <summary>Times the striker has entered a hoop; set back to 0 at every load of the play scene.</summary>
    public static int hoopCount { get => GameState.Current.HoopCount; set => GameState.Current.HoopCount = value; }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag("Striker"))
        {
            State.HoopCount++;
            PlayAudio(0.6f);
            // The hoop turns green once the striker has been through it.
            if (GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = Runtime.Resources.LoadSprite("Sprites/hoop_passed") ?? sr.Sprite;
        }
    }
}
