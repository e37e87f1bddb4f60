/*
 * Builds the box shape for a body, placed by the collider's pose in that body, or for a trigger,
 * in the collider's own frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BayDriver.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths, metres) centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // CheckSize throws before the assignment, so a rejected size leaves the old box and
            // its version untouched.
            _size = CheckSize(value, "box collider");
            GeometryChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, bool staticBody)
    {
        var box = new BoxShape(_size.ToJ());
        // BoxShape is centred on its origin, so only an offset or turned box needs the wrapper.
        if (IsIdentity(position, rotation))
            into.Add(box);
        else
            into.Add(new TransformedShape(box, position.ToJ(), rotation.ToJMatrix()));
    }

    internal override RigidBodyShape CreateTriggerShape() => new BoxShape(_size.ToJ());
}
