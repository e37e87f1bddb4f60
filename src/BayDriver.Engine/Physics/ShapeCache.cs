using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BayDriver.Engine.Physics;

/// <summary>
/// A collider's body shapes as last built, with what they were built for. A collider shown and
/// hidden again (a ramp, a bay) gets its old shapes back instead of new ones.
/// </summary>
internal sealed class ShapeCache(Vector3 position, Quaternion rotation, bool staticBody, int geometryVersion, RigidBodyShape[] shapes)
{
    public RigidBodyShape[] Shapes { get; } = shapes;

    /// <summary>Built for this geometry and this place in its body, and free of any body now.</summary>
    public bool Fits(Vector3 p, Quaternion r, bool isStatic, int version)
    {
        if (p != position || r != rotation || isStatic != staticBody || version != geometryVersion) return false;
        foreach (var s in Shapes)
            if (s.RigidBody is not null) return false;
        return true;
    }
}
