using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace BayDriver.Engine.Physics;

/// <summary>
/// Base of the colliders. A collider belongs to the nearest <see cref="Rigidbody"/> on its object
/// or a parent; without one it is static scenery with a body of its own. A trigger collider is not
/// a body at all: it reports the colliders of moving bodies that overlap it (enter, stay every
/// physics step, exit) to the behaviours of its own object and of the other collider's object.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private Quaternion _rotation = Quaternion.Identity;
    private PhysicsWorld? _registeredWith;

    /// <summary>A trigger volume reports overlaps and never collides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            var world = _registeredWith;
            world?.RemoveCollider(this);
            _isTrigger = value;
            world?.AddCollider(this);
        }
    }

    /// <summary>Offset of the geometry from the object's origin, in the object's axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    /// <summary>Rotation of the geometry relative to the object.</summary>
    public Quaternion Rotation
    {
        get => _rotation;
        set { _rotation = Quaternion.Normalize(value); GeometryChanged(); }
    }

    /// <summary>Friction of a static collider's body (a rigid body's colliders use the body's).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The live rigid body this collider is part of; null for static scenery and triggers.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>World pose of the collider's own frame (object pose, then <see cref="Center"/> and <see cref="Rotation"/>).</summary>
    public (Vector3 Position, Quaternion Rotation) WorldPose
    {
        get
        {
            var rot = Transform.Rotation;
            return (Transform.Position + QuaternionMath.Rotate(_center, rot), Quaternion.Normalize(QuaternionMath.Multiply(rot, _rotation)));
        }
    }

    /// <summary>Stable number in order of first registration; orders shapes and reports.</summary>
    internal int Sequence { get; set; } = -1;

    internal PhysicsBody? Body { get; set; }

    internal TriggerState? Trigger { get; set; }

    internal bool IsRegistered => _registeredWith is not null;

    /// <summary>Put into the world when its scene was built ahead of its load; its enable hook has not claimed it yet.</summary>
    internal bool MadeAhead { get; set; }

    /// <summary>Builds this collider's shapes for a body, given the collider frame in the body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, bool staticBody);

    /// <summary>A convex shape of the volume in the collider's own frame (trigger overlap tests).</summary>
    internal abstract RigidBodyShape CreateTriggerShape();

    /// <summary>Call after changing the geometry: the owning body rebuilds its shapes before the next step.</summary>
    protected void GeometryChanged()
    {
        GeometryVersion++;
        _registeredWith?.ColliderGeometryChanged(this);
    }

    /// <summary>Bumped by every change of the geometry, registered or not; shapes built earlier are stale then.</summary>
    internal int GeometryVersion { get; private set; }

    /// <summary>The body shapes last built for this collider, reused while geometry and place in the body hold.</summary>
    internal ShapeCache? Shapes { get; set; }

    protected internal override void OnEnable()
    {
        _registeredWith = Scene.Physics;
        _registeredWith.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        var world = _registeredWith;
        _registeredWith = null;
        world?.RemoveCollider(this);
    }

    internal static void TransformVertices(ReadOnlySpan<Vector3> local, Span<Jitter2.LinearMath.JVector> into, Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < local.Length; i++)
            into[i] = (position + QuaternionMath.Rotate(local[i], rotation)).ToJ();
    }

    /// <summary>Throws unless every side of a box or wedge is positive and finite.</summary>
    internal static Vector3 CheckSize(Vector3 size, string what)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, $"A {what} needs a positive, finite size.");
        return size;
    }

    internal static bool IsIdentity(Vector3 position, Quaternion rotation) =>
        position.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
}
