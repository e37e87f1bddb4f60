using System.Numerics;

namespace BayDriver.Engine.Physics;

/// <summary>The nearest thing a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider belongs to; null for static scenery.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
