using System.Numerics;
using System.Runtime.Intrinsics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Drives a vehicle body on ray-cast wheels. Only a controller whose <see cref="CanControl"/> flag
/// is set and which is enabled reads the player's driving input, and only while the scene's
/// on-screen driving controls (if it has any) are shown; with the autopilot switched on, the
/// autopilot drives such a vehicle along the route the scene gives it.
/// <para>
/// The wheels work in every physics step while the object is active, enabled or not: a vehicle
/// that reads no input stands on its brakes. Once it has stood still for a moment it is held:
/// the wheels stop pushing, gravity is switched off for it and the velocity cleared, so the body
/// falls asleep and rests without any jitter. Input, a push, a teleport or a change of the ground
/// under it releases the hold.
/// </para>
/// </summary>
public class VehicleController : Behaviour, IPhysicsStepHandler
{
    /// <summary>Steps of stillness before the hold engages (0.24 s).</summary>
    private const int StillStepsToHold = 12;

    private readonly List<Wheel> _wheels = [];
    private Vector3[] _rayOrigins = [], _rayDirections = [];
    private float[] _rayLengths = [], _rayDistances = [];
    private RaycastHit[] _rayHits = [];
    private WheelImpulse[] _impulses = [];
    private Rigidbody? _groundBody;
    private VehicleController? _groundVehicle;
    private Rigidbody? _body;
    private bool _wasSimulated;
    private bool _reverse;
    private float _brakeHeldStill;
    private float _gasPedal;
    private float _brakePedal;
    private bool _held;
    private int _stillSteps;
    private Vector3 _heldPosition;
    private Quaternion _heldRotation = Quaternion.Identity;
    private int _heldShapeVersion;
    private float _steerAngle;
    private DriveCommand _command;
    private List<DrivingControls> _controls = [];
    private List<AutopilotRoute> _routes = [];
    private int _controlsVersion = -1, _routesVersion = -1, _componentsVersion = -1;
    // The engine's services this reads every step, looked up again only when one is set.
    private int _servicesVersion = -1;
    private DriveKeys? _keys;
    private IDriverInputTap? _tap;
    private AutopilotOptions? _autopilotOptions;
    private Autopilot? _autopilot;
    private AudioSource? _engineSound;
    private int _soundLookVersion = -1, _soundComponentsVersion = -1;
    private PhysicsWorld? _world;
    private float _wheelbase = -1f;
    private float _rearAxleZ;

    /// <summary>The player-control flag: the player drives this vehicle.</summary>
    public bool CanControl { get; set; }

    /// <summary>Driven by the computer (traffic); such vehicles report no collisions to the truck camera.</summary>
    public bool IsComputerDriven { get; set; }

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float SpeedKmh { get; protected set; }

    public VehicleTuning Tuning { get; set; } = new();

    public IReadOnlyList<Wheel> Wheels => _wheels;

    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>The scene's first truck camera, looked up when the controller was created.</summary>
    public ITruckCamera? TruckCamera { get; private set; }

    /// <summary>Standing still on the hold (no wheel forces; the body sleeps).</summary>
    public bool IsHeld => _held;

    /// <summary>In reverse: the brake pedal drives backward, the gas pedal brakes.</summary>
    public bool IsReversing => _reverse;

    /// <summary>Current steering angle of the front wheels, degrees (positive to the right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>What drove the vehicle in the last physics step.</summary>
    public DriveCommand LastCommand => _command;

    /// <summary>The autopilot that drives this vehicle while the autopilot is switched on.</summary>
    public Autopilot Autopilot => _autopilot ??= new Autopilot();

    /// <summary>Whether the autopilot drove this vehicle on its last step (it gives way to traffic of its own accord).</summary>
    public bool OnAutopilot { get; private set; }

    /// <summary>Distance between the steering axle and the mean of the other axles, metres.</summary>
    public float Wheelbase
    {
        get
        {
            if (_wheelbase < 0) MeasureAxles();
            return _wheelbase;
        }
    }

    /// <summary>Local z of the mean of the non-steering axles.</summary>
    public float RearAxleZ
    {
        get
        {
            if (_wheelbase < 0) MeasureAxles();
            return _rearAxleZ;
        }
    }

