using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>Breaks (is removed) when the striker hits it; the coin only bounces off.</summary>
public sealed class BreakableObstacle : GameManager
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Striker")) return;
        PlayAudio(collision.GameObject.GetComponent<GameManager>()?.vol ?? 1f);
        Runtime.Destroy(GameObject);
    }
}
