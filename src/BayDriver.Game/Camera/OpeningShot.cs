using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Game.Camera;

/// <summary>
/// A level's opening view: for its first seconds the camera looks over the vehicle to be parked
/// at its first bay, so the player sees where it must go, then glides into the chase
/// camera's own view. It moves only the camera under the rig's pivot and runs after the rig
/// (added after it), so the rig's own easing goes on underneath untouched. Driving off ends it
/// early.
/// </summary>
public sealed class OpeningShot : Behaviour
{
    /// <summary>Where the first vehicle must go (the first bay's centre).</summary>
    public Vector3 goal;

    /// <summary>Seconds the shot holds before it glides into the chase view.</summary>
    public float holdSeconds = 2.5f;

    /// <summary>Seconds of the glide.</summary>
    public float blendSeconds = 1.2f;

    private EngineCamera? _camera;
    private float _age;
    private bool _done;

    /// <summary>True while the shot is on screen (holding or gliding).</summary>
    public bool IsShowing => !_done;

    protected override void OnCreate() => _camera = SceneObject.GetComponentInChildren<EngineCamera>();

    // The table of swings is made with the type: at the load rather than in the shot's first frame.
    protected override void OnSceneReady() => _ = Swings.Length;

    protected override void OnLateUpdate()
    {
        if (_done || _camera is null) return;
        var (vehicle, reach) = Followed();
        if (vehicle is null) return;
        _age += Time.DeltaTime;
        if (_age < holdSeconds && Body(vehicle) is { } rb && rb.Velocity.LengthSquared() > 1f) _age = holdSeconds; // driving off
        float t = Math.Clamp((_age - holdSeconds) / MathF.Max(blendSeconds, 1e-3f), 0f, 1f);
        var camera = _camera.Transform;
        if (t >= 1f)
        {
            _done = true;
            return;
        }
        // The shot is worked out again only once the vehicle has moved (it settles on its wheels at first).
        if (!_hasShot || Vector3.DistanceSquared(vehicle.Position, _shotFrom) > 0.25f)
        {
            (_shotPosition, _shotRotation) = Shot(vehicle.Position, reach, Body(vehicle));
            _shotFrom = vehicle.Position;
            _hasShot = true;
        }
        float k = t * t * (3f - 2f * t);
        // The rig has just put the camera where the chase view wants it this frame (already in sight of the vehicle).
        Vector3 at = Vector3.Lerp(_shotPosition, camera.Position, k);
        // The glide between two clear points can still cut through a stack's corner.
        at = InSight(vehicle.Position + Rotations.Up, at, Body(vehicle));
        camera.SetPositionAndRotation(at, Quaternion.Slerp(_shotRotation, camera.Rotation, k));
    }

    private bool _hasShot;
    private Vector3 _shotFrom, _shotPosition;
    private Quaternion _shotRotation;

    /// <summary>Degrees the shot swings round the vehicle, in the order tried, when the view from straight behind is blocked.</summary>
    private static readonly float[] Swings = [0f, 20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f];

    private static Engine.Physics.Rigidbody? Body(Transform vehicle) => vehicle.SceneObject.GetComponent<Engine.Physics.Rigidbody>();

    /// <summary>
    /// <paramref name="eye"/>, or, when something stands between it and <paramref name="focus"/>
    /// (a container stack, a wall), the point on that line just in front of it.
    /// </summary>
    private Vector3 InSight(Vector3 focus, Vector3 eye, Engine.Physics.Rigidbody? ignore)
    {
        float clear = Clearance(focus, eye, ignore);
        Vector3 toEye = eye - focus;
        float length = toEye.Length();
        return clear >= length ? eye : focus + toEye / length * clear;
    }

    /// <summary>How far a sphere swept from <paramref name="focus"/> toward <paramref name="eye"/> gets, less a margin; the whole way when nothing is met.</summary>
    private float Clearance(Vector3 focus, Vector3 eye, Engine.Physics.Rigidbody? ignore)
    {
        Vector3 toEye = eye - focus;
        float length = toEye.Length();
        if (length < 0.5f) return length;
        if (!Scene.Physics.SphereCast(focus, ChaseCameraRig<LEVEL3CAMERA.CameraMode>.SightRadius, toEye, length, out float hit, ignore)) return length;
        return MathF.Max(0f, hit - 0.2f);
    }

    /// <summary>
    /// High over the vehicle's shoulder, on the far side from the goal, looking at the goal: the
    /// vehicle below in the foreground and the way to its bay beyond. A bay on a carrier's deck is
    /// looked at from its own level, in under the deck above.
    /// </summary>
    internal (Vector3 Position, Quaternion Rotation) Shot(Vector3 vehicle, float chaseDistance, Engine.Physics.Rigidbody? ignore = null)
    {
        Vector3 way = goal - vehicle;
        way.Y = 0f;
        float span = way.Length();
        Vector3 onward = span > 1e-3f ? way / span : Rotations.Forward;
        // A bay up on a carrier's deck is seen level with it, in under the deck above.
        float up = goal.Y > 0.5f ? goal.Y + 1.1f : Math.Clamp(4.5f + span * 0.12f, 4.5f, 16f);
        // Far enough behind for the vehicle to show whole: a truck's chase distance is far longer than a car's.
        float back = MathF.Max(9f, chaseDistance * 1.2f);
        // Straight behind the vehicle may be inside a stack of containers or behind a wall: the
        // shot swings round the vehicle until it sees it clear, and failing that takes the
        // swing that gets furthest out and comes in along it in front of what is in the way.
        Vector3 focus = vehicle + Rotations.Up;
        Vector3 best = focus;
        float bestClear = -1f;
        // From high up first, then low, level with the vehicle (one on a carrier's lower deck is
        // seen in under the deck above, from outside).
        Span<float> heights = [up, focus.Y + 0.25f];
        foreach (float height in heights)
        {
            foreach (float swing in Swings)
            {
                Vector3 behind = QuaternionMath.Rotate(-onward, Rotations.FromEuler(0f, swing, 0f));
                Vector3 candidate = vehicle + behind * back;
                candidate.Y = height;
                float length = Vector3.Distance(focus, candidate);
                float clear = Clearance(focus, candidate, ignore);
                if (clear >= length) return Looking(candidate, onward);
                if (clear > bestClear)
                {
                    bestClear = clear;
                    best = focus + (candidate - focus) / length * clear;
                }
            }
        }
        return Looking(best, onward);
    }

    private (Vector3 Position, Quaternion Rotation) Looking(Vector3 best, Vector3 onward)
    {
        Vector3 look = goal - best;
        if (look.LengthSquared() < 1e-6f) look = onward;
        var rotation = Rotations.LookRotation(Vector3.Normalize(look), Rotations.Up);
        return (best, rotation);
    }

    /// <summary>The rig's followed vehicle and its chase distance.</summary>
    private (Transform? Vehicle, float Distance) Followed()
    {
        if (SceneObject.GetComponent<LEVEL3CAMERA>() is { } park) return (park.playerCar, park.distance);
        if (SceneObject.GetComponent<RCCAMERA>() is { } load) return (load.playerCar, load.distance);
        if (SceneObject.GetComponent<TRUCKCAMERA>() is { } truck) return (truck.playerCar, truck.distance);
        return (null, 0f);
    }
}
