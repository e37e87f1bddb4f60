using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Game.Settings;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Aids;

/// <summary>
/// Parking sensors on the vehicle the player drives, while it goes slower than a walking pace:
/// four rays from each bumper (two straight ahead, two from the corners, turned out 25°), at
/// bumper height, measure the nearest obstacle within <see cref="Range"/> of the bumper. Anything
/// solid counts, the carrier's ramps, decks and rails included; the bays (trigger volumes and
/// paint) do not. The end the vehicle is driving toward beeps, faster as it nears, a steady tone
/// under <see cref="SteadyBelow"/>; the settings' sensor beeps mute them, and M flips that setting.
/// </summary>
public sealed class ParkingSensors : Behaviour
{
    public const float WalkingPaceKmh = 6f;

    /// <summary>Metres beyond the bumper the sensors see.</summary>
    public const float Range = 2f;

    /// <summary>Closer than this the beeps join into a steady tone.</summary>
    public const float SteadyBelow = 0.3f;

    /// <summary>Farther than this the sensors show but do not beep.</summary>
    public const float SilentBeyond = 1.5f;

    /// <summary>
    /// Seconds of game time between two measurements, as a car's own sensors sample (20 a
    /// second); the readout and the beeps go on from the last one in between. Turning active or
    /// a change of the driven vehicle measures at once.
    /// </summary>
    public const float SampleInterval = 0.05f;

    private const int RaysPerEnd = 4;
    private const float CornerTurn = 25f * MathF.PI / 180f;
    private const float OutsideStart = 30f;

    public VehicleController[] vehicles = [];
    public LevelController level = null!;
    public AudioSource beep = null!;
    public AudioSource tone = null!;

    private readonly Dictionary<VehicleController, Rig> _rigs = [];
    private bool _rigsBuilt;
    private float _sinceBeep = float.PositiveInfinity;
    private float _sinceSample;
    private VehicleController? _sampled;

    /// <summary>Sensing now: a vehicle is driven slower than a walking pace and the level runs.</summary>
    public bool Active { get; private set; }

    /// <summary>Metres from the front bumper to the nearest obstacle; infinity when none is within range.</summary>
    public float Front { get; private set; } = float.PositiveInfinity;

    public float Rear { get; private set; } = float.PositiveInfinity;

    /// <summary>The end the vehicle drives toward (the rear in reverse).</summary>
    public bool TowardRear { get; private set; }

    /// <summary>The settings say the sensors keep quiet (M flips it).</summary>
    public bool Muted => !GameSettings.For(Engine).SensorBeeps;

    /// <summary>
    /// Seconds between beeps at <paramref name="distance"/> metres: 0.8 s at <see cref="SilentBeyond"/>
    /// falling to 0.1 s at <see cref="SteadyBelow"/>; 0 is the steady tone, infinity silence.
    /// </summary>
    public static float BeepInterval(float distance)
    {
        if (!(distance < SilentBeyond)) return float.PositiveInfinity;
        if (distance < SteadyBelow) return 0f;
        float t = (distance - SteadyBelow) / (SilentBeyond - SteadyBelow);
        return 0.1f + 0.7f * t;
    }