    /// <summary>
    /// True when driving input reaches this vehicle: the flag is set, the controller is enabled on
    /// an active object, and the scene's driving controls are shown (or it has none).
    /// </summary>
    public bool ReadsInput => CanControl && IsLive && ControlsShown();

    public void AddWheel(Wheel wheel)
    {
        _wheels.Add(wheel);
        _wheelbase = -1f;
        // The wheels' ray batch and impulses grow with the wheels the builder gives, so a scene
        // built ahead of its load (the results' showcase) has them before its swap.
        SizeWheelArrays(_wheels.Count);
    }

    private void SizeWheelArrays(int count)
    {
        if (_rayHits.Length >= count && _impulses.Length >= count) return;
        _rayOrigins = new Vector3[count];
        _rayDirections = new Vector3[count];
        _rayLengths = new float[count];
        _rayDistances = new float[count];
        _rayHits = new RaycastHit[count];
        _impulses = new WheelImpulse[count];
    }

    protected override void OnCreate()
    {
        _world = Scene.Physics;
        _world.AddStepHandler(this);
        TruckCamera = Scene.FindObjectOfType<ITruckCamera>();
    }

    protected override void OnDisable() => _engineSound?.Stop();

    protected override void OnDestroy()
    {
        _world?.RemoveStepHandler(this);
        if (_held && Body is { } rb) rb.UseGravity = true;
    }

    // Built ahead of its load (the results' showcase), the same first-use work is done then,
    // and its load finds every list made and sized.
    protected override void OnScenePrepared() => OnSceneReady();

    protected override void OnSceneReady() => PrepareToShow();

    /// <summary>
    /// The first-use work of its scene's load (lookups, the autopilot's lists, the wheels' arrays),
    /// which a level also asks for of a vehicle it keeps hidden until later, so that the frame
    /// that shows it builds nothing.
    /// </summary>
    public void PrepareToShow()
    {
        FindEngineSound();
        RefreshLookups();
        // The routes' longest (its waypoints, an approach point, the target, a spare).
        int points = 4;
        foreach (var r in _routes) points = Math.Max(points, r.Waypoints.Count + 4);
        Autopilot.Prepare(Scene, points);
        // The wheels' ray batch and impulses, sized for the wheels the builder gave (as they came).
        SizeWheelArrays(_wheels.Count);
    }

    protected override void OnUpdate()
    {
        FindEngineSound();
        if (_engineSound is not { } sound) return;
        bool on = ReadsInput;
        if (on && !sound.IsPlaying) sound.Play();
        else if (!on && sound.IsPlaying) sound.Stop();
        float share = Math.Clamp(MathF.Abs(SpeedKmh / 3.6f) / Tuning.TopSpeed, 0f, 1f);
        sound.Pitch = Tuning.IdlePitch + (Tuning.TopPitch - Tuning.IdlePitch) * share + 0.12f * MathF.Abs(_command.Drive);
    }

