using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Physics;

/// <summary>A simulated body on a scene object; its colliders are on the same object or its children.</summary>
public class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;

    /// <summary>Kinematic bodies move only when their object is moved; they push dynamic ones.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World velocity, m/s.</summary>
    public virtual Vector3 Velocity { get; set; }

    /// <summary>World angular velocity, rad/s.</summary>
    public virtual Vector3 AngularVelocity { get; set; }

    /// <summary>
    /// Pose to draw between the last two physics steps (<paramref name="alpha"/> 0 = previous
    /// step, 1 = latest). False when the body has no steps yet: draw the object's pose.
    /// </summary>
    public virtual bool TryGetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        return false;
    }
}
