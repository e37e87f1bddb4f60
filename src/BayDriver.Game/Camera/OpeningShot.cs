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

    protected override void OnLateUpdate()
    {
        if (_done || _camera is null) return;
        var (vehicle, reach) = Followed();
        if (vehicle is null) return;
        _age += Time.DeltaTime;
        var body = vehicle.SceneObject.GetComponent<Engine.Physics.Rigidbody>();
        if (_age < holdSeconds && body is { } rb && rb.Velocity.LengthSquared() > 1f) _age = holdSeconds; // driving off
        float t = Math.Clamp((_age - holdSeconds) / MathF.Max(blendSeconds, 1e-3f), 0f, 1f);
        var camera = _camera.Transform;
        if (t >= 1f)
        {
            _done = true;
            return;
        }
        var (position, rotation) = Shot(vehicle.Position, reach);
        float k = t * t * (3f - 2f * t);
        // The rig has just put the camera where the chase view wants it this frame.
        camera.SetPositionAndRotation(Vector3.Lerp(position, camera.Position, k), Quaternion.Slerp(rotation, camera.Rotation, k));
    }

    /// <summary>
    /// High over the vehicle's shoulder, on the far side from the goal, looking at the goal: the
    /// vehicle below in the foreground and the way to its bay beyond. A bay on a carrier's deck is
    /// looked at from its own level, in under the deck above.
    /// </summary>
    internal (Vector3 Position, Quaternion Rotation) Shot(Vector3 vehicle, float chaseDistance)
    {
        Vector3 way = goal - vehicle;
        way.Y = 0f;
        float span = way.Length();
        Vector3 onward = span > 1e-3f ? way / span : Rotations.Forward;
        // A bay up on a carrier's deck is seen level with it, in under the deck above.
        float up = goal.Y > 0.5f ? goal.Y + 1.1f : Math.Clamp(4.5f + span * 0.12f, 4.5f, 16f);
        // Far enough behind for the vehicle to show whole: a truck's chase distance is far longer than a car's.
        Vector3 position = vehicle - onward * MathF.Max(9f, chaseDistance * 1.2f);
        position.Y = up;
        var rotation = Rotations.LookRotation(Vector3.Normalize(goal - position), Rotations.Up);
        return (position, rotation);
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
