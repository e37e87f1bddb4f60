using System.Numerics;
using BayDriver.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// One collider made of several boxes in the object's frame (a truck's cab, bed and decks). It is
/// one collider to everything that counts colliders: a trigger reports it once per step, however
/// many of its boxes are inside. As a trigger it stands for the convex hull of its boxes.
/// </summary>
public sealed class MultiBoxCollider : Collider
{
    private readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation)> _boxes = [];

    public int BoxCount => _boxes.Count;

    /// <summary>Adds a box of full lengths <paramref name="size"/> centred at <paramref name="center"/> (collider frame).</summary>
    public MultiBoxCollider AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        CheckSize(size, "box");
        if (!float.IsFinite(center.X + center.Y + center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), center, "A box needs a finite centre.");
        _boxes.Add((center, size, Quaternion.Normalize(rotation ?? Quaternion.Identity)));
        GeometryChanged();
        return this;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, bool staticBody)
    {
        foreach (var (center, size, rot) in _boxes)
        {
            var pos = position + QuaternionMath.Rotate(center, rotation);
            var r = Quaternion.Normalize(QuaternionMath.Multiply(rotation, rot));
            var box = new BoxShape(size.ToJ());
            into.Add(IsIdentity(pos, r) ? box : new TransformedShape(box, pos.ToJ(), r.ToJMatrix()));
        }
    }

    internal override RigidBodyShape CreateTriggerShape()
    {
        if (_boxes.Count == 0) throw new InvalidOperationException($"Multi-box collider on '{Name}' has no boxes.");
        var verts = new JVector[_boxes.Count * 8];
        int n = 0;
        foreach (var (center, size, rot) in _boxes)
        {
            var h = size / 2;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                verts[n++] = (center + QuaternionMath.Rotate(corner, rot)).ToJ();
            }
        }
        return new PointCloudShape(verts);
    }
}
