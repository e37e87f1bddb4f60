using System.Numerics;
using System.Runtime.CompilerServices;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Settings;
using BayDriver.Packages.Vehicles;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Game.Camera;

/// <summary>
/// What the three chase rigs share: four views of the followed vehicle (chase, hood, wheel,
/// fixed), the view cycle, the impact shake and the adoption of a vehicle. A rig only decides
/// which vehicle to pick (<see cref="PickVehicle"/>) and, for the truck, when a pick is due.
/// The rig moves in the after-update step, after the vehicles have moved.
/// </summary>
/// <typeparam name="TMode">The rig's own view enumeration: 32-bit, values 0 TPS, 1 FPS, 2 WHEEL, 3 FIXED.</typeparam>
public abstract class ChaseCameraRig<TMode> : Behaviour, ICameraRig
    where TMode : unmanaged, Enum
{
    internal const int TPS = 0;
    internal const int FPS = 1;
    internal const int WHEEL = 2;
    internal const int FIXED = 3;
    internal const int PARK = 4;

    /// <summary>Views in the cycle: chase, hood, wheel, fixed, parking.</summary>
    private const int ViewCount = 5;

    /// <summary>Radius of the sphere swept from the car to the camera to find what stands between.</summary>
    internal const float SightRadius = 0.35f;

    /// <summary>Seconds the vehicle must stand still before the chase view swings round behind it.</summary>
    internal const float RecentreDelay = 1.2f;

    /// <summary>Yaw easing rate (1/s) of that swing.</summary>
    internal const float RecentreRate = 1.6f;

    /// <summary>Height (m) over the vehicle's look point the camera drops to when something above blocks its view.</summary>
    private const float LowSight = 0.25f;

    /// <summary>Rate (1/s) at which the camera eases back out once nothing blocks the view.</summary>
    private const float SightReleaseRate = 2.5f;

    private const float KmhPerMetrePerSecond = 3.6f;

    // Fields in the rig's documented order; the first one (the vehicle list) is the subclass's.
    // The run-time state is internal rather than private so that the tests can read it.

    /// <summary>Transform of the followed vehicle.</summary>
    public Transform? playerCar;

    internal Rigidbody? playerRigid;

    internal EngineCamera? cam;

    /// <summary>Child of the rig above the camera; carries the impact shake.</summary>
    public SceneObject? pivot;

    public TMode cameraMode;

    /// <summary>Horizontal distance of the chase view behind the vehicle, metres.</summary>
    public float distance = 6f;

    /// <summary>Chase height above the vehicle's origin, metres.</summary>
    public float height = 2f;

    /// <summary>Rate (1/s) of the height easing.</summary>
    internal float heightDamping = 5f;

    /// <summary>Rate (1/s) of the yaw easing; every chase step works it out again from the speed.</summary>
    internal float rotationDamping = 3f;

    /// <summary>Field of view (degrees) the camera eases toward.</summary>
    public float targetFieldOfView = 60f;

    /// <summary>Chase field of view at standstill, before the impact oscillation.</summary>
    public float minimumFOV = 55f;

    /// <summary>Chase field of view at 150 km/h and above, before the impact oscillation.</summary>
    public float maximumFOV = 70f;

    public float hoodCameraFOV = 70f;

    public float wheelCameraFOV = 60f;

    /// <summary>Roll (degrees) at full sideways speed; what is applied never exceeds ±10.</summary>
    public float maximumTilt = 15f;

    internal float tiltAngle;

    /// <summary>Counter behind the view cycle, 0 to 3; adopting a vehicle does not reset it.</summary>
    internal int cameraSwitchCount;

    internal HoodCameraMount? hoodCam;

    internal WheelCameraMount? wheelCam;

    internal FixedCameraMount? fixedCam;

    /// <summary>Zero until the rig's first chase step has placed it behind the vehicle.</summary>
    internal Vector3 targetPosition;

    /// <summary>Signed forward speed of the vehicle, km/h (negative when reversing).</summary>
    internal float speed;

    /// <summary>Last accepted impact in the rig's axes, divided by 30.</summary>
    internal Vector3 localVector;

    internal Vector3 collisionPos;

    /// <summary>Starts as the all-zero quaternion; the first chase step draws it to the identity.</summary>
    internal Quaternion collisionRot = new(0f, 0f, 0f, 0f);

    /// <summary>Phase (radians) of the field-of-view oscillation after an impact.</summary>
    internal float index;

    /// <summary>Where the camera stands from the rig (in the pivot's axes), so nothing comes between it and the vehicle; zero when nothing does.</summary>
    internal Vector3 sightOffset;

    /// <summary>Length of <see cref="sightOffset"/>, metres.</summary>
    internal float sightPull;

    /// <summary>Seconds the followed vehicle has stood still.</summary>
    internal float stillTime;

    /// <summary>Heading (degrees) of the parking view, and whether that view ran last frame.</summary>
    internal float parkYaw;

    private bool _parking;

    static ChaseCameraRig()
    {
        if (Unsafe.SizeOf<TMode>() != sizeof(int))
            throw new InvalidOperationException($"{typeof(TMode)} must be a 32-bit enumeration.");
    }

    /// <summary>Reading gives <see cref="playerCar"/>; writing stores it and then picks and adopts.</summary>
    public Transform? _playerCar
    {
        get => playerCar;
        set
        {
            playerCar = value;
            GetPlayerCar();
        }
    }

    /// <summary>The current view as its number (0 TPS … 3 FIXED).</summary>
    internal int Mode
    {
        get => Unsafe.As<TMode, int>(ref cameraMode);
        set => cameraMode = Unsafe.As<int, TMode>(ref value);
    }

    /// <summary>Picks a vehicle when one is due, then adopts the followed one (if any).</summary>
    public void GetPlayerCar()
    {
        PickVehicle();
        if (IsGone(playerCar)) return;
        Adopt(playerCar!);
    }

    /// <summary>Follows <paramref name="player"/> from now on (then picks and adopts as usual).</summary>
    public void SetPlayerCar(SceneObject player)
    {
        playerCar = player.Transform;
        GetPlayerCar();
    }

    /// <summary>Next view: TPS, FPS, WHEEL, FIXED, PARK, TPS.</summary>
    public void ChangeCamera()
    {
        cameraSwitchCount++;
        if (cameraSwitchCount >= ViewCount) cameraSwitchCount = 0;
        if (!IsGone(fixedCam)) fixedCam!.Tracking = false;
        Mode = cameraSwitchCount;
    }

    /// <summary>
    /// One impact of the followed vehicle: sets the shake that the chase step eases out, pulls the
    /// field of view in and starts its oscillation. Only the chase view takes impacts.
    /// </summary>
    public void Collision(Collision collision)
    {
        if (!Enabled || Mode != TPS) return;
        // The player turned the shake off.
        if (!CameraOptions.For(Engine).Shake) return;
        if (collision.Contacts.Count == 0) return;
        Vector3 v = collision.RelativeVelocity;
        Vector3 n = collision.Contacts[0].Normal;
        Vector3 u = Transform.Up;
        // Impacts along the rig's up axis count less.
        Vector3 w = v * (1f - MathF.Abs(Vector3.Dot(u, n)));
        float wLength = w.Length();
        Vector3 wDirection = wLength > 1e-6f ? w / wLength : Vector3.Zero;
        if (wLength * MathF.Abs(Vector3.Dot(n, wDirection)) < 5f) return;
        localVector = Transform.InverseTransformDirection(w) / 30f;
        collisionPos -= 3f * localVector;
        collisionRot = Rotations.FromEuler(-30f * localVector.Z, -30f * localVector.Y, -30f * localVector.X);
        float impactSpeed = v.Length();
        // The next chase step sets a new target, so this pulls the view in for at most a frame.
        if (!IsGone(cam)) targetFieldOfView = cam!.FieldOfView - Math.Clamp(impactSpeed, 0f, 15f);
        index = Math.Clamp(impactSpeed / 5f, 0f, 10f);
    }

    /// <summary>
    /// Sets <see cref="playerCar"/> when a new vehicle is due (the only thing the three rigs do
    /// differently). Leaving it as it is keeps the followed vehicle.
    /// </summary>
    protected abstract void PickVehicle();

    /// <summary>Whether the every-frame step must pick and adopt instead of easing.</summary>
    protected virtual bool PickDue => IsGone(playerRigid) || CarPickDue;

    /// <summary>
    /// A car rig picks when it follows nothing or its car's player-control flag is off. A vehicle
    /// without a controller has nothing that takes control away, so it counts as still driven.
    /// </summary>
    protected bool CarPickDue =>
        IsGone(playerCar) || playerCar!.SceneObject.GetComponent<VehicleController>() is { CanControl: false };

    /// <summary>
    /// Follows the car at position <paramref name="count"/> of <paramref name="cars"/> (the
    /// number of cars already done); false, keeping the followed vehicle, past the list's end.
    /// </summary>
    protected bool TakeCar(SceneObject?[] cars, int count)
    {
        if (count < 0 || count >= cars.Length) return false;
        var car = cars[count];
        if (IsGone(car)) return false;
        playerCar = car!.Transform;
        return true;
    }

    protected static bool IsGone(Transform? t) => t is null || t.SceneObject.IsDestroyed;

    protected static bool IsGone(Behaviour? b) => b is null || b.IsDestroyed;

    protected static bool IsGone(SceneObject? o) => o is null || o.IsDestroyed;

    protected override void OnCreate()
    {
        cam = SceneObject.GetComponentInChildren<EngineCamera>();
    }

    // The scene's list of fixed mounts is made by the first lookup: the load's, not the adoption's.
    protected override void OnSceneReady() => _ = Scene.FindObjectOfType<FixedCameraMount>();

    protected override void OnUpdate()
    {
        if (PickDue)
        {
            GetPlayerCar();
            return;
        }
        float dt = Time.DeltaTime;
        // May end just below 0; it then stays there until the next impact.
        if (index > 0f) index -= 5f * dt;
        if (!IsGone(cam)) cam!.FieldOfView = Interpolation.Lerp(cam.FieldOfView, targetFieldOfView, 3f * dt);
    }

    protected override void OnLateUpdate()
    {
        if (IsGone(playerCar) || IsGone(playerRigid) || !playerCar!.SceneObject.ActiveSelf) return;
        if (Input.GetKeyDown(DriveKeys.For(Engine).Camera)) ChangeCamera();
        switch (Mode)
        {
            case TPS:
                ChaseStep(playerCar, playerRigid!);
                break;
            case FPS when !IsGone(hoodCam):
                HoodStep(hoodCam!);
                break;
            case WHEEL when !IsGone(wheelCam):
                WheelStep(wheelCam!);
                break;
            case FIXED when !IsGone(fixedCam):
                FixedStep(fixedCam!);
                break;
            case PARK:
                ParkStep(playerCar, Time.DeltaTime);
                break;
            default:
                // No mount for this view: try the next one next frame; the rig stays put.
                ChangeCamera();
                break;
        }
        if (Mode != PARK) _parking = false;
        KeepInSight(Time.DeltaTime);
    }

    /// <summary>
    /// In the chase and parking views, sweeps a sphere from the vehicle's look point out to where
    /// the rig would show it from. When something stands in between, the camera first drops to
    /// just above the look point (a car on a carrier's lower deck is seen in under the upper one,
    /// from outside), and if the way is still blocked it comes in along its line of sight in front
    /// of the obstacle (a ramp, a wall). It moves there at once and eases back once the way is
    /// clear, so it neither jitters nor shows what is behind the obstacle. Only the camera under
    /// the pivot moves; the rig keeps its place, so the chase step's easing is untouched.
    /// </summary>
    private void KeepInSight(float dt)
    {
        if (IsGone(cam)) return;
        var camera = cam!.Transform;
        if (camera.Parent is not { } holder) return;
        if (Mode != TPS && Mode != PARK || IsGone(playerCar))
        {
            // A mount view shows from the mount itself.
            sightOffset = Vector3.Zero;
            camera.LocalPosition = Vector3.Zero;
            camera.LocalRotation = Quaternion.Identity;
            return;
        }
        Vector3 focus = playerCar!.Position + Rotations.Up;
        Vector3 eye = holder.Position;
        Vector3 want = SightPoint(focus, eye);
        ApplySight(camera, holder, focus, want, dt);
    }

    /// <summary>Where the camera starts its low view when something blocks the sight line.</summary>
    private Vector3 LowStart(Vector3 focus, Vector3 eye)
    {
        // Low, where the rig stands; from the parking view (over the vehicle) low behind it, as the chase view would be.
        Vector3 low = new(eye.X, MathF.Min(eye.Y, focus.Y + LowSight), eye.Z);
        if (Mode == PARK)
        {
            Vector3 back = playerCar!.Forward;
            back.Y = 0f;
            if (back.LengthSquared() > 1e-6f) low = focus - Vector3.Normalize(back) * distance + new Vector3(0f, LowSight, 0f);
        }
        return low;
    }

    // The last sight point worked out and what it was worked out from: while the look point,
    // the eye, the view and every collider the casts could meet stay as they were, the casts
    // would find the same, so the point is reused (a car standing still costs no casts).
    private readonly ColliderWatch _sightWatch = new();
    private Vector3 _sightFocus, _sightEye, _sightBack, _sightWant;
    private int _sightMode = -1;
    private float _sightDistance;
    private Rigidbody? _sightIgnore;

    private Vector3 SightPoint(Vector3 focus, Vector3 eye)
    {
        Vector3 back = Mode == PARK ? playerCar!.Forward : Vector3.Zero;
        Vector3 lowStart = LowStart(focus, eye);
        bool sameInputs = focus == _sightFocus && eye == _sightEye && back == _sightBack && Mode == _sightMode
            && distance == _sightDistance && ReferenceEquals(playerRigid, _sightIgnore);
        if (sameInputs)
        {
            Vector3 outward = lowStart - focus;
            outward.Y = 0f;
            if (outward.LengthSquared() > 1e-6f) outward = Vector3.Normalize(outward);
            // Every point a cast below can reach: the sight line, the low point backed out up to
            // eleven steps, the rays up from those, and the sphere's radius round them.
            Vector3 far = lowStart + outward * 16.5f;
            Vector3 pad = new(SightRadius + 0.1f);
            Vector3 min = Vector3.Min(Vector3.Min(focus, eye), Vector3.Min(lowStart, far)) - pad;
            Vector3 max = Vector3.Max(Vector3.Max(focus, eye), Vector3.Max(lowStart, far)) + pad + new Vector3(0f, 4f, 0f);
            if (Scene.Physics.Unchanged(min, max, playerRigid, _sightWatch)) return _sightWant;
        }
        else
        {
            // New inputs are cast afresh whatever the world did; the watch starts again with the
            // first frame whose inputs are the same (that frame casts once more).
            _sightWatch.Reset();
        }
        _sightFocus = focus;
        _sightEye = eye;
        _sightBack = back;
        _sightMode = Mode;
        _sightDistance = distance;
        _sightIgnore = playerRigid;
        _sightWant = CastSightPoint(focus, eye, lowStart);
        return _sightWant;
    }

    private Vector3 CastSightPoint(Vector3 focus, Vector3 eye, Vector3 lowStart)
    {
        Vector3 want = eye;
        // Most often only whether the way to the eye is blocked matters (the low point is then
        // clear): how far the sphere gets is swept for only when the low way is blocked too.
        bool clearKnown = false;
        float clear = 0f;
        bool blocked = CentreBlocked(focus, eye);
        if (!blocked)
        {
            blocked = Blocked(focus, eye, out clear);
            clearKnown = true;
        }
        if (blocked)
        {
            Vector3 low = lowStart;
            // Under a deck itself, it backs out along its line until it is in the open (it would
            // look at the vehicle from inside the carrier).
            Vector3 outward = low - focus;
            outward.Y = 0f;
            if (outward.LengthSquared() > 1e-6f)
            {
                outward = Vector3.Normalize(outward);
                bool wasCovered = false;
                for (int i = 0; i < 10 && Covered(low); i++)
                {
                    low += outward * 1.5f;
                    wasCovered = true;
                }
                if (wasCovered) low += outward * 1.5f; // clear of the deck's edge and its posts

            }
            if (!Blocked(focus, low, out float lowClear)) want = low;
            else
            {
                // In along whichever line gets further out.
                if (!clearKnown) Blocked(focus, eye, out clear);
                var (from, reach) = lowClear > clear ? (low, lowClear) : (eye, clear);
                want = focus + Vector3.Normalize(from - focus) * reach;
            }
        }
        return want;
    }

    private void ApplySight(Transform camera, Transform holder, Vector3 focus, Vector3 want, float dt)
    {
        Vector3 target = holder.InverseTransformPoint(want);
        sightOffset = target.LengthSquared() >= sightOffset.LengthSquared() ? target : Interpolation.Lerp(sightOffset, target, SightReleaseRate * dt);
        sightPull = sightOffset.Length();
        if (sightPull < 1e-4f)
        {
            camera.LocalPosition = Vector3.Zero;
            camera.LocalRotation = Quaternion.Identity;
            return;
        }
        Vector3 at = holder.TransformPoint(sightOffset);
        camera.SetPositionAndRotation(at, Rotations.LookRotation(Vector3.Normalize(focus - at), holder.Up));
    }

    /// <summary>Whether something stands over <paramref name="point"/> within a few metres (a deck, a roof).</summary>
    private bool Covered(Vector3 point) => Scene.Physics.Raycast(point, Rotations.Up, 4f, out _, playerRigid);

    /// <summary>
    /// Whether a ray from the look point meets something before <paramref name="eye"/>: the
    /// sphere round it then meets that at the latest where the ray does, so the sweep is blocked
    /// too, and a ray costs a fraction of a sweep against a hull of many points (a truck's).
    /// </summary>
    private bool CentreBlocked(Vector3 focus, Vector3 eye)
    {
        Vector3 toEye = eye - focus;
        float length = toEye.Length();
        return length >= 0.5f && Scene.Physics.RayMeetsAny(focus, toEye, length, ref _sightBlocker, playerRigid);
    }

    // What the sight ray met last, tried first the next time.
    private object? _sightBlocker;

    /// <summary>Whether a sphere swept from the look point to <paramref name="eye"/> meets anything; <paramref name="clear"/> is how far it got.</summary>
    private bool Blocked(Vector3 focus, Vector3 eye, out float clear)
    {
        Vector3 toEye = eye - focus;
        float length = toEye.Length();
        clear = length;
        if (length < 0.5f) return false;
        if (!Scene.Physics.SphereCast(focus, SightRadius, toEye, length, out float hit, playerRigid)) return false;
        clear = hit;
        return true;
    }

    /// <summary>
    /// The parking view: high over the vehicle, looking down at it and, when it is near, at the
    /// bay it is to go into (the active checkpoint), the view for the last metre. Its height grows
    /// with the vehicle's chase distance, so a truck fits as well as a car.
    /// </summary>
    private void ParkStep(Transform car, float dt)
    {
        var rig = Transform;
        if (rig.Parent is not null) rig.SetParent(null, keepWorldPose: true);
        targetFieldOfView = 60f;
        Vector3 look = car.Position;
        float reach = 0f;
        if (Scene.FindWithTag(Core.Tags.CheckPoint) is { } bay)
        {
            Vector3 toBay = bay.Transform.Position - car.Position;
            toBay.Y = 0f;
            reach = toBay.Length();
            if (reach < distance * 2.5f) look += toBay * 0.4f;
            else reach = 0f;
        }
        // The view's own heading (read back from a rig looking almost straight down it would
        // wander): it starts from the rig's and follows the vehicle's, so up on the screen is ahead.
        if (!_parking) parkYaw = rig.EulerAngles.Y;
        _parking = true;
        parkYaw = Interpolation.LerpAngle(parkYaw, car.EulerAngles.Y, 4f * dt);
        Vector3 ahead = QuaternionMath.Rotate(Rotations.Forward, Rotations.FromEuler(0f, parkYaw, 0f));
        float up = distance * 1.4f + 1.5f + reach * 0.5f;
        Vector3 goal = look - ahead * (distance * 0.45f) + new Vector3(0f, up, 0f);
        rig.Position = Interpolation.Lerp(rig.Position, goal, 5f * dt);
        Vector3 down = look - rig.Position;
        if (down.LengthSquared() > 1e-6f) rig.Rotation = Rotations.LookRotation(Vector3.Normalize(down), ahead);
    }

    /// <summary>Back to the chase view, with the vehicle's parts looked up and the rig on its origin.</summary>
    private void Adopt(Transform car)
    {
        var carObject = car.SceneObject;
        Mode = TPS;
        stillTime = 0f;
        playerRigid = carObject.GetComponent<Rigidbody>();
        hoodCam = carObject.GetComponentInChildren<HoodCameraMount>();
        wheelCam = carObject.GetComponentInChildren<WheelCameraMount>();
        fixedCam = Scene.FindObjectOfType<FixedCameraMount>();
        // The vehicle's facing pitched 10 degrees down.
        Transform.SetPositionAndRotation(car.Position, QuaternionMath.Multiply(car.Rotation, Rotations.FromEuler(10f, 0f, 0f)));
        // Writes the scene's truck camera, whichever rig adopts.
        carObject.GetComponent<VehicleCameraConfig>()?.Apply();
    }

    private void ChaseStep(Transform car, Rigidbody body)
    {
        var rig = Transform;
        float dt = Time.DeltaTime;
        if (rig.Parent is not null) rig.SetParent(null, keepWorldPose: true);

        Vector3 carPosition = car.Position;
        if (targetPosition.LengthSquared() < 1e-10f)
        {
            targetPosition = carPosition - rig.Forward * distance;
            rig.Position = targetPosition;
        }

        Vector3 velocity = body.Velocity;
        speed = body.Transform.InverseTransformDirection(velocity).Z * KmhPerMetrePerSecond;
        targetFieldOfView = Interpolation.Lerp(minimumFOV, maximumFOV, speed / 150f) + 5f * MathF.Cos(index) + ViewOffset;

        // Sideways speed, positive to the vehicle's right. k is −1, 0 or +1 and 0 below 1 m/s.
        float sideways = car.InverseTransformDirection(velocity).X;
        int k = (int)Math.Clamp(-sideways, -1f, 1f);
        tiltAngle = Interpolation.Lerp(0f, maximumTilt * k, MathF.Abs(sideways) / 50f);

        float wantedYaw = car.EulerAngles.Y;
        float wantedHeight = carPosition.Y + height;
        float currentYaw = rig.EulerAngles.Y;
        float currentHeight = rig.Position.Y;

        // Full yaw following from 13.33 m/s; none at standstill, until the vehicle has stood
        // still a moment: then the view swings round behind it again (after a reverse turn it
        // would look at the vehicle's side or front for good).
        float moving = velocity.Length();
        stillTime = moving < 0.3f ? stillTime + dt : 0f;
        rotationDamping = Interpolation.Lerp(0f, 3f, moving * 3f / 40f);
        if (stillTime > RecentreDelay) rotationDamping = MathF.Max(rotationDamping, RecentreRate);
        // Reversing faster than 10 km/h: look at the vehicle's front, unless something stands
        // close before it there (a car backing off the carrier: from the front the camera would
        // look at it from inside the carrier, between its decks).
        if (speed < -10f && !FrontBlocked(car)) wantedYaw += 180f;

        currentYaw = Interpolation.LerpAngle(currentYaw, wantedYaw, rotationDamping * dt);
        // The goal sits 0.5 lower at standstill and when reversing, and rises to full height at 20 km/h.
        currentHeight = Interpolation.Lerp(currentHeight, wantedHeight + Interpolation.Lerp(-0.5f, 0f, speed / 20f), heightDamping * dt);

        Vector3 position = carPosition - QuaternionMath.Rotate(Rotations.Forward, Rotations.FromEuler(0f, currentYaw, 0f)) * distance;
        position.Y = currentHeight;
        rig.Position = position;
        rig.LookAt(carPosition + Rotations.Up, Rotations.Up);
        Vector3 euler = rig.EulerAngles;
        rig.EulerAngles = new Vector3(euler.X, euler.Y, Math.Clamp(tiltAngle, -10f, 10f));

        collisionPos = Interpolation.Lerp(collisionPos, Vector3.Zero, 5f * dt);
        collisionRot = Interpolation.Nlerp(collisionRot, Quaternion.Identity, 5f * dt);
        if (!IsGone(pivot))
        {
            var p = pivot!.Transform;
            p.LocalPosition = Interpolation.Lerp(p.LocalPosition, collisionPos, 5f * dt);
            p.LocalRotation = Interpolation.Nlerp(p.LocalRotation, collisionRot, 5f * dt);
        }
    }

    /// <summary>Degrees the player's field of view adds to every view's own.</summary>
    private float ViewOffset => CameraOptions.For(Engine).Offset;

    /// <summary>Whether the view from before the vehicle would be blocked within most of the chase distance.</summary>
    private bool FrontBlocked(Transform car)
    {
        Vector3 ahead = car.Forward;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f) return false;
        Vector3 focus = car.Position + Rotations.Up;
        Vector3 toFront = Vector3.Normalize(ahead) * distance + new Vector3(0f, height - 1f, 0f);
        return Scene.Physics.SphereCast(focus, SightRadius, toFront, toFront.Length(), out float clear, playerRigid) && clear < toFront.Length() * 0.8f;
    }

    /// <summary>The hood mount's own sway as its vehicle set it, while the player's shake setting may hold it still.</summary>
    private float _hoodSway = -1f;

    private void HoodStep(HoodCameraMount mount)
    {
        if (_hoodSway < 0f) _hoodSway = mount.MaxShake;
        mount.MaxShake = CameraOptions.For(Engine).Shake ? _hoodSway : 0f;
        if (AttachTo(mount.Transform))
        {
            targetFieldOfView = hoodCameraFOV + ViewOffset;
            mount.FixShake();
        }
    }

    private void WheelStep(WheelCameraMount mount)
    {
        if (AttachTo(mount.Transform)) targetFieldOfView = wheelCameraFOV + ViewOffset;
    }

    private void FixedStep(FixedCameraMount mount)
    {
        if (AttachTo(mount.Transform))
        {
            targetFieldOfView = 60f + ViewOffset;
            mount.CurrentTarget = playerCar;
            mount.Tracking = true;
        }
        if (mount.Transform.Parent is not null) mount.DetachFromParent();
    }

    /// <summary>Hangs the rig on the mount with no offset of its own; true when it was not there yet.</summary>
    private bool AttachTo(Transform mount)
    {
        var rig = Transform;
        if (rig.Parent == mount) return false;
        rig.SetParent(mount, keepWorldPose: false);
        rig.SetPositionAndRotation(mount.Position, mount.Rotation);
        return true;
    }
}
