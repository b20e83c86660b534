using System.Collections;
using System.Numerics;
using Carrom.Engine;

namespace Carrom.Game.Play;

/// <summary>
/// Sends the coin to the other portal of the level, keeping its velocity. The destination's
/// trigger is off for 0.5 s so the coin is not sent straight back, and a coin within 0.3 of a
/// portal's centre is never sent away.
/// </summary>
public sealed class Portal : PlayPiece
{
    public const float MinDistance = 0.3f;
    public const float Cooldown = 0.5f;

    List<Portal> otherPortals = new();

    public IReadOnlyList<Portal> OtherPortals => otherPortals;

    /// <summary>
    /// Which trigger rests after a send (template data): the partner's in play; the editor's
    /// portals rest their own, so the designer sees which portal was entered.
    /// </summary>
    public bool RestOwnTrigger;

    protected override void OnBegin()
    {
        // The level's pieces are all made before any of them starts, so every partner is there;
        // in the editor a test begins with every placed portal there.
        otherPortals = new List<Portal>();
        foreach (var p in Runtime.FindAll<Portal>())
            if (p != this) otherPortals.Add(p);
    }

    protected override void OnHalt() => otherPortals = new List<Portal>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        var coin = other.GameObject;
        if (!coin.CompareTag("Player") || !Running) return;
        if (Vector2.Distance(Transform.Position.XY(), coin.Transform.Position.XY()) > MinDistance)
            StartRoutine(SetCoinPos(coin));
    }

    IEnumerator SetCoinPos(GameObject coin)
    {
        if (otherPortals.Count == 0)
        {
            Runtime.Log.Info("Portal " + Name + " has no other portal to send the coin to.");
            yield break;
        }
        otherPortals.RemoveAll(p => !IsAlive(p));
        if (otherPortals.Count == 0) yield break;
        var dest = otherPortals[0];
        var resting = RestOwnTrigger ? this : dest;
        SetCircleCollider2D(resting.GameObject, false);
        var p = dest.Transform.Position;
        coin.Transform.Position = new Vector3(p.X, p.Y, 0);
        PlayAudio(0.8f);
        yield return new WaitSeconds(Cooldown);
        if (IsAlive(resting)) SetCircleCollider2D(resting.GameObject, true);
    }

    public void SetCircleCollider2D(GameObject portal, bool flag)
    {
        var c = portal.GetComponent<CircleCollider2D>();
        if (c != null) c.Enabled = flag;
    }
}
