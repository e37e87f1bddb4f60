using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// A route a level provides for the autopilot: the waypoints a vehicle's origin passes, in order,
/// and the pose it parks in. The final leg should run straight along the target's heading for a
/// vehicle length or more, so the vehicle arrives aligned. A route without a <see cref="Vehicle"/>
/// serves any vehicle that has no route of its own.
/// </summary>
public sealed class AutopilotRoute : Behaviour
{
    private readonly List<AutopilotWaypoint> _waypoints = [];
    private Vector3 _target;
    private float _targetYaw;
    private bool _finalReverse;
    private float _approach;

    /// <summary>The vehicle (root object with the controller) this route is for; null for any.</summary>
    public SceneObject? Vehicle { get; set; }

    public IReadOnlyList<AutopilotWaypoint> Waypoints => _waypoints;

    /// <summary>Where the vehicle's origin parks.</summary>
    public Vector3 TargetPosition
    {
        get => _target;
        set { _target = value; Version++; }
    }

    /// <summary>Heading of the parked vehicle, degrees (0 = +z, 90 = +x).</summary>
    public float TargetYawDegrees
    {
        get => _targetYaw;
        set { _targetYaw = value; Version++; }
    }

    /// <summary>The last leg, into the target, is driven backward.</summary>
    public bool FinalReverse
    {
        get => _finalReverse;
        set { _finalReverse = value; Version++; }
    }

    /// <summary>
    /// When above 0, a waypoint this many metres before the target along its heading is added
    /// ahead of the target, so the last leg is straight.
    /// </summary>
    public float ApproachLength
    {
        get => _approach;
        set { _approach = Math.Max(0f, value); Version++; }
    }

    /// <summary>Speed on the legs without a limit of their own, m/s.</summary>
    public float CruiseSpeed { get; set; } = 4f;

    /// <summary>Cap on the last leg, m/s.</summary>
    public float FinalSpeed { get; set; } = 2.2f;

    /// <summary>The vehicle counts as parked within this distance along the last leg, metres.</summary>
    public float ArriveTolerance { get; set; } = 0.08f;

    /// <summary>Bumped whenever the route changes; the autopilot starts the route afresh then.</summary>
    public int Version { get; private set; }

    /// <summary>Heading of the parked vehicle as a unit vector on the ground.</summary>
    public Vector3 TargetForward => QuaternionMath.Rotate(Vector3.UnitZ, Rotations.FromEuler(0, _targetYaw, 0));

    public AutopilotRoute Via(Vector3 position, bool reverse = false, float speedLimit = 0f)
    {
        _waypoints.Add(new AutopilotWaypoint(position, reverse, speedLimit));
        Version++;
        return this;
    }

    public AutopilotRoute ClearWaypoints()
    {
        _waypoints.Clear();
        Version++;
        return this;
    }

    /// <summary>Adds a route object to the scene.</summary>
    public static AutopilotRoute Create(Scene scene, SceneObject? vehicle, Vector3 target, float targetYawDegrees, string name = "AutopilotRoute")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = target;
        return obj.AddComponent(new AutopilotRoute { Vehicle = vehicle, TargetPosition = target, TargetYawDegrees = targetYawDegrees });
    }
}
