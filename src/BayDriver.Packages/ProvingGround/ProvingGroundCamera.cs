/*
 * After the frame's other updates, places the camera behind and above the first active vehicle
 * that accepts control. The vehicle list is cached and searched again only when the scene's
 * version number for that type changes. Heading is kept between frames and eased, while position
 * follows the vehicle directly. Sight-line tests from a point above the vehicle may then lower the
 * camera or pull it in.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.ProvingGround;

/// <summary>
/// A plain chase camera for the proving ground: behind and above the vehicle the player controls,
/// easing its heading, drawn from the vehicle's interpolated pose so motion stays smooth.
/// </summary>
public sealed class ProvingGroundCamera : Behaviour
{
    private float _yaw;
    private bool _placed;
    private VehicleController? _followed;
    private List<VehicleController> _vehicles = [];
    private int _version = -1;

    public float CarDistance { get; set; } = 7.5f;
    public float CarHeight { get; set; } = 3f;
    public float TruckDistance { get; set; } = 19f;
    public float TruckHeight { get; set; } = 7.5f;

    public VehicleController? Followed => _followed;

    protected override void OnLateUpdate()
    {
        if (_version != Scene.VersionOf<VehicleController>())
        {
            _version = Scene.VersionOf<VehicleController>();
            Scene.FindObjectsOfType(_vehicles, includeInactive: true);
        }
        VehicleController? target = null;
        foreach (var v in _vehicles)
            if (v.CanControl && v.SceneObject.ActiveInHierarchy) { target = v; break; }
        // With nothing to follow, the camera stays put and Followed keeps the last vehicle.
        if (target is null) return;
        // Must compare before _followed is overwritten; a new vehicle makes the heading snap
        // instead of swinging round.
        if (target != _followed) _placed = false;
        _followed = target;

        var pos = target.Transform.Position;
        var rot = target.Transform.Rotation;
        if (target.Body is { } rb && rb.TryGetRenderPose(Time.FixedStepAlpha, out var p, out var r))
        {
            pos = p;
            rot = r;
        }
        var fwd = QuaternionMath.Rotate(Vector3.UnitZ, rot);
        float wantYaw = MathF.Atan2(fwd.X, fwd.Z);
        if (!_placed)
        {
            _yaw = wantYaw;
            _placed = true;
        }
        float d = wantYaw - _yaw;
        // Wraps the difference into -π to π so the camera turns the short way: from 3.0 to -3.0, d
        // goes from -6 to about 0.28.
        d -= MathF.Floor((d + MathF.PI) / (2 * MathF.PI)) * 2 * MathF.PI;
        // The clamp prevents overshoot; frames of 0.4 s or longer land exactly on the wanted
        // heading.
        _yaw += d * Math.Clamp(2.5f * Time.DeltaTime, 0f, 1f);
        bool truck = target.Wheelbase > 6f;
        float dist = truck ? TruckDistance : CarDistance;
        float height = truck ? TruckHeight : CarHeight;
        // Despite its name this points along the heading, hence the subtraction below.
        var back = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        var look = pos + Vector3.UnitY * (truck ? 2f : 1f);
        var want = pos - back * dist + Vector3.UnitY * height;
        // Where something (a carrier's upper deck) stands between the camera and the vehicle, drop
        // to just above the roof; still blocked, come in closer.
        if (Blocked(look, want, target, out _))
        {
            want = pos - back * dist + Vector3.UnitY * (truck ? 3.5f : 1.35f);
            // A hit 4 m from the look point puts the camera 3.7 m from it.
            if (Blocked(look, want, target, out float free))
                want = look + Vector3.Normalize(want - look) * MathF.Max(0.5f, free - 0.3f);
        }
        Transform.Position = want;
        Transform.LookAt(look);
    }

    private bool Blocked(Vector3 from, Vector3 to, VehicleController target, out float free)
    {
        var ray = to - from;
        // Holds the full length unless something is hit.
        free = ray.Length();
        if (free < 1e-3f || !Scene.Physics.Raycast(from, ray, free, out var hit, target.Body)) return false;
        free = hit.Distance;
        return true;
    }
}
