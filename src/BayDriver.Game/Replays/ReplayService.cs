using BayDriver.Engine;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// Engine service of the game being played: every level scene gets a recorder, the run that ended
/// last is kept for the results screen, a won run is offered to the best-run library, and a
/// screen's wish to watch a replay waits here for the host, which plays it in its own engine.
/// </summary>
public sealed class ReplayService : IDriverInputTap
{
    private readonly GameEngine _engine;
    private ReplayRecorder? _recorder;
    private Replay? _watch;

    private ReplayService(GameEngine engine, ReplayLibrary? library)
    {
        _engine = engine;
        Library = library;
    }

    /// <summary>Registers the service on <paramref name="engine"/> (also as its driver-input tap) and starts recording levels.</summary>
    public static ReplayService Attach(GameEngine engine, ReplayLibrary? library)
    {
        var service = new ReplayService(engine, library);
        engine.Services.Set(service);
        engine.Services.Set<IDriverInputTap>(service);
        engine.SceneLoaded += service.OnSceneLoaded;
        return service;
    }

    public ReplayLibrary? Library { get; }

    /// <summary>The last level run that reached its end (won or lost), while the game runs.</summary>
    public Replay? LastRun { get; private set; }

    /// <summary>Raised when a level run has ended and its replay is complete.</summary>
    public event Action<Replay>? RunRecorded;

    /// <summary>Asks the host to play <paramref name="replay"/>; it takes the wish with <see cref="TakeWatchRequest"/>.</summary>
    public void Watch(Replay replay) => _watch = replay;

    public Replay? TakeWatchRequest()
    {
        var r = _watch;
        _watch = null;
        return r;
    }

    public DriverInput Tap(VehicleController vehicle, DriverInput raw) =>
        _recorder is { IsDestroyed: false } r && r.Scene == vehicle.Scene ? r.Tap(raw) : raw;

    internal void Recorded(Replay replay)
    {
        LastRun = replay;
        Library?.Offer(replay, _engine.Log);
        RunRecorded?.Invoke(replay);
    }

    private void OnSceneLoaded(Scene scene)
    {
        _recorder = null;
        if (!SceneFlow.TryParseLevel(scene.Name, out int level) || scene.FindObjectOfType<LevelController>() is null) return;
        var clock = _engine.Clock;
        var replay = new Replay
        {
            BuildId = BuildIdentity.Current,
            Level = level,
            Vehicle = Progress.GetSelectedVehicle(_engine.Prefs),
            Seed = 0,
            StartTimeScale = clock.TimeScale,
            StartBacklog = clock.StepBacklog,
            FixedStep = clock.FixedStep,
        };
        _recorder = scene.CreateObject("Replay Recorder").AddComponent(new ReplayRecorder(this, replay));
    }
}
