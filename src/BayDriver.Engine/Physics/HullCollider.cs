using System.Numerics;
using BayDriver.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// One collider made of several convex hulls, each given by its corner points in the object's
/// frame (kerbs that bend, taper and chamfer, which boxes cannot). Like
/// <see cref="MultiBoxCollider"/> it is one collider to everything that counts colliders; as a
/// trigger it stands for the hull of all its points.
/// </summary>
public sealed class HullCollider : Collider
{
    private readonly List<Vector3[]> _hulls = [];

    public int HullCount => _hulls.Count;

    /// <summary>Adds the convex hull of <paramref name="points"/> (at least four, not all in one plane).</summary>
    public HullCollider AddHull(ReadOnlySpan<Vector3> points)
    {
        if (points.Length < 4) throw new ArgumentException("A hull needs at least four points.", nameof(points));
        foreach (var p in points)
            if (!float.IsFinite(p.X + p.Y + p.Z)) throw new ArgumentOutOfRangeException(nameof(points), p, "A hull needs finite points.");
        _hulls.Add(points.ToArray());
        GeometryChanged();
        return this;
    }

    /// <summary>Adds a box of full lengths <paramref name="size"/> centred at <paramref name="center"/> (collider frame).</summary>
    public HullCollider AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        CheckSize(size, "box");
        var r = Quaternion.Normalize(rotation ?? Quaternion.Identity);
        var h = size / 2;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = center + QuaternionMath.Rotate(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), r);
        return AddHull(corners);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, bool staticBody)
    {
        foreach (var hull in _hulls)
        {
            var verts = new JVector[hull.Length];
            TransformVertices(hull, verts, position, rotation);
            into.Add(new PointCloudShape(verts));
        }
    }

    internal override RigidBodyShape CreateTriggerShape()
    {
        if (_hulls.Count == 0) throw new InvalidOperationException($"Hull collider on '{Name}' has no hulls.");
        var all = new List<JVector>();
        foreach (var hull in _hulls)
            foreach (var p in hull) all.Add(p.ToJ());
        return new PointCloudShape(all.ToArray());
    }
}
