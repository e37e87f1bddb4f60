using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// A ramp, the same solid as the wedge shape: <c>Size.X</c> wide, rising along +z from height 0
/// at −Size.Z/2 to <c>Size.Y</c> at +Size.Z/2, its bottom at −Size.Y/2 (all relative to the
/// collider's centre).
/// </summary>
public sealed class WedgeCollider : Collider
{
    private Vector3 _size = new(2f, 1f, 4f);

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = CheckSize(value, "wedge collider");
            GeometryChanged();
        }
    }

    /// <summary>Slope of the top face in degrees.</summary>
    public float SlopeDegrees => MathF.Atan2(_size.Y, _size.Z) * 180f / MathF.PI;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, bool staticBody) =>
        into.Add(MakeShape(position, rotation));

    internal override RigidBodyShape CreateTriggerShape() => MakeShape(Vector3.Zero, Quaternion.Identity);

    private PointCloudShape MakeShape(Vector3 position, Quaternion rotation)
    {
        float x = _size.X / 2, y = _size.Y / 2, z = _size.Z / 2;
        Span<Vector3> local =
        [
            new(-x, -y, -z), new(x, -y, -z),
            new(-x, -y, z), new(x, -y, z),
            new(-x, y, z), new(x, y, z),
        ];
        Span<JVector> verts = stackalloc JVector[6];
        TransformVertices(local, verts, position, rotation);
        return new PointCloudShape(verts);
    }
}
