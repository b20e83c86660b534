using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>Removes the striker or the coin that touches it.</summary>
public sealed class DestroyerWall : GameManager
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Player") && !other.CompareTag("Striker")) return;
        PlayAudio(1f);
        Runtime.Destroy(other);
    }
}
