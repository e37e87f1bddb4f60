using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.Scenes;

/// <summary>
/// Pose of a scene object: local position and rotation relative to its parent, world pose
/// derived on demand. Rotations compose as parent · local (local applied first). No scale: shapes
/// carry their own sizes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private int _worldVersion = -1;
    // This pose's own count of changes; its version adds its parent's, so a change tells every
    // pose below it without walking down to them (a driven car's tens of parts, every step).
    private int _own;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Bumped on every change of this pose or of any parent's; renderers and physics use it to skip work.</summary>
    public int Version => SceneObject.Parent is { } parent ? _own + parent.Transform.Version : _own;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            RefreshWorld();
            return _worldPosition;
        }
        set
        {
            var p = Parent;
            LocalPosition = p is null ? value : QuaternionMath.Rotate(value - p.Position, Quaternion.Inverse(p.Rotation));
        }
    }

    public Quaternion Rotation
    {
        get
        {
            RefreshWorld();
            return _worldRotation;
        }
        set
        {
            var p = Parent;
            LocalRotation = p is null ? value : QuaternionMath.Multiply(Quaternion.Inverse(p.Rotation), value);
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward => QuaternionMath.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Up => QuaternionMath.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Right => QuaternionMath.Rotate(Vector3.UnitX, Rotation);

    /// <summary>Sets world position and rotation together (the subtree is told once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var p = Parent;
        if (p is null)
        {
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = position;
        }
        else
        {
            var inverse = Quaternion.Inverse(p.Rotation);
            _localRotation = Quaternion.Normalize(QuaternionMath.Multiply(inverse, rotation));
            _localPosition = QuaternionMath.Rotate(position - p.Position, inverse);
        }
        Touch();
    }

    /// <summary>Sets local position and rotation together (the subtree is told once).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Touch();
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene root).</summary>
    /// <param name="keepWorldPose">True keeps the world pose (local pose recomputed); false keeps the local pose.</param>
    public void SetParent(Transform? parent, bool keepWorldPose = true) =>
        SceneObject.SetParent(parent?.SceneObject, keepWorldPose);

    public Vector3 TransformPoint(Vector3 local) => Position + QuaternionMath.Rotate(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        QuaternionMath.Rotate(world - Position, Quaternion.Inverse(Rotation));

    public Vector3 TransformDirection(Vector3 local) => QuaternionMath.Rotate(local, Rotation);

    /// <summary>A world direction in this object's local axes.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => QuaternionMath.Rotate(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns forward toward <paramref name="target"/> with up as close to world up as it can be.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) =>
        Rotation = Rotations.LookRotation(target - Position, up ?? Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    // The world pose as of Version, which every change of this pose or a parent's bumps: read
    // many times a frame (physics, cameras, triggers, drawing), worked out once per change, with
    // the very operations a fresh derivation would use, so every figure is the same bit for bit.
    private void RefreshWorld()
    {
        int version = Version;
        if (_worldVersion == version) return;
        var p = Parent;
        if (p is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent's pose brought up to date once (its version adds up the chain above it).
            p.RefreshWorld();
            var parentRotation = p._worldRotation;
            _worldPosition = p._worldPosition + QuaternionMath.Rotate(_localPosition, parentRotation);
            _worldRotation = Quaternion.Normalize(QuaternionMath.Multiply(parentRotation, _localRotation));
        }
        _worldVersion = version;
    }

    internal void Touch() => _own++;

    /// <summary>
    /// Before a move to another parent: the version stays where it was across the move (the new
    /// parent's may be lower), so that the move's own change still takes it past every earlier one.
    /// </summary>
    internal void KeepVersionAcross(int before, Transform? newParent) => _own = before - (newParent?.Version ?? 0);

    internal void RestoreLocal(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        Touch();
    }
}
