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

    /// <summary>Bumped whenever the pose, box or shape above is worked out anew.</summary>
    public int PoseStamp;

    // Last step's overlap tests, each with the pose of the tested shape's body, as of a pose stamp
    // and the world's shape version; the other list is the step under way's.
    // Room for a car's shapes from the start, so the first car to come in builds nothing.
    public List<OverlapTest> Tested = new(8);
    public List<OverlapTest> Testing = new(8);
    public int MemoStamp = -1;
    public int MemoShapeVersion = -1;

    // The rigid body the trigger rides on (its own, which it never reports), as of a structure version.
    public int OwnerStructure = -1;
    public Rigidbody? Owner;
}

/// <summary>One overlap test of a trigger's shape with another shape, at its body's pose.</summary>
internal readonly record struct OverlapTest(RigidBodyShape Shape, JVector Position, JQuaternion Orientation, bool Overlaps);
