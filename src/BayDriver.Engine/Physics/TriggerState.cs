using Jitter2.Collision.Shapes;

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
}
