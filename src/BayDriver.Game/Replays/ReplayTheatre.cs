using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Storage;
using BayDriver.Engine.UI;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// Watching a replay: the playback (its own engine, which never sees the player's input) and the
/// controls over it (a small engine of their own that does): play and pause, one frame on, 1×, 2×
/// or 4×, the level's camera or a free camera orbiting the driven vehicle, watch again, back. The
/// host calls <see cref="Advance"/> once per drawn frame with the real time it took; stretches
/// the player spent paused in the level fly by.
/// </summary>
public sealed class ReplayTheatre : IDisposable
{
    public const string SceneName = "Replay";
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>Recorded frames played at most per drawn frame (a long pause in the level, 4×).</summary>
    private const int MaxFramesPerAdvance = 24;

    private readonly Func<Replay, ReplayPlayer> _start;
    private float _budget;
    private bool _stepOnce;
    private Vector2 _lastPointer;
    private bool _dragging;
    private Engine.Rendering.Camera? _orbitCamera;
    private Transform? _target;
    private bool _orbitAimed;
    private readonly List<VehicleController> _vehicles = [];
    private int _vehiclesVersion = -1;
    private readonly List<SceneObject> _driverButtons = [];

    /// <param name="start">Starts a playback of the replay (again for "watch again").</param>
    public ReplayTheatre(Replay replay, Func<Replay, ReplayPlayer> start)
    {
        _start = start;
        Player = start(replay);
        Overlay = new GameEngine(new MemoryPrefsStore(), new Log());
        Overlay.Scenes.Register(SceneName, scene => Controls = ReplayControls.Build(scene, this));
        Overlay.LoadImmediately(SceneName);
        PrepareStage();
    }

    public ReplayPlayer Player { get; private set; }

    /// <summary>The engine of the controls drawn over the playback; the host feeds it the window's input.</summary>
    public GameEngine Overlay { get; }

    public ReplayControls Controls { get; private set; } = null!;

    public Replay Replay => Player.Replay;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public bool OrbitView { get; private set; }

    /// <summary>Orbit camera: degrees round the vehicle (0 behind it), degrees above the horizon, metres away.</summary>
    public float OrbitYaw { get; private set; } = 35f;
    public float OrbitPitch { get; private set; } = 30f;
    public float OrbitDistance { get; private set; } = 17f;

