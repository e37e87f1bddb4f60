using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// The colliders a caller's casts could meet in one box, with their poses, as
/// <see cref="PhysicsWorld.Unchanged"/> last saw them: while the caller's own inputs and this set
/// stay the same, its casts would answer as before, so it may keep their answers.
/// </summary>
public sealed class ColliderWatch
{
    private readonly List<(RigidBodyShape Shape, JVector Position, JQuaternion Orientation)> _seen = new(128);
    private int _shapeVersion = -1;
    private bool _valid;

    /// <summary>Forgets what was seen: the next check reports a change.</summary>
    public void Reset() => _valid = false;

    internal bool SameAs(List<RigidBodyShape> now, int shapeVersion)
    {
        bool same = _valid && shapeVersion == _shapeVersion && now.Count == _seen.Count;
        for (int i = 0; same && i < now.Count; i++)
        {
            var (shape, position, orientation) = _seen[i];
            if (!ReferenceEquals(shape, now[i]) || shape.RigidBody is not { } body) same = false;
            else
            {
                JVector p = body.Position;
                JQuaternion q = body.Orientation;
                same = p.X == position.X && p.Y == position.Y && p.Z == position.Z
                    && q.X == orientation.X && q.Y == orientation.Y && q.Z == orientation.Z && q.W == orientation.W;
            }
        }
        if (same) return true;
        _seen.Clear();
        foreach (var shape in now) _seen.Add((shape, shape.RigidBody!.Position, shape.RigidBody.Orientation));
        _shapeVersion = shapeVersion;
        _valid = true;
        return false;
    }
}
