using System.Numerics;

namespace BayDriver.Engine.Physics;

/// <summary>A contact point: where, and the normal pointing from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a component hears when its collider starts touching another.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; }

    /// <summary>Velocity of this body relative to the other at first touch.</summary>
    public Vector3 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }
}
