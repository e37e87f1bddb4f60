using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Drives one vehicle along an <see cref="AutopilotRoute"/>: pure-pursuit steering about the rear
/// axle toward a point a little ahead on the route, a speed that eases down toward every stop (a
/// change of direction or the target), slope feed-forward so ramps are climbed and descended at
/// the same pace, and a final creep that parks the vehicle's origin on the target and holds it.
/// The route is followed from wherever the vehicle is when it starts.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Comfortable deceleration toward a stop, m/s².</summary>
    private const float Decel = 1.1f;
    private const float SpeedGain = 0.55f;
    private const float CreepSpeed = 0.3f;

    private readonly List<Vector3> _points = [];
    private readonly List<bool> _reverse = [];
    private readonly List<float> _limits = [];
    private AutopilotRoute? _route;
    private int _routeVersion;
    private int _segment;

    public AutopilotRoute? Route => _route;

    /// <summary>Parked on the target; the vehicle is held until it is moved away.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Index of the leg being driven (0 = from the start toward the first point).</summary>
    public int Leg => _segment;

    /// <summary>Distance from the vehicle's origin to the target at the last step, metres.</summary>
    public float DistanceToTarget { get; private set; } = float.PositiveInfinity;

    /// <summary>Forgets the route; the next step starts it afresh from where the vehicle is.</summary>
    /// <summary>
    /// At the load: room for a route of the scene's longest and the scene's traffic list, so the
    /// first drive (a car's handover) builds nothing.
    /// </summary>
    public void Prepare(Scene scene, int routePoints)
    {
        _points.EnsureCapacity(routePoints);
        _reverse.EnsureCapacity(routePoints);
        _limits.EnsureCapacity(routePoints);
        _trafficScene = scene;
        _trafficVersion = scene.VersionOf<VehicleController>();
        scene.FindObjectsOfType(_traffic, includeInactive: true);
        _traffic.RemoveAll(static v => !v.IsComputerDriven);
    }

    public void Reset()
    {
        _route = null;
        Arrived = false;
    }

    /// <summary>The command for one physics step of <paramref name="vehicle"/> on <paramref name="route"/>.</summary>
    public DriveCommand Step(VehicleController vehicle, AutopilotRoute route, float dt)
    {
        var t = vehicle.Transform;
        var origin = t.Position;
        if (route != _route || route.Version != _routeVersion) Start(route, origin);
        var rb = vehicle.Body;
        if (rb is null) return DriveCommand.Parked;

        var rot = rb.BodyRotation;
        var forward = QuaternionMath.Rotate(Vector3.UnitZ, rot);
        var velocity = rb.Velocity;
        float vf = Vector3.Dot(velocity, forward);
        float speed = velocity.Length();
        int last = _points.Count - 1;
        var target = _points[last];
        DistanceToTarget = Vector3.Distance(origin, target);

        // Move on to the next leg once this one is done.
        while (_segment < last - 1)
        {
            var a = _points[_segment];
            var b = _points[_segment + 1];
            bool stopAtB = _reverse[_segment + 1] != _reverse[_segment + 2];
            float u = Project(origin, a, b);
            float db = FlatDistance(origin, b);
            if (stopAtB)
            {
                if ((db < 0.7f || u >= 1f) && speed < 0.35f) _segment++;
                else break;
            }
            else if (u >= 1f || db < SwitchRadius(vehicle)) _segment++;
            else break;
        }

        var from = _points[_segment];
        var to = _points[_segment + 1];
        bool reverse = _reverse[_segment + 1];
        bool final = _segment + 1 == last;
        var dir = Flat(to - from);
        if (dir.LengthSquared() < 1e-8f) dir = Flat(reverse ? -forward : forward);
        dir = Vector3.Normalize(dir);
        float proj = Project(origin, from, to);

        // How fast, along the direction of travel.
        float limit = _limits[_segment + 1] > 0 ? _limits[_segment + 1] : route.CruiseSpeed;
        float desired;
        if (final)
        {
            limit = MathF.Min(limit, route.FinalSpeed);
            float e = Vector3.Dot(Flat(target - origin), dir);
            if (Arrived)
            {
                if (FlatDistance(origin, target) > 0.6f) Arrived = false;
                else return DriveCommand.Parked;
            }
            if (MathF.Abs(e) <= route.ArriveTolerance && MathF.Abs(vf) < 0.3f)
            {
                Arrived = true;
                return DriveCommand.Parked;
            }
            desired = e < 0
                ? -MathF.Min(0.5f, MathF.Sqrt(2f * Decel * -e) + 0.1f)
                : MathF.Max(CreepSpeed, MathF.Min(limit, MathF.Sqrt(2f * Decel * MathF.Max(e - 0.03f, 0f))));
        }
        else
        {
            float toStop = DistanceToStop(proj);
            bool stopAhead = StopsAfter(_segment + 1);
            if (stopAhead && (proj >= 1f || FlatDistance(origin, to) < 0.5f)) desired = 0f;
            else desired = MathF.Max(stopAhead ? CreepSpeed : 1f, MathF.Min(limit, MathF.Sqrt(2f * Decel * MathF.Max(toStop - 0.05f, 0f))));
        }
        // Give way to traffic standing or driving across the way ahead.
        // A car standing still is waiting for someone, likely this vehicle: after a while of giving
        // way it is passed unless it is right in front, or the two would wait for each other for ever.
        if (desired > 0f && TrafficAhead(vehicle, origin, Flat(reverse ? -forward : forward), _trafficWait < TrafficPatience))
        {
            desired = 0f;
            _trafficWait += dt;
        }
        else
        {
            _trafficWait = 0f;
        }
        float wantForward = reverse ? -desired : desired;

        float steer = Steering(vehicle, origin, rot, reverse, vf, proj);
        // Taken over against a wall or a kerb (the way on lies behind and full lock will not turn
        // it): when it would go but does not move, it backs off a little the other way with the
        // wheels the other way round, which turns it further the same way, then drives on.
        if (_backOff > 0f)
        {
            _backOff -= dt;
            return Pedals(vehicle, rb.Mass, forward, vf, _backSpeed, _backSteer);
        }
        if (MathF.Abs(wantForward) > 0.2f && speed < 0.15f) _stuck += dt;
        else _stuck = 0f;
        if (_stuck > StuckSeconds)
        {
            _stuck = 0f;
            _backOff = BackOffSeconds;
            _backSpeed = -MathF.Sign(wantForward) * 1f;
            _backSteer = -MathF.Sign(steer);
        }
        return Pedals(vehicle, rb.Mass, forward, vf, wantForward, steer);
    }

    /// <summary>Seconds of going nowhere while meaning to move before it backs off, and how long it backs off.</summary>
    private const float StuckSeconds = 2f, BackOffSeconds = 1.6f;

    private float _stuck, _backOff, _backSpeed, _backSteer;

    private void Start(AutopilotRoute route, Vector3 origin)
    {
        _route = route;
        _routeVersion = route.Version;
        _segment = 0;
        Arrived = false;
        _trafficWait = 0f;
        _stuck = 0f;
        _backOff = 0f;
        _points.Clear();
        _reverse.Clear();
        _limits.Clear();
        Add(origin, false, 0f);
        // By index: a foreach over the read-only list would box its enumerator.
        var waypoints = route.Waypoints;
        for (int i = 0; i < waypoints.Count; i++) Add(waypoints[i].Position, waypoints[i].Reverse, waypoints[i].SpeedLimit);
        if (route.ApproachLength > 0)
        {
            var travel = route.TargetForward * (route.FinalReverse ? -1f : 1f);
            Add(route.TargetPosition - travel * route.ApproachLength, route.FinalReverse, 0f);
        }
        Add(route.TargetPosition, route.FinalReverse, route.FinalSpeed);
        if (_points.Count == 1) Add(route.TargetPosition + new Vector3(0, 0, 1e-3f), route.FinalReverse, route.FinalSpeed);
        // The start takes the direction of the first leg.
        _reverse[0] = _reverse[1];
    }

    private void Add(Vector3 p, bool reverse, float limit)
    {
        if (_points.Count > 0 && FlatDistance(_points[^1], p) < 0.05f)
        {
            // A duplicate point: keep the later one's settings (the target wins over the start).
            _points[^1] = p;
            _reverse[^1] = reverse;
            _limits[^1] = limit;
            return;
        }
        _points.Add(p);
        _reverse.Add(reverse);
        _limits.Add(limit);
    }

    /// <summary>True when point <paramref name="i"/> ends a run in one direction (a change of direction or the target).</summary>
    private bool StopsAfter(int i) => i >= _points.Count - 1 || _reverse[i] != _reverse[i + 1];

    /// <summary>Path length from the vehicle's projection on the current leg to the next stop.</summary>
    private float DistanceToStop(float proj)
    {
        int i = _segment;
        float d = FlatDistance(_points[i], _points[i + 1]) * (1f - Math.Clamp(proj, 0f, 1f));
        for (int k = i + 1; !StopsAfter(k); k++) d += FlatDistance(_points[k], _points[k + 1]);
        return d;
    }

    private float Steering(VehicleController vehicle, Vector3 origin, Quaternion rot, bool reverse, float vf, float proj)
    {
        float wheelbase = vehicle.Wheelbase;
        // Look ahead of the rear axle by about a wheelbase (more when faster); the rear axle is
        // behind the origin going forward and ahead of it going backward.
        float fromRear = MathF.Max(3.5f, 0.9f * wheelbase) + 0.4f * MathF.Abs(vf);
        float along = MathF.Max(1.5f, reverse ? fromRear - vehicle.RearAxleZ : fromRear + vehicle.RearAxleZ);
        var aim = PointAhead(proj, along);
        var heading = Flat(QuaternionMath.Rotate(Vector3.UnitZ, rot));
        if (heading.LengthSquared() < 1e-8f) return 0f;
        heading = Vector3.Normalize(heading);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var d = Flat(aim - (origin + heading * vehicle.RearAxleZ));
        float x = Vector3.Dot(d, right), z = Vector3.Dot(d, heading);
        // Pure pursuit: the circle through the rear axle, tangent to the vehicle, through the aim
        // point; the same front-wheel angle follows it forward and backward.
        if ((!reverse && z < 0.3f) || (reverse && z > -0.3f))
            return MathF.Abs(x) < 1e-3f ? 0f : MathF.Sign(x);
        float ld2 = x * x + z * z;
        float delta = MathF.Atan(2f * wheelbase * x / ld2) * (180f / MathF.PI);
        return Math.Clamp(delta / vehicle.Tuning.SteerLimitAt(vf), -1f, 1f);
    }

    /// <summary>The route point <paramref name="distance"/> metres on from the vehicle's projection; past a stop it runs on straight.</summary>
    private Vector3 PointAhead(float proj, float distance)
    {
        int i = _segment;
        var a = _points[i];
        var b = _points[i + 1];
        float len = FlatDistance(a, b);
        float along = Math.Clamp(proj, 0f, 1f) * len + distance;
        while (true)
        {
            if (along <= len || StopsAfter(i + 1))
            {
                var dir = len > 1e-4f ? Flat(b - a) / len : Vector3.Zero;
                return a + dir * along;
            }
            along -= len;
            i++;
            a = _points[i];
            b = _points[i + 1];
            len = FlatDistance(a, b);
        }
    }

    private static DriveCommand Pedals(VehicleController vehicle, float mass, Vector3 forward, float vf, float wantForward, float steer)
    {
        var tuning = vehicle.Tuning;
        if (MathF.Abs(wantForward) < 0.01f) return new DriveCommand(0f, 1f, steer);
        var gravity = vehicle.Scene.Physics.Gravity;
        float hold = -mass * Vector3.Dot(gravity, forward) / tuning.MaxDriveForce;
        float u = hold + SpeedGain * (wantForward - vf);
        float brakeRatio = tuning.MaxDriveForce / tuning.MaxBrakeForce;
        if (wantForward > 0)
        {
            if (vf < -0.3f) return new DriveCommand(0f, 1f, steer);
            return new DriveCommand(Math.Clamp(u, 0.02f, 1f), u < 0 ? Math.Clamp(-u * brakeRatio, 0f, 1f) : 0f, steer);
        }
        if (vf > 0.3f) return new DriveCommand(0f, 1f, steer);
        return new DriveCommand(Math.Clamp(u, -1f, -0.02f), u > 0 ? Math.Clamp(u * brakeRatio, 0f, 1f) : 0f, steer);
    }

    private readonly List<VehicleController> _traffic = [];
    private Engine.Scenes.Scene? _trafficScene;
    private int _trafficVersion = -1;

    /// <summary>Seconds of giving way to traffic after which a car that stands still is passed.</summary>
    private const float TrafficPatience = 3f;

    private float _trafficWait;

    /// <summary>Clear road ahead of the vehicle's end that leads, metres, before it gives way to traffic there.</summary>
    private const float TrafficGap = 4.5f;

    /// <summary>True when a computer-driven vehicle's body reaches into the lane just ahead (behind when reversing).</summary>
    private bool TrafficAhead(VehicleController vehicle, Vector3 origin, Vector3 travel, bool patient)
    {
        var scene = vehicle.Scene;
        // Only a vehicle coming, going or moving concerns this list; filled without garbage.
        if (_trafficScene != scene || _trafficVersion != scene.VersionOf<VehicleController>())
        {
            _trafficScene = scene;
            _trafficVersion = scene.VersionOf<VehicleController>();
            scene.FindObjectsOfType(_traffic, includeInactive: true);
            _traffic.RemoveAll(static v => !v.IsComputerDriven);
        }
        if (_traffic.Count == 0 || travel.LengthSquared() < 1e-6f) return false;
        travel = Vector3.Normalize(travel);
        var right = new Vector3(travel.Z, 0, -travel.X);
        float ownHalf = MathF.Max(2.1f, 0.76f * vehicle.Wheelbase);
        foreach (var other in _traffic)
        {
            if (!other.SceneObject.ActiveInHierarchy || other.IsDestroyed) continue;
            bool standing = other.Body is not { } body || body.Velocity.LengthSquared() < 0.09f;
            float gap = standing && !patient ? 1.2f : TrafficGap;
            var t = other.Transform;
            var axis = Flat(t.Forward);
            float half = MathF.Max(2.1f, 0.76f * other.Wheelbase);
            int n = (int)MathF.Ceiling(half / 1.5f);
            for (int k = -n; k <= n; k++)
            {
                var p = Flat(t.Position + axis * (half * k / n) - origin);
                float along = Vector3.Dot(p, travel);
                if (along > ownHalf - 0.3f && along < ownHalf + gap && MathF.Abs(Vector3.Dot(p, right)) < 2.1f) return true;
            }
        }
        return false;
    }

    private static float SwitchRadius(VehicleController vehicle) => MathF.Max(1.2f, 0.25f * vehicle.Wheelbase);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(b - a).Length();

    /// <summary>Where <paramref name="p"/> falls along a→b on the ground: 0 at a, 1 at b.</summary>
    private static float Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        float l2 = ab.LengthSquared();
        return l2 < 1e-8f ? 1f : Vector3.Dot(Flat(p - a), ab) / l2;
    }
}
