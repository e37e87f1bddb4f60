using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// A triangle mesh (vertices in the collider's frame, three indices a triangle). As static scenery
/// it collides triangle by triangle; on a rigid body, and as a trigger, it stands for its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public Vector3[] Vertices => _vertices;

    public int[] Indices => _indices;

    /// <summary>Replaces the mesh. Every index must point at a vertex; the count must be a multiple of three.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException("A mesh needs a positive multiple of three indices.", nameof(indices));
        foreach (int i in indices)
            if (i < 0 || i >= vertices.Length)
                throw new ArgumentException($"Index {i} points outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        GeometryChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, bool staticBody)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        TransformVertices(_vertices, verts, position, rotation);
        if (staticBody)
        {
            var mesh = new TriangleMesh(verts, _indices, true);
            into.AddRange(TriangleShape.CreateAllShapes(mesh));
        }
        else
        {
            into.Add(new PointCloudShape(verts));
        }
    }

    internal override RigidBodyShape CreateTriggerShape()
    {
        if (_vertices.Length == 0) throw new InvalidOperationException($"Mesh collider on '{Name}' has no mesh.");
        var verts = new JVector[_vertices.Length];
        TransformVertices(_vertices, verts, Vector3.Zero, Quaternion.Identity);
        return new PointCloudShape(verts);
    }
}