    /// <summary>
    /// A rig for every vehicle at the load, still unmeasured (measuring reads the physics, which
    /// takes the level's bodies only after the first frame's setup); the settings read once.
    /// </summary>
    protected override void OnSceneReady()
    {
        _ = GameSettings.For(Engine);
        _rigs.EnsureCapacity(vehicles.Length);
        foreach (var v in vehicles)
            if (v is { IsDestroyed: false } && !_rigs.ContainsKey(v)) _rigs[v] = new Rig();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.M))
        {
            var settings = GameSettings.For(Engine);
            settings.SetSensorBeeps(!settings.SensorBeeps);
        }
        var vehicle = Driven();
        Active = vehicle is not null && !level.GameOver && MathF.Abs(vehicle.SpeedKmh) < WalkingPaceKmh;
        if (!Active)
        {
            Front = Rear = float.PositiveInfinity;
            _sampled = null;
            Silence();
            return;
        }
        if (!_rigsBuilt) BuildRigs();
        _sinceSample += Time.DeltaTime;
        if (!ReferenceEquals(vehicle, _sampled) || _sinceSample >= SampleInterval - 1e-4f)
        {
            (Front, Rear) = MeasureBoth(vehicle!);
            _sampled = vehicle;
            _sinceSample = 0f;
        }
        TowardRear = vehicle!.IsReversing || vehicle.SpeedKmh < -0.5f;
        Sound(BeepInterval(TowardRear ? Rear : Front));
    }

    protected override void OnDisable()
    {
        _sampled = null;
        Silence();
    }

    /// <summary>Metres from the bumper of one end of <paramref name="vehicle"/> to the nearest obstacle (infinity when none within range).</summary>
    public float Measure(VehicleController vehicle, bool front)
    {
        var (f, r) = MeasureBoth(vehicle);
        return front ? f : r;
    }

    /// <summary>Both ends at once: all eight rays go to the physics in one batch (one search of the world for them all).</summary>
    private (float Front, float Rear) MeasureBoth(VehicleController vehicle)
    {
        if (vehicle.Body is not { IsSimulated: true } body) return (float.PositiveInfinity, float.PositiveInfinity);
        var rig = RigOf(vehicle, body);
        var t = vehicle.Transform;
        var rotation = t.Rotation;
        const int count = 2 * RaysPerEnd;
        Span<Vector3> origins = stackalloc Vector3[count];
        Span<Vector3> dirs = stackalloc Vector3[count];
        Span<float> reach = stackalloc float[count];
        Span<float> hits = stackalloc float[count];
        for (int i = 0; i < count; i++)
        {
            origins[i] = t.TransformPoint(rig.Origins[i]);
            dirs[i] = QuaternionMath.Rotate(rig.Directions[i], rotation);
            reach[i] = rig.Reach[i] + Range;
        }
        Scene.Physics.RaycastMany(origins, dirs, reach, hits, body, rig.Memo);
        float front = float.PositiveInfinity, rear = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            if (float.IsPositiveInfinity(hits[i])) continue;
            float d = MathF.Max(0f, hits[i] - rig.Reach[i]);
            if (i < RaysPerEnd) front = MathF.Min(front, d);
            else rear = MathF.Min(rear, d);
        }
        return (front, rear);
    }

    /// <summary>Every vehicle's rays measured at once, the first time the sensors sense, so a later handover builds nothing.</summary>
    private void BuildRigs()
    {
        _rigsBuilt = true;
        _rigs.EnsureCapacity(vehicles.Length);
        foreach (var v in vehicles)
            if (v is { IsDestroyed: false, Body: { IsSimulated: true } b }) RigOf(v, b);
    }

    private VehicleController? Driven()
    {
        foreach (var v in vehicles)
            if (v.ReadsInput) return v;
        return null;
    }

    private void Sound(float interval)
    {
        bool muted = Muted;
        bool steady = interval == 0f && !muted;
        if (steady && !tone.IsPlaying) tone.Play();
        else if (!steady && tone.IsPlaying) tone.Stop();
        if (muted || steady || float.IsInfinity(interval))
        {
            _sinceBeep = float.PositiveInfinity;
            return;
        }
        _sinceBeep += Time.DeltaTime;
        if (_sinceBeep < interval) return;
        beep.Play();
        _sinceBeep = 0f;
    }

    private void Silence()
    {
        if (tone is { IsPlaying: true }) tone.Stop();
        _sinceBeep = float.PositiveInfinity;
    }

    /// <summary>
    /// The rays of a vehicle, in its own frame: where each starts (on the centre line's level, at
    /// bumper height) and how far the vehicle's own body reaches along it, found by casting at
    /// the body alone from outside. Measured again when the world's shapes change.
    /// </summary>
    private Rig RigOf(VehicleController vehicle, Rigidbody body)
    {
        int version = Scene.Physics.ShapeVersion;
        if (_rigs.TryGetValue(vehicle, out var rig) && rig.ShapeVersion == version) return rig;
        rig ??= new Rig();
        rig.ShapeVersion = version;
        float radius = 0.35f;
        // By index: a foreach over the read-only list boxes its enumerator.
        var wheels = vehicle.Wheels;
        for (int w = 0; w < wheels.Count; w++) radius = MathF.Max(radius, wheels[w].Radius);
        float height = radius + 0.2f;
        var t = vehicle.Transform;
        var physics = Scene.Physics;
        float halfWidth = 0.9f;
        var centre = new Vector3(0, height, 0);
        if (physics.RaycastBody(body, t.TransformPoint(centre + Vector3.UnitX * OutsideStart), -QuaternionMath.Rotate(Vector3.UnitX, t.Rotation), OutsideStart, out var side))
            halfWidth = MathF.Max(0.3f, OutsideStart - side.Distance);
        for (int end = 0; end < 2; end++)
        {
            float s = end == 0 ? 1f : -1f;
            for (int k = 0; k < RaysPerEnd; k++)
            {
                int i = end * RaysPerEnd + k;
                float x = (k switch { 0 => -0.8f, 1 => -0.3f, 2 => 0.3f, _ => 0.8f }) * halfWidth;
                float turn = k == 0 ? -CornerTurn : k == RaysPerEnd - 1 ? CornerTurn : 0f;
                var dir = new Vector3(MathF.Sin(turn), 0, s * MathF.Cos(turn));
                var origin = new Vector3(x, height, 0);
                rig.Origins[i] = origin;
                rig.Directions[i] = dir;
                var worldDir = QuaternionMath.Rotate(dir, t.Rotation);
                var from = t.TransformPoint(origin) + worldDir * OutsideStart;
                rig.Reach[i] = physics.RaycastBody(body, from, -worldDir, OutsideStart, out var own)
                    ? OutsideStart - own.Distance
                    : 2.1f;
            }
        }
        _rigs[vehicle] = rig;
        return rig;
    }

    private sealed class Rig
    {
        public readonly Vector3[] Origins = new Vector3[2 * RaysPerEnd];
        public readonly Vector3[] Directions = new Vector3[2 * RaysPerEnd];
        public readonly float[] Reach = new float[2 * RaysPerEnd];
        public int ShapeVersion = -1;
        public readonly RayBatchMemo Memo = new();
    }
}