    /// <summary>The watcher asked to leave.</summary>
    public bool Done { get; private set; }

    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(Speeds, speed) >= 0) Speed = speed;
    }

    public void TogglePause()
    {
        if (Player.Finished) return;
        Paused = !Paused;
    }

    /// <summary>Pauses and plays one recorded frame.</summary>
    public void StepOnce()
    {
        Paused = true;
        _stepOnce = true;
    }

    public void ToggleCamera()
    {
        OrbitView = !OrbitView;
        _orbitAimed = false;
    }

    public void Back() => Done = true;

    public void WatchAgain()
    {
        Player.Dispose();
        Player = _start(Replay);
        _budget = 0f;
        _target = null;
        Paused = false;
        PrepareStage();
    }

    /// <summary>Drags the orbit camera round (window pixels).</summary>
    public void Orbit(Vector2 pixels)
    {
        OrbitYaw = (OrbitYaw + pixels.X * 0.3f) % 360f;
        OrbitPitch = Math.Clamp(OrbitPitch + pixels.Y * 0.2f, 5f, 80f);
    }

    /// <summary>Wheel steps: positive comes closer.</summary>
    public void Zoom(float steps) => OrbitDistance = Math.Clamp(OrbitDistance * MathF.Pow(0.9f, steps), 5f, 60f);

    /// <summary>One drawn frame: the controls take the input, then the playback runs on by the real time × the speed.</summary>
    public void Advance(float realSeconds)
    {
        Overlay.Update(realSeconds);
        HandleKeys(Overlay.Input);
        HandleDrag(Overlay.Input);
        if (_stepOnce)
        {
            _stepOnce = false;
            Player.StepFrame();
        }
        else if (!Paused && !Player.Finished)
        {
            _budget = MathF.Min(_budget + realSeconds * Speed, 0.5f);
            for (int n = 0; n < MaxFramesPerAdvance && !Player.Finished; n++)
            {
                float next = Player.NextFrameLength;
                // The level's own pause stretches (a still picture) cost nothing.
                if (!Player.LevelPaused)
                {
                    if (_budget < next) break;
                    _budget -= next;
                }
                Player.StepFrame();
            }
        }
        else _budget = 0f;
        if (Player.Finished) Paused = false;
        HideDriverButtons();
        AimOrbitCamera();
        Controls.Refresh();
    }

    public void Dispose()
    {
        Player.Dispose();
        Overlay.Dispose();
    }

    private void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace)) Back();
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P)) TogglePause();
        if (input.GetKeyDown(Key.Right)) StepOnce();
        if (input.GetKeyDown(Key.Digit1)) SetSpeed(1);
        if (input.GetKeyDown(Key.Digit2)) SetSpeed(2);
        if (input.GetKeyDown(Key.Digit4)) SetSpeed(4);
        if (input.GetKeyDown(Key.C)) ToggleCamera();
        if (input.GetKeyDown(Key.R) && Player.Finished) WatchAgain();
    }

    // A drag that starts off the controls turns the orbit camera (and switches to it).
    private void HandleDrag(InputState input)
    {
        var scene = Overlay.ActiveScene!;
        if (input.PointerPressed) _dragging = Overlay.Ui.HitTest(scene, input.PointerPosition) is null;
        if (!input.PointerHeld) _dragging = false;
        if (_dragging && input.PointerPosition != _lastPointer && !input.PointerPressed)
        {
            if (!OrbitView) ToggleCamera();
            Orbit(input.PointerPosition - _lastPointer);
        }
        _lastPointer = input.PointerPosition;
    }

    /// <summary>
    /// Hides what only a driver would press (the pause button, the on-screen pedals; the playback
    /// never sees a pointer, this only tidies the picture) and adds the orbit camera, which the
    /// renderer prefers while it is shown.
    /// </summary>
    private void PrepareStage()
    {
        var scene = Player.Engine.ActiveScene!;
        _driverButtons.Clear();
        foreach (var controls in scene.FindObjectsOfType<DrivingControls>(includeInactive: true))
            foreach (var b in (Button?[])[controls.GasButton, controls.BrakeButton, controls.LeftButton, controls.RightButton, controls.ChangeCameraButton])
                if (b is not null) _driverButtons.Add(b.SceneObject);
        foreach (var b in scene.FindObjectsOfType<Button>(includeInactive: true))
            if (b.SceneObject.Name == "Pause_Fun") _driverButtons.Add(b.SceneObject);
        HideDriverButtons();
        // The key hint is the driver's; the speed moves up over the control bar.
        scene.Find("KeyHintStrip")?.SetActive(false);
        if (scene.Find("Speed")?.GetComponent<Label>() is { } speed) speed.Position = new Vector2(speed.Position.X, -118f);
        var orbit = scene.CreateObject("Replay Orbit Camera");
        _orbitCamera = orbit.AddComponent(new Engine.Rendering.Camera { FieldOfView = 50f, Priority = 10 });
        orbit.SetActive(false);
    }

    // The level's own settings show the pedals on its first frame and whenever they change: hidden again each drawn frame.
    private void HideDriverButtons()
    {
        foreach (var b in _driverButtons)
            if (b.ActiveSelf) b.SetActive(false);
    }

    private void AimOrbitCamera()
    {
        if (_orbitCamera is null) return;
        _orbitCamera.SceneObject.SetActive(OrbitView);
        if (!OrbitView) return;
        var scene = Player.Engine.ActiveScene!;
        if (_vehiclesVersion != scene.VersionOf<VehicleController>())
        {
            _vehiclesVersion = scene.VersionOf<VehicleController>();
            scene.FindObjectsOfType(_vehicles, includeInactive: true);
        }
        foreach (var v in _vehicles)
        {
            if (!v.ReadsInput) continue;
            _target = v.Transform;
            break;
        }
        if (_target is null) return;
        var target = _target.Position;
        var forward = _target.Forward;
        if (_target.SceneObject.GetComponent<Engine.Physics.Rigidbody>() is { } body)
        {
            body.TryGetRenderPose(Player.Engine.Clock.FixedStepAlpha, out target, out var rotation);
            forward = QuaternionMath.Rotate(Vector3.UnitZ, rotation);
        }
        // The orbit starts behind the vehicle and a little to its side; from there it stays where the watcher turns it.
        if (!_orbitAimed)
        {
            _orbitAimed = true;
            OrbitYaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI) + 35f;
        }
        float heading = OrbitYaw * (MathF.PI / 180f);
        float pitch = OrbitPitch * (MathF.PI / 180f);
        var look = target + new Vector3(0, 1f, 0);
        var offset = new Vector3(-MathF.Sin(heading) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(heading) * MathF.Cos(pitch)) * OrbitDistance;
        var position = look + offset;
        _orbitCamera.Transform.SetPositionAndRotation(position, Rotations.LookRotation(look - position));
    }
}
