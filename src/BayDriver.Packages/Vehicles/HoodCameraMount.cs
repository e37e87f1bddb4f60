using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Where the hood view sits on a vehicle. The mount sways a few centimetres against the body's
/// acceleration, as a camera on a real bonnet does; <see cref="FixShake"/> settles it.
/// </summary>
public class HoodCameraMount : Behaviour
{
    private Vector3 _rest;
    private Vector3 _lastVelocity;
    private Rigidbody? _body;

    /// <summary>Largest sway, metres.</summary>
    public float MaxShake { get; set; } = 0.04f;

    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Settles the mount's own shake (once per attachment).</summary>
    public void FixShake()
    {
        ShakeOffset = Vector3.Zero;
        if (IsCreated) Transform.LocalPosition = _rest;
        if (_body is not null) _lastVelocity = _body.Velocity;
    }

    protected override void OnCreate()
    {
        _rest = Transform.LocalPosition;
        _body = SceneObject.GetComponentInParent<Rigidbody>();
        if (_body is not null) _lastVelocity = _body.Velocity;
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        if (_body is null || dt <= 0) return;
        var v = _body.Velocity;
        var accel = (v - _lastVelocity) / dt;
        _lastVelocity = v;
        var local = QuaternionMath.Rotate(accel, Quaternion.Inverse(_body.BodyRotation)) * -0.003f;
        if (local.Length() > MaxShake) local = Vector3.Normalize(local) * MaxShake;
        ShakeOffset = Vector3.Lerp(ShakeOffset, local, Math.Clamp(8f * dt, 0f, 1f));
        Transform.LocalPosition = _rest + ShakeOffset;
    }
}