    private void FindEngineSound()
    {
        if (_engineSound is null && Scene.ComponentsVersion != _soundComponentsVersion && SoundsChanged())
        {
            _soundLookVersion = Scene.VersionOf<AudioSource>();
            var components = SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is AudioSource { IsDestroyed: false, Clip: "engine" } source) _engineSound = source;
        }
    }

    private bool SoundsChanged()
    {
        _soundComponentsVersion = Scene.ComponentsVersion;
        return _soundLookVersion != Scene.VersionOf<AudioSource>();
    }

    protected override void OnCollision(Collision collision)
    {
        if (IsComputerDriven || collision.Contacts.Count == 0) return;
        if (collision.RelativeVelocity.Length() < VehicleSettings.Shared.MinCollisionStrength) return;
        var camera = TruckCamera;
        if (camera is null || camera is Behaviour { IsDestroyed: true }) return;
        if (camera.PlayerCarTransform != Transform) return;
        camera.Collision(collision);
    }

    /// <summary>One physics step: driver, steering, then the wheels (or the hold).</summary>
    public void BeforePhysicsStep(float dt)
    {
        var rb = Body;
        if (IsDestroyed || !SceneObject.ActiveInHierarchy || rb is null || !rb.IsSimulated || rb.IsKinematic)
        {
            _wasSimulated = false;
            return;
        }
        if (!_wasSimulated)
        {
            // A new body (scene start or re-activation) starts free, with gravity.
            _wasSimulated = true;
            _held = false;
            _stillSteps = 0;
            rb.UseGravity = true;
        }

        var forward = rb.Forward;
        float vf = Vector3.Dot(rb.Velocity, forward);
        if (ReadsInput) _command = ReadDriver(vf, dt);
        else
        {
            _command = DriveCommand.Parked;
            _gasPedal = _brakePedal = 0f;
        }
        UpdateSteering(_command.Steer, vf, dt);

        if (_held)
        {
            if (!ShouldRelease(rb))
            {
                SpeedKmh = 0f;
                if (!rb.IsSleeping)
                {
                    rb.Velocity = Vector3.Zero;
                    rb.AngularVelocity = Vector3.Zero;
                }
                return;
            }
            _held = false;
            _stillSteps = 0;
            rb.UseGravity = true;
            rb.WakeUp();
        }

        SpeedKmh = vf * 3.6f;
        // Stillness is judged on the velocities the step starts with, before the wheels push.
        bool slow = rb.Velocity.LengthSquared() < 0.01f && rb.AngularVelocity.LengthSquared() < 0.01f;
        int grounded = SimulateWheels(rb, vf, dt);
        TryHold(rb, grounded, slow);
    }

    private DriveCommand ReadDriver(float vf, float dt)
    {
        var raw = ReadDevices();
        if (_tap is { } tap) raw = tap.Tap(this, raw);
        var route = raw.Autopilot ? FindRoute() : null;
        OnAutopilot = route is not null;
        if (route is not null)
            return Autopilot.Step(this, route, dt);
        _autopilot?.Reset();

        // Keys press their pedal progressively; the pad's triggers (and its stick) are analogue.
        _gasPedal = Press(_gasPedal, raw.GasKey, Tuning.PedalFloor, Tuning.PedalRampTime, dt);
        _brakePedal = Press(_brakePedal, raw.BrakeKey, Tuning.BrakePedalFloor, Tuning.BrakePedalRampTime, dt);
        float gas = MathF.Max(_gasPedal, raw.PadGas);
        float brake = MathF.Max(_brakePedal, raw.PadBrake);
        float steer = raw.Steer;
        bool handbrake = raw.Handbrake;

        // The brake pedal held at a standstill engages reverse once it has been held there a moment
        // (a car braked to a stop in a bay stays put while the pedal is still down); gas at a
        // standstill goes back to drive at once.
        if (!_reverse && brake > 0 && gas <= 0 && vf < 0.5f)
        {
            _brakeHeldStill += dt;
            if (_brakeHeldStill >= Tuning.ReverseDelay - 1e-4f) _reverse = true;
        }
        else
        {
            _brakeHeldStill = 0f;
            if (_reverse && gas > 0 && brake <= 0 && vf > -0.5f) _reverse = false;
        }
        return _reverse ? new DriveCommand(-brake, gas, steer, handbrake) : new DriveCommand(gas, brake, steer, handbrake);
    }

    /// <summary>The devices as they stand: pedal keys (and on-screen pedals), the pad's pedals, steering merged, the autopilot switch.</summary>
    private DriverInput ReadDevices()
    {
        var input = Input;
        var services = Engine.Services;
        if (services.Version != _servicesVersion)
        {
            _keys = DriveKeys.For(Engine);
            _tap = services.Get<IDriverInputTap>();
            _autopilotOptions = services.Get<AutopilotOptions>();
            _servicesVersion = services.Version;
        }
        // The player's keys; the arrows always drive as well.
        var keys = _keys!;
        bool gasKey = input.GetKey(keys.Drive) || input.GetKey(Key.Up);
        bool brakeKey = input.GetKey(keys.Reverse) || input.GetKey(Key.Down);
        float steer = 0;
        if (input.GetKey(keys.SteerLeft) || input.GetKey(Key.Left)) steer -= 1;
        if (input.GetKey(keys.SteerRight) || input.GetKey(Key.Right)) steer += 1;
        bool handbrake = input.GetKey(keys.Handbrake) || input.GamepadHandbrake;
        foreach (var c in _controls)
        {
            if (!c.IsLive) continue;
            gasKey |= c.GasHeld;
            brakeKey |= c.BrakeHeld;
            if (c.LeftHeld) steer -= 1;
            if (c.RightHeld) steer += 1;
        }
        float stick = Math.Clamp(input.GamepadThrottle, -1f, 1f);
        float padGas = MathF.Max(Math.Clamp(input.GamepadGas, 0f, 1f), stick);
        float padBrake = MathF.Max(Math.Clamp(input.GamepadBrake, 0f, 1f), -stick);
        steer += Math.Clamp(input.GamepadSteer, -1f, 1f);
        steer = Math.Clamp(steer, -1f, 1f);
        bool autopilot = _autopilotOptions is { Enabled: true };
        return new DriverInput(gasKey, brakeKey, padGas, padBrake, steer, handbrake, autopilot);
    }

    /// <summary>A key's pedal: jumps to the floor when pressed, goes on down while held, springs back at once when let go.</summary>
    private static float Press(float pedal, bool held, float floor, float rampTime, float dt)
    {
        if (!held) return 0f;
        floor = Math.Clamp(floor, 0f, 1f);
        float rate = rampTime > 0f ? (1f - floor) / rampTime : float.PositiveInfinity;
        return Math.Min(1f, MathF.Max(pedal, floor) + rate * dt);
    }

    private void UpdateSteering(float steer, float vf, float dt)
    {
        float target = Math.Clamp(steer, -1f, 1f) * Tuning.SteerLimitAt(vf);
        bool returning = MathF.Abs(target) < MathF.Abs(_steerAngle) || target * _steerAngle < 0;
        float rate = (returning ? Tuning.SteerReturnRate : Tuning.SteerRate) * dt;
        _steerAngle = target > _steerAngle ? MathF.Min(_steerAngle + rate, target) : MathF.Max(_steerAngle - rate, target);
    }

    /// <summary>Casts the wheels, then applies suspension and tyre impulses. Returns the grounded wheel count.</summary>
    private int SimulateWheels(Rigidbody rb, float vf, float dt)
    {
        var physics = Scene.Physics;
        var rot = rb.BodyRotation;
        var up = QuaternionMath.Rotate(Vector3.UnitY, rot);
        var forward = QuaternionMath.Rotate(Vector3.UnitZ, rot);
        var com = rb.WorldCenterOfMass;
        var origin = com - QuaternionMath.Rotate(rb.CenterOfMass, rot);

        int grounded = 0, drivenGrounded = 0;
        int count = _wheels.Count;
        if (_rayHits.Length < count)
        {
            _rayOrigins = new Vector3[count];
            _rayDirections = new Vector3[count];
            _rayLengths = new float[count];
            _rayDistances = new float[count];
            _rayHits = new RaycastHit[count];
        }
        // All the wheels' rays in one batch: one search of the world for the lot.
        for (int i = 0; i < count; i++)
        {
            var w = _wheels[i];
            _rayOrigins[i] = origin + QuaternionMath.Rotate(w.Mount, rot);
            _rayDirections[i] = -up;
            _rayLengths[i] = w.RayLength;
        }
        physics.RaycastMany(_rayOrigins.AsSpan(0, count), _rayDirections.AsSpan(0, count), _rayLengths.AsSpan(0, count),
            _rayDistances, _rayHits, rb);
        for (int i = 0; i < count; i++)
        {
            var w = _wheels[i];
            if (!float.IsPositiveInfinity(_rayDistances[i]))
            {
                var hit = _rayHits[i];
                w.Grounded = true;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                w.Ground = hit.Rigidbody;
                w.Compression = w.RayLength - hit.Distance;
                grounded++;
                if (w.Driven) drivenGrounded++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Load = 0f;
                w.Ground = null;
            }
        }

        var cmd = _command;
        bool reverseDrive = cmd.Drive < 0;
        float driveForce = cmd.Drive * Tuning.DriveForceAt(reverseDrive ? -vf : vf, reverseDrive);
        float brake = cmd.Brake;
        if (!cmd.WantsToMove)
        {
            if (MathF.Abs(vf) < Tuning.StandstillSpeed) brake = 1f;
            else if (!cmd.Handbrake) brake = MathF.Max(brake, Tuning.EngineBrakeForce / Tuning.MaxBrakeForce);
        }
        else if (cmd.Drive * vf < 0f && MathF.Abs(vf) < Tuning.StandstillSpeed)
        {
            // Hill start: while the pedal is still coming in, the brakes stop the car rolling back
            // against it; they only ever bring the wheels to rest, so they never hold back a drive
            // that is already strong enough to climb.
            brake = 1f;
        }
        // Pressed sideways on a kerb or a rail, the tyres give way to it: the kerb turns the car
        // along its line. Only grip that holds the car into the kerb gives; steering away keeps all.
        Vector3 kerb = Vector3.Zero;
        if (rb.TouchesSideways(out var touch))
        {
            touch.Y = 0f;
            if (touch.LengthSquared() > 1e-6f) kerb = Vector3.Normalize(touch);
        }
        float brakePerWheel = Tuning.MaxBrakeForce / Math.Max(1, _wheels.Count);
        // Ackermann steering: each steered wheel points along its own circle round the turn's
        // centre, on the rear axle's line at the turning radius of the centre-line angle, so the
        // inner wheel turns in further than the outer one. With both at one angle the front
        // tyres scrub against each other and a car coasting round a tight corner stalls.
        float turnRadius = MathF.Abs(_steerAngle) > 0.01f ? Wheelbase / MathF.Tan(_steerAngle * (MathF.PI / 180f)) : float.PositiveInfinity;

        // Every wheel works from the velocities at the start of the step; the impulses go in
        // together afterwards, so the order of the wheels does not bias the vehicle.
        if (_impulses.Length < _wheels.Count) _impulses = new WheelImpulse[_wheels.Count];
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            _impulses[i] = default;
            w.SteerAngle = w.Steers ? AckermannAngle(w, turnRadius) : 0f;
            if (!w.Grounded) continue;
            var c = w.ContactPoint;
            var vc = rb.GetPointVelocity(c) - (w.Ground?.GetPointVelocity(c) ?? Vector3.Zero);

            // Suspension: spring on compression, damper on the speed along the vehicle's up axis.
            float x = w.Compression;
            float load = w.Stiffness * x - w.Damping * Vector3.Dot(vc, up);
            if (x > w.Travel) load += (x - w.Travel) * w.Stiffness * 10f; // bump stop
            load = Math.Clamp(load, 0f, w.Stiffness * w.Travel * 8f);
            w.Load = load;

            // Tyre axes on the ground plane.
            var n = w.ContactNormal;
            var heading = forward;
            if (w.Steers)
            {
                float a = w.SteerAngle * (MathF.PI / 180f);
                heading = QuaternionMath.Rotate(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), rot);
            }
            var f = heading - n * Vector3.Dot(n, heading);
            if (f.LengthSquared() < 1e-8f) continue;
            f = Vector3.Normalize(f);
            var s = Vector3.Normalize(Vector3.Cross(n, f));
            float vLong = Vector3.Dot(vc, f);
            float vLat = Vector3.Dot(vc, s);
            var p = c + up * (Vector3.Dot(com - c, up) * Tuning.TyreForceLift);
            float mLong = rb.GetEffectiveMass(p, f);
            float mLat = rb.GetEffectiveMass(p, s);

            bool locked = cmd.Handbrake && w.Handbrake;
            float jLong = 0f;
            if (w.Driven && drivenGrounded > 0 && !locked) jLong += driveForce / drivenGrounded * dt;
            float wheelBrake = locked ? brakePerWheel : brakePerWheel * brake;
            float stop = -vLong * mLong / grounded;
            if (wheelBrake > 0) jLong += Math.Clamp(stop, -wheelBrake * dt, wheelBrake * dt);
            float roll = Tuning.RollingResistance * load * dt;
            jLong += Math.Clamp(stop, -roll, roll);
            float jLat = -vLat * mLat / grounded * Tuning.LateralStiffness;
            float into = Vector3.Dot(s, kerb);
            if (into * jLat < 0f)
            {
                float give = Tuning.KerbSideGrip * Tuning.Grip * load * dt / MathF.Max(MathF.Abs(into), 0.2f);
                jLat = Math.Clamp(jLat, -give, give);
            }

            float grip = Tuning.Grip * (locked ? Tuning.HandbrakeGrip : 1f);
            float jMax = grip * load * dt;
            float mag = MathF.Sqrt(jLong * jLong + jLat * jLat);
            if (mag > jMax && mag > 0f)
            {
                float k = jMax / mag;
                jLong *= k;
                jLat *= k;
            }
            _impulses[i] = new WheelImpulse(up * (load * dt), c, f * jLong + s * jLat, p, true);
            if (!(locked || (brake >= 1f && MathF.Abs(vLong) < 0.05f)))
            {
                // The remainder only past a turn: below one it gives the angle back as it is.
                float spin = w.SpinAngle + vLong / w.Radius * dt;
                w.SpinAngle = MathF.Abs(spin) < 2f * MathF.PI ? spin : spin % (2f * MathF.PI);
            }
        }
        for (int i = 0; i < _wheels.Count; i++)
        {
            var imp = _impulses[i];
            if (!imp.Active) continue;
            rb.AddImpulseAtPosition(imp.Support, imp.SupportPoint);
            rb.AddImpulseAtPosition(imp.Tyre, imp.TyrePoint);
            // The ground feels the reaction, unless it is a vehicle on its hold: that one stands
            // like scenery until its own hold lets go (else the two would rock each other awake).
            if (_wheels[i].Ground is { IsKinematic: false, IsSimulated: true } ground && !IsHeldVehicle(ground))
            {
                ground.AddImpulseAtPosition(-imp.Support, imp.SupportPoint, false);
                ground.AddImpulseAtPosition(-imp.Tyre, imp.TyrePoint, false);
            }
        }

        if (grounded > 0)
            rb.AddImpulse(-forward * (vf * MathF.Abs(vf) * Tuning.Drag * dt));
        UpdateVisuals();
        return grounded;
    }

    /// <summary>A steered wheel's angle, degrees, for a turn of signed radius <paramref name="turnRadius"/> (positive to the right).</summary>
    private float AckermannAngle(Wheel w, float turnRadius)
    {
        if (float.IsInfinity(turnRadius)) return 0f;
        float along = w.Mount.Z - RearAxleZ;
        return MathF.Atan2(along * MathF.Sign(turnRadius), MathF.Abs(turnRadius - w.Mount.X)) * (180f / MathF.PI);
    }

    private void TryHold(Rigidbody rb, int grounded, bool slow)
    {
        bool still = slow && !_command.WantsToMove && grounded >= Math.Min(3, _wheels.Count);
        _stillSteps = still ? _stillSteps + 1 : 0;
        if (_stillSteps < StillStepsToHold) return;
        _held = true;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        _heldPosition = rb.WorldCenterOfMass;
        _heldRotation = rb.BodyRotation;
        _heldShapeVersion = Scene.Physics.ShapeVersion;
        SpeedKmh = 0f;
    }

    private bool ShouldRelease(Rigidbody rb)
    {
        if (_command.WantsToMove) return true;
        if (Scene.Physics.ShapeVersion != _heldShapeVersion) return true; // the ground may have changed
        // Moved, pushed or tipped: more than a centimetre or about half a degree. (The step that
        // engages the hold still carries one step of gravity, a few millimetres.)
        if (Vector3.DistanceSquared(rb.WorldCenterOfMass, _heldPosition) > 1e-4f) return true;
        if (MathF.Abs(Quaternion.Dot(rb.BodyRotation, _heldRotation)) < 0.99999f) return true;
        foreach (var w in _wheels)
        {
            if (w.Ground is { IsSimulated: true, IsSleeping: false } g && g.Velocity.LengthSquared() > 0.0025f)
                return true; // the deck under it moves
        }
        return false;
    }

    /// <summary>
    /// The drawn wheels: dropped by the suspension, steered, spun. The half angles' sines and
    /// cosines of four wheels at once in one vector (the quaternion as
    /// <see cref="Quaternion.CreateFromYawPitchRoll"/> builds it from them; the vector routine
    /// picks its method by the largest lane, so a drawn angle may differ from a wheel-by-wheel one
    /// in its last bit, about once in a million wheel steps, and nothing else reads them).
    /// </summary>
    private void UpdateVisuals()
    {
        int count = _wheels.Count;
        for (int start = 0; start < count; start += 4)
        {
            var half = Vector256.Create(
                SpinOf(start), YawOf(start), SpinOf(start + 1), YawOf(start + 1),
                SpinOf(start + 2), YawOf(start + 2), SpinOf(start + 3), YawOf(start + 3)) * 0.5f;
            var (sin, cos) = Vector256.SinCos(half);
            for (int k = 0; k < 4 && start + k < count; k++)
            {
                var w = _wheels[start + k];
                if (w.Visual is not { } v) continue;
                float sp = sin[2 * k], cp = cos[2 * k], sy = sin[2 * k + 1], cy = cos[2 * k + 1];
                const float sr = 0f, cr = 1f; // no roll
                var turn = new Quaternion(
                    cy * sp * cr + sy * cp * sr,
                    sy * cp * cr - cy * sp * sr,
                    cy * cp * sr - sy * sp * cr,
                    cy * cp * cr + sy * sp * sr);
                float drop = w.Travel - (w.Grounded ? Math.Min(w.Compression, w.Travel) : 0f);
                v.Transform.SetLocalPositionAndRotation(w.Mount - new Vector3(0, drop, 0), turn);
            }
        }
    }

    private float SpinOf(int i) => i < _wheels.Count ? _wheels[i].SpinAngle : 0f;

    private float YawOf(int i) => i < _wheels.Count ? _wheels[i].SteerAngle * (MathF.PI / 180f) : 0f;

    private bool IsHeldVehicle(Rigidbody ground)
    {
        if (ground != _groundBody)
        {
            _groundBody = ground;
            _groundVehicle = ground.GetComponent<VehicleController>();
        }
        return _groundVehicle is { IsHeld: true };
    }

    private bool ControlsShown()
    {
        RefreshLookups();
        if (_controls.Count == 0) return true;
        foreach (var c in _controls)
            if (c.IsLive) return true;
        return false;
    }

    private AutopilotRoute? FindRoute()
    {
        RefreshLookups();
        AutopilotRoute? any = null;
        foreach (var r in _routes)
        {
            if (!r.IsLive) continue;
            if (r.Vehicle == SceneObject) return r;
            if (r.Vehicle is null) any ??= r;
        }
        return any;
    }

    private void RefreshLookups()
    {
        // Only a change among the scene's controls or routes concerns these two; refilled in place.
        var scene = Scene;
        if (scene.ComponentsVersion == _componentsVersion) return;
        _componentsVersion = scene.ComponentsVersion;
        int controls = Scene.VersionOf<DrivingControls>(), routes = Scene.VersionOf<AutopilotRoute>();
        if (controls != _controlsVersion)
        {
            _controlsVersion = controls;
            Scene.FindObjectsOfType(_controls, includeInactive: true);
        }
        if (routes != _routesVersion)
        {
            _routesVersion = routes;
            Scene.FindObjectsOfType(_routes, includeInactive: true);
        }
    }

    private void MeasureAxles()
    {
        float front = 0, rear = 0;
        int nf = 0, nr = 0;
        foreach (var w in _wheels)
        {
            if (w.Steers) { front += w.Mount.Z; nf++; }
            else { rear += w.Mount.Z; nr++; }
        }
        _rearAxleZ = nr > 0 ? rear / nr : 0f;
        _wheelbase = nf > 0 && nr > 0 ? MathF.Max(0.5f, front / nf - _rearAxleZ) : 2.5f;
    }

    private readonly record struct WheelImpulse(Vector3 Support, Vector3 SupportPoint, Vector3 Tyre, Vector3 TyrePoint, bool Active);
}
