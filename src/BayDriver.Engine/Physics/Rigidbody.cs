using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BayDriver.Engine.Physics;

/// <summary>
/// A simulated body on a scene object; its colliders are on the same object or its children
/// (down to the next rigid body). Dynamic bodies move by the simulation and write their pose back
/// to the object after each step; moving the object by hand teleports the body. Kinematic bodies
/// follow their object's pose and push dynamic ones. A deactivated object's body leaves the world
/// and comes back, at rest, at the object's pose when it is activated again. Where a child
/// collider sits on the body is read when the body's collider set is (re)built: showing or
/// hiding a child collider rebuilds it; moving one against its body by hand does not.
/// </summary>
public class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _friction = 0.5f;
    private float _restitution;
    private Vector3 _centerOfMass;
    private Vector3? _inertia;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private float _sleepDelay = 0.5f;
    private PhysicsWorld? _registeredWith;

    // Object poses after the last two steps, for drawing in between.
    private Vector3 _prevPosition, _lastPosition;
    private Quaternion _prevRotation = Quaternion.Identity, _lastRotation = Quaternion.Identity;
    private int _poseSamples;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            if (Body is { } b) _registeredWith?.ApplyMass(b);
        }
    }

    /// <summary>Kinematic bodies move only when their object is moved; they push dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                b.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) _registeredWith?.ApplyMass(b);
            }
        }
    }

    /// <summary>Centre of mass in the object's local axes (the point the body turns about).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            if (Body is { } b) _registeredWith?.BodyReshaped(b);
        }
    }

    /// <summary>Principal moments of inertia (kg·m²) in the object's axes; null derives them from the colliders.</summary>
    public Vector3? InertiaTensor
    {
        get => _inertia;
        set
        {
            if (value is { } v && !(v.X > 0 && v.Y > 0 && v.Z > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Moments of inertia must be positive.");
            _inertia = value;
            if (Body is { } b) _registeredWith?.ApplyMass(b);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is { } b) b.Body.AffectedByGravity = value; }
    }

    /// <summary>Contact friction with other bodies and scenery (Jitter combines the two sides).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); if (Body is { } b) b.Body.Friction = _friction; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); if (Body is { } b) b.Body.Restitution = _restitution; }
    }

    /// <summary>Fraction of linear velocity lost each step (0..1).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Clamp(value, 0f, 1f); if (Body is { } b) b.Body.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Fraction of angular velocity lost each step (0..1).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Clamp(value, 0f, 1f); if (Body is { } b) b.Body.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Seconds of near-rest after which the body falls asleep.</summary>
    public float SleepDelay
    {
        get => _sleepDelay;
        set { _sleepDelay = Math.Max(0f, value); if (Body is { } b) b.Body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay); }
    }

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public virtual Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (Body is { } b) b.Body.Velocity = value.ToJ();
            else _pendingVelocity = value;
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public virtual Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity.ToNumerics() : _pendingAngular;
        set
        {
            if (Body is { } b) b.Body.AngularVelocity = value.ToJ();
            else _pendingAngular = value;
        }
    }

    /// <summary>True while the body is in the world.</summary>
    public bool IsSimulated => Body is not null;

    /// <summary>A sleeping body is skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    public float InverseMass => _isKinematic ? 0f : 1f / _mass;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Body.Position.ToNumerics() : Transform.TransformPoint(_centerOfMass);

    /// <summary>The body's orientation (the object's while it is not simulated).</summary>
    public Quaternion BodyRotation => Body is { } b ? b.Body.Orientation.ToNumerics() : Transform.Rotation;

    public Vector3 Forward => QuaternionMath.Rotate(Vector3.UnitZ, BodyRotation);
    public Vector3 Up => QuaternionMath.Rotate(Vector3.UnitY, BodyRotation);
    public Vector3 Right => QuaternionMath.Rotate(Vector3.UnitX, BodyRotation);

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b) return _pendingVelocity + Vector3.Cross(_pendingAngular, worldPoint - WorldCenterOfMass);
        var body = b.Body;
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), worldPoint - body.Position.ToNumerics());
    }

    /// <summary>
    /// Mass the body shows to an impulse along <paramref name="direction"/> (unit) at a world point:
    /// 1 / (1/m + (r × d) · I⁻¹ (r × d)). Zero for kinematic or absent bodies.
    /// </summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Body is not { } b || _isKinematic) return 0f;
        ref var data = ref b.Body.Data;
        var r = worldPoint - data.Position.ToNumerics();
        var rxd = Vector3.Cross(r, direction).ToJ();
        var ang = JVector.Transform(rxd, data.InverseInertiaWorld);
        float k = 1f / _mass + JVector.Dot(rxd, ang);
        return k > 0 ? 1f / k : 0f;
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> (N·s) at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse, bool wake = true)
    {
        if (Body is not { } b || _isKinematic) return;
        var j = impulse.ToJ();
        b.Body.ApplyImpulse(j, wake);
    }

    /// <summary>
    /// Changes linear and angular velocity at once by an impulse at a world point. Any impulse keeps
    /// the body awake; with <paramref name="wake"/> false a sleeping body ignores it.
    /// </summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint, bool wake = true)
    {
        if (Body is not { } b || _isKinematic) return;
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        b.Body.ApplyImpulse(j, p, wake);
    }

    /// <summary>
    /// Whether the body touches anything across a near-horizontal contact (a wall, a kerb, another
    /// body's side): a normal within <paramref name="maxUp"/> (0..1, the normal's vertical share)
    /// of the horizontal. <paramref name="normal"/> is the sum of those normals, pointing toward
    /// this body, added up contact by contact in the order of the contacts' keys (Jitter keeps a
    /// body's contacts in a hash set, whose order changes from run to run, and a sum's last bits
    /// follow its order). Allocates nothing.
    /// </summary>
    public bool TouchesSideways(out Vector3 normal, float maxUp = 0.6f)
    {
        normal = Vector3.Zero;
        if (Body is not { } b) return false;
        var body = b.Body;
        int count = body.Contacts.Count;
        if (count == 0) return false;
        const int Most = 16;
        if (count == 1 || count > Most)
        {
            // One side (nearly always), or more than anyone has seen: as the set gives them.
            bool any = false;
            foreach (var arbiter in body.Contacts)
                any |= AddSideways(arbiter, body, maxUp, ref normal);
            return any;
        }
        // Each side's touches summed on its own, then the sides in the order of their keys.
        Span<Jitter2.Dynamics.ArbiterKey> keys = stackalloc Jitter2.Dynamics.ArbiterKey[count];
        Span<Vector3> sums = stackalloc Vector3[count];
        Span<bool> touched = stackalloc bool[count];
        int k = 0;
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            var sum = Vector3.Zero;
            bool any = AddSideways(arbiter, body, maxUp, ref sum);
            int at = k++;
            for (; at > 0 && Before(key, keys[at - 1]); at--)
            {
                keys[at] = keys[at - 1];
                sums[at] = sums[at - 1];
                touched[at] = touched[at - 1];
            }
            keys[at] = key;
            sums[at] = sum;
            touched[at] = any;
        }
        bool found = false;
        for (int i = 0; i < k; i++)
        {
            if (!touched[i]) continue;
            normal += sums[i];
            found = true;
        }
        return found;
    }

    private static bool Before(Jitter2.Dynamics.ArbiterKey a, Jitter2.Dynamics.ArbiterKey b) =>
        a.Key1 < b.Key1 || (a.Key1 == b.Key1 && a.Key2 < b.Key2);

    /// <summary>Adds one contact's near-horizontal normals, turned toward <paramref name="body"/>, to <paramref name="normal"/>.</summary>
    private static bool AddSideways(Jitter2.Dynamics.Arbiter arbiter, Jitter2.Dynamics.RigidBody body, float maxUp, ref Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        float sign = arbiter.Body1 == body ? -1f : 1f;
        bool found = false;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            var n = i switch
            {
                0 => data.Contact0.Normal,
                1 => data.Contact1.Normal,
                2 => data.Contact2.Normal,
                _ => data.Contact3.Normal,
            };
            var w = n.ToNumerics() * sign;
            if (MathF.Abs(w.Y) > maxUp) continue;
            normal += w;
            found = true;
        }
        return found;
    }

    /// <summary>Wakes a sleeping body (it takes part in the next step).</summary>
    public void WakeUp()
    {
        if (Body is { } b && !b.Body.IsActive) b.Body.SetActivationState(true);
    }

    /// <summary>
    /// Pose to draw between the last two physics steps (<paramref name="alpha"/> 0 = previous
    /// step, 1 = latest). False when the body has no steps yet, or its object has been moved by
    /// hand since the last step: draw the object's pose.
    /// </summary>
    public virtual bool TryGetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (Body is not { } b || _poseSamples == 0 || _isKinematic || b.SyncedVersion != Transform.Version)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return false;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(_prevPosition, _lastPosition, alpha);
        rotation = Quaternion.Slerp(_prevRotation, _lastRotation, alpha);
        return true;
    }

    internal PhysicsBody? Body { get; set; }

    /// <summary>Its body made when its scene was built ahead of its load, until its enable hook claims it.</summary>
    internal PhysicsBody? AheadBody { get; set; }

    /// <summary>
    /// Its body made at the load for an object shown later (<see cref="PhysicsWorld.PrepareToShow"/>):
    /// in the world, static and without shapes, until the object's activation takes it.
    /// </summary>
    internal PhysicsBody? ParkedBody { get; set; }

    internal Vector3 TakePendingVelocity()
    {
        var v = _pendingVelocity;
        _pendingVelocity = default;
        return v;
    }

    internal Vector3 TakePendingAngularVelocity()
    {
        var w = _pendingAngular;
        _pendingAngular = default;
        return w;
    }

    /// <summary>Records the object pose after a step (or a teleport, which restarts the pair).</summary>
    internal void RecordPose(Vector3 position, Quaternion rotation, bool restart)
    {
        if (restart || _poseSamples == 0)
        {
            _prevPosition = position;
            _prevRotation = rotation;
            _poseSamples = 1;
        }
        else
        {
            _prevPosition = _lastPosition;
            _prevRotation = _lastRotation;
            _poseSamples = 2;
        }
        _lastPosition = position;
        _lastRotation = rotation;
    }

    internal void ClearPoses() => _poseSamples = 0;

    protected internal override void OnEnable()
    {
        _registeredWith = Scene.Physics;
        _registeredWith.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        var world = _registeredWith;
        _registeredWith = null;
        world?.RemoveRigidbody(this);
    }
}
