using System.Numerics;

namespace BayDriver.Engine.Physics;

/// <summary>
/// What a component hears when its collider starts touching another. A value, contacts and all,
/// so reporting a touch builds nothing; a copy kept after the hook stays as it was.
/// </summary>
public readonly struct Collision
{
    private readonly ContactPoints _contacts;

    public Collision(Collider collider, Collider other, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
        : this(collider, other, relativeVelocity, ContactPoints.From(contacts))
    {
    }

    internal Collision(Collider collider, Collider other, Vector3 relativeVelocity, in ContactPoints contacts)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; }

    /// <summary>The other side's rigid body; null when it is static scenery.</summary>
    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;

    /// <summary>Velocity of this body relative to the other at first touch (before the solver acts), m/s.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Up to four points; each normal points from the other collider toward this one.</summary>
    public ContactPoints Contacts => _contacts;
}
