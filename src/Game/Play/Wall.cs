using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>A plain wall: sounds when the striker or the coin hits it, as loud as the hitter was moving.</summary>
public class Wall : GameManager
{
    protected override void OnCollisionEnter(Collision2D collision) => PlayKnock(collision);
}
