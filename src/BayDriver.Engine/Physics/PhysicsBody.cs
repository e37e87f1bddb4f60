using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace BayDriver.Engine.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with the colliders of its
/// object and children, or a single collider that no rigid body owns (static scenery).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>Null for a static collider's own body.</summary>
    public Rigidbody? Owner { get; }

    public Collider? StaticCollider { get; }

    /// <summary>Bound colliders, kept sorted by their sequence number so shapes are built in a stable order.</summary>
    public List<Collider> Colliders { get; } = [];

    public List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The collider set or a collider's geometry changed: shapes are rebuilt before the next step.</summary>
    public bool ShapesDirty { get; set; } = true;

    /// <summary>Transform version of the object last written into or read from the body.</summary>
    public int SyncedVersion { get; set; } = -1;

    public bool IsRemoved { get; set; }

    /// <summary>Made when its scene was built ahead of its load; its rigid body's enable hook has not claimed it yet.</summary>
    public bool MadeAhead { get; set; }

    /// <summary>The rigid body's centre of mass when the shapes were last built (they sit about it).</summary>
    public System.Numerics.Vector3 BuiltCenterOfMass { get; set; }

    /// <summary>A kinematic body was given a velocity last step to follow its object.</summary>
    public bool KinematicMoving { get; set; }

    public bool IsStatic => Owner is null;

    /// <summary>Parked at the load for an object shown later: the shapes its colliders made ahead, to size its lists by.</summary>
    public int ShapesAhead { get; set; }

    public void Bind(Collider c)
    {
        int i = 0;
        while (i < Colliders.Count && Colliders[i].Sequence < c.Sequence) i++;
        Colliders.Insert(i, c);
        c.Body = this;
        ShapesDirty = true;
    }

    public void Unbind(Collider c)
    {
        if (Colliders.Remove(c)) ShapesDirty = true;
        if (c.Body == this) c.Body = null;
    }
}
