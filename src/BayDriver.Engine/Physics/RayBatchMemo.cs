using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// What one caller's last <see cref="PhysicsWorld.RaycastMany"/> met, kept so the same rays
/// among the same colliders, none of them moved or reshaped, give the same distances without
/// testing again (a vehicle standing still by a wall asks the same eight questions each frame).
/// A ray's answer depends only on the ray and on the poses and shapes of what its box holds, so
/// the reuse is exact.
/// </summary>
public sealed class RayBatchMemo
{
    private Vector3[] _origins;
    private Vector3[] _directions;
    private float[] _reach;
    private readonly List<(RigidBodyShape Shape, JVector Position, JQuaternion Orientation)> _met = new(256);
    private Rigidbody? _ignore;
    private int _shapeVersion = -1;
    private int _count = -1;

    /// <summary>A memo sized for batches of up to <paramref name="rays"/> rays (bigger ones grow it once).</summary>
    public RayBatchMemo(int rays = 8)
    {
        _origins = new Vector3[rays];
        _directions = new Vector3[rays];
        _reach = new float[rays];
        Distances = new float[rays];
    }

    internal float[] Distances { get; private set; }

    internal void Forget() => _count = -1;

    internal bool Matches(ReadOnlySpan<Vector3> origins, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> reach,
        Rigidbody? ignore, List<RigidBodyShape> met, int shapeVersion)
    {
        if (_count != origins.Length || shapeVersion != _shapeVersion || !ReferenceEquals(ignore, _ignore) || met.Count != _met.Count) return false;
        if (!origins.SequenceEqual(_origins.AsSpan(0, _count)) || !directions.SequenceEqual(_directions.AsSpan(0, _count))
            || !reach.SequenceEqual(_reach.AsSpan(0, _count))) return false;
        for (int i = 0; i < met.Count; i++)
        {
            var (shape, position, orientation) = _met[i];
            if (!ReferenceEquals(shape, met[i]) || shape.RigidBody is not { } body) return false;
            JVector p = body.Position;
            JQuaternion q = body.Orientation;
            if (p.X != position.X || p.Y != position.Y || p.Z != position.Z
                || q.X != orientation.X || q.Y != orientation.Y || q.Z != orientation.Z || q.W != orientation.W) return false;
        }
        return true;
    }

    internal void Keep(ReadOnlySpan<Vector3> origins, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> reach,
        Rigidbody? ignore, List<RigidBodyShape> met, int shapeVersion, ReadOnlySpan<float> distances)
    {
        int n = origins.Length;
        if (_origins.Length < n)
        {
            _origins = new Vector3[n];
            _directions = new Vector3[n];
            _reach = new float[n];
            Distances = new float[n];
        }
        origins.CopyTo(_origins);
        directions.CopyTo(_directions);
        reach.CopyTo(_reach);
        distances.CopyTo(Distances);
        _met.Clear();
        foreach (var shape in met) _met.Add((shape, shape.RigidBody!.Position, shape.RigidBody.Orientation));
        _ignore = ignore;
        _shapeVersion = shapeVersion;
        _count = n;
    }
}
