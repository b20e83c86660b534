using System.Numerics;

namespace Carrom.Engine;

/// <summary>The first collider a ray met.</summary>
/// <param name="Point">World point where the ray entered the collider (the origin for a ray that started inside).</param>
/// <param name="Normal">Unit surface normal there; zero for a ray that started inside.</param>
/// <param name="Distance">World units along the ray from the origin to <paramref name="Point"/>.</param>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
