using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>A trigger's convex volume and the colliders inside it, sorted by sequence number.</summary>
internal sealed class TriggerState
{
    public TriggerState(RigidBodyShape shape) => Shape = shape;

    public RigidBodyShape Shape { get; set; }

    public bool ShapeDirty { get; set; }

    /// <summary>The collider's geometry version the shape was made for.</summary>
    public int GeometryVersion { get; set; }

    /// <summary>Inside after the last step.</summary>
    public List<Collider> Inside { get; set; } = new(8);

    /// <summary>Scratch list for the step being evaluated.</summary>
    public List<Collider> Found { get; set; } = new(8);

    // The trigger's pose and box in the world as of its transform's version, its geometry and its
    // shape: a trigger that stays where it is (a bay) works them out once.
    public int PoseVersion = -1;
    public int PoseGeometry = -1;
    public RigidBodyShape? PoseShape;
    public JQuaternion Orientation;
    public JVector Position;
    public JBoundingBox Box;

    // The rigid body the trigger rides on (its own, which it never reports), as of a structure version.
    public int OwnerStructure = -1;
    public Rigidbody? Owner;
}
