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
/// bare, with the least a car needs from outside: one ray per wheel of every awake vehicle that is
/// not parked on its hold, a spring and damper on each hit, and for the driven vehicles a push and
/// sideways grip that keep them circling like the engine's held gas and full lock. No engine, no
/// components, no reports.
/// <para>
/// Stepped on the very world the engine steps (blocks of each in turn), both sides meet the same
/// bodies in the same sleep states at every moment, and whether a vehicle is on its hold is the
/// engine's own answer of the moment (a held vehicle has gravity off and casts no rays there
/// either). Stepped on a copy of the scene instead (the lots), the holds stay as they were when
/// this was built.
/// </para>
/// </summary>
internal sealed class BareVehicleWorld
{
    private readonly World _world;
    private readonly BareWheel[] _wheels;
    private readonly DynamicTree.RayCastFilterPre _filter;
    private RigidBody? _self;

    private readonly record struct BareWheel(VehicleController Vehicle, RigidBody Body, JVector LocalMount, float Rest, float Stiffness, float Damping, bool Driven, bool Steers, float Push, float Grip);

    public BareVehicleWorld(Scene scene)
    {
        _world = scene.Physics.JitterWorld;
        _filter = p => p is RigidBodyShape { RigidBody: { } b } && b != _self;
        var wheels = new List<BareWheel>();
        foreach (var v in scene.FindObjectsOfType<VehicleController>())
        {
            if (v.Body?.Body?.Body is not { } body) continue;
            var inverse = JQuaternion.Conjugate(body.Orientation);
            float mass = body.Mass;
            int n = Math.Max(1, v.Wheels.Count);
            foreach (var w in v.Wheels)
            {
                var world = v.Transform.TransformPoint(w.Mount).ToJ() - body.Position;
                var local = JVector.Transform(world, inverse);
                bool driven = v.CanControl;
                wheels.Add(new BareWheel(v, body, local, w.Radius + w.Travel, w.Stiffness, w.Damping,
                    driven && w.Driven, driven && w.Steers, 0.3f * mass * 9.81f / n, mass / n));
            }
        }
        _wheels = [.. wheels];
    }

    public int WheelCount => _wheels.Length;

    /// <summary>Rays cast in the last step: the wheels of the awake vehicles not on their hold.</summary>
    public int RaysLastStep { get; private set; }

    /// <summary>Bodies awake in the world now.</summary>
    public int Awake => _world.RawData.ActiveRigidBodies.Length;

    public void Step(float dt)
    {
        Wheels(dt);
        _world.Step(dt, false);
    }

    /// <summary>The wheels' rays and forces alone.</summary>
    public void Wheels(float dt)
    {
        var down = -JVector.UnitY;
        int rays = 0;
        foreach (var w in _wheels)
        {
            var body = w.Body;
            if (!body.IsActive || w.Vehicle.IsHeld) continue;
            rays++;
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
        RaysLastStep = rays;
    }
}
