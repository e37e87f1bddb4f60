using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BayDriver.Benchmarks;

/// <summary>
/// The baseline: a scene's own Jitter world (the same bodies, shapes and sleep states) stepped
/// bare, with the least a car needs from outside: one ray per wheel of every vehicle that is not
/// parked on its hold, a spring and damper on each hit, and for the driven vehicles a push and
/// sideways grip that keep them circling like the engine's held gas and full lock. No engine, no
/// components, no reports.
/// </summary>
internal sealed class BareVehicleWorld
{
    private readonly World _world;
    private readonly BareWheel[] _wheels;
    private readonly DynamicTree.RayCastFilterPre _filter;
    private RigidBody? _self;

    private readonly record struct BareWheel(RigidBody Body, JVector LocalMount, float Rest, float Stiffness, float Damping, bool Driven, bool Steers, float Push, float Grip);

    public BareVehicleWorld(Scene scene)
    {
        _world = scene.Physics.JitterWorld;
        _filter = p => p is RigidBodyShape { RigidBody: { } b } && b != _self;
        var wheels = new List<BareWheel>();
        foreach (var v in scene.FindObjectsOfType<VehicleController>())
        {
            if (v.IsHeld || v.Body?.Body?.Body is not { } body || !body.IsActive) continue;
            var inverse = JQuaternion.Conjugate(body.Orientation);
            float mass = body.Mass;
            int n = Math.Max(1, v.Wheels.Count);
            foreach (var w in v.Wheels)
            {
                var world = v.Transform.TransformPoint(w.Mount).ToJ() - body.Position;
                var local = JVector.Transform(world, inverse);
                bool driven = v.CanControl;
                wheels.Add(new BareWheel(body, local, w.Radius + w.Travel, w.Stiffness, w.Damping,
                    driven && w.Driven, driven && w.Steers, 0.3f * mass * 9.81f / n, mass / n));
            }
        }
        _wheels = [.. wheels];
    }

    public int WheelCount => _wheels.Length;

    /// <summary>Stopwatch ticks spent on the wheels (rays and forces) and in Jitter's step, summed over the steps.</summary>
    public long WheelTicks, JitterTicks;

    /// <summary>Times its two parts into <see cref="WheelTicks"/> and <see cref="JitterTicks"/> (the breakdown).</summary>
    public bool TimeParts;

    public void Step(float dt)
    {
        long start = TimeParts ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Wheels(dt);
        if (!TimeParts)
        {
            _world.Step(dt, false);
            return;
        }
        long mid = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        WheelTicks += mid - start;
        JitterTicks += System.Diagnostics.Stopwatch.GetTimestamp() - mid;
    }

    /// <summary>The wheels' rays and forces alone.</summary>
    public void Wheels(float dt)
    {
        var down = -JVector.UnitY;
        foreach (var w in _wheels)
        {
            var body = w.Body;
            if (!body.IsActive) continue;
            var q = body.Orientation;
            var origin = body.Position + JVector.Transform(w.LocalMount, q);
            var up = JVector.Transform(JVector.UnitY, q);
            _self = body;
            bool hit = _world.DynamicTree.RayCast(origin, down, w.Rest, _filter, null, out _, out _, out float lambda);
            _self = null;
            if (!hit) continue;
            var contact = origin + down * lambda;
            var velocity = body.Velocity + JVector.Cross(body.AngularVelocity, contact - body.Position);
            float compression = w.Rest - lambda;
            float support = MathF.Max(0f, w.Stiffness * compression - w.Damping * JVector.Dot(velocity, up));
            var force = up * support;
            if (w.Driven || w.Steers)
            {
                var forward = JVector.Transform(w.Steers ? new JVector(0.34f, 0, 0.94f) : JVector.UnitZ, q);
                var side = JVector.Cross(up, forward);
                if (w.Driven && JVector.Dot(body.Velocity, forward) < 8f) force += forward * w.Push;
                force -= side * (JVector.Dot(velocity, side) * w.Grip / dt * 0.5f);
            }
            body.AddForce(force, contact);
        }
    }
}
