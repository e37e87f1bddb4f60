using System.Globalization;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// Plays a replay in an engine of its own, with a store in memory (so the player's progress is
/// never touched), frame by frame with the recorded frame lengths. Each recorded driver input is
/// handed to the vehicle that reads one, in order; pause and resume are pressed again in their
/// frames; checkpoints and the end are compared with the recording. The first difference stops
/// the playback and is kept in <see cref="Divergence"/>.
/// </summary>
public sealed class ReplayPlayer : IDisposable, IDriverInputTap
{
    private ReplayProbe _probe = null!;
    private readonly PlaybackThread? _thread;
    private readonly Action _step;
    private int _nextTap;
    private readonly string? _settings;

    /// <param name="register">Registers the build's scenes on the playback engine (the game's <see cref="GameBuild.Register"/>).</param>
    /// <param name="ownThread">Builds and steps the level on a thread of its own (beside a running game; see <see cref="PlaybackThread"/>).</param>
    /// <param name="settings">The player's stored settings, so the replay sounds and looks as they chose (none of them reaches the simulation).</param>
    public ReplayPlayer(Replay replay, Action<GameEngine> register, Log? log = null, bool ownThread = false, string? settings = null)
    {
        Replay = replay;
        _settings = settings;
        _step = () => Engine!.Update(Replay.Frames[Frame]);
        Engine = null!;
        if (!ownThread)
        {
            Engine = Start(register, log, out _probe);
            return;
        }
        _thread = new PlaybackThread();
        try
        {
            _thread.Run(() =>
            {
                Engine = Start(register, log, out var probe);
                _probe = probe;
            });
        }
        catch
        {
            _thread.Dispose();
            throw;
        }
    }

    private GameEngine Start(Action<GameEngine> register, Log? log, out ReplayProbe probe)
    {
        var replay = Replay;
        var prefs = new MemoryPrefsStore();
        Progress.SetLevel(prefs, replay.Level);
        Progress.SetUnlockedLevel(prefs, replay.Level);
        Progress.SetSelectedVehicle(prefs, replay.Vehicle);
        if (_settings is not null) prefs.SetString(Settings.GameSettings.PrefsKey, _settings);
        var engine = new GameEngine(prefs, log ?? new Log());
        engine.Services.Set(new AutopilotOptions());
        engine.Services.Set<IDriverInputTap>(this);
        register(engine);
        var scene = SceneFlow.LevelScene(replay.Level);
        if (!engine.Scenes.Exists(scene))
        {
            engine.Dispose();
            throw new ReplayFileException($"it is a replay of level {replay.Level}, which this build does not have");
        }
        engine.Clock.FixedStep = replay.FixedStep;
        engine.Clock.TimeScale = replay.StartTimeScale;
        engine.Clock.StepBacklog = replay.StartBacklog;
        engine.LoadImmediately(scene);
        probe = engine.ActiveScene!.CreateObject("Replay Probe").AddComponent(new ReplayProbe(this));
        return engine;
    }

    public Replay Replay { get; }
    public GameEngine Engine { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public int FrameCount => Replay.Frames.Count;

    /// <summary>The first difference from the recording, as a line; null while it matches.</summary>
    public string? Divergence { get; private set; }

    public bool Finished => Frame >= FrameCount || Divergence is not null;

    /// <summary>True once every frame has played and the end matched the recording.</summary>
    public bool Matched => Frame >= FrameCount && Divergence is null;

    /// <summary>Game seconds of play so far (physics steps × the step).</summary>
    public float PlaySeconds => _probe.Step * Replay.FixedStep;

    /// <summary>Length of the next frame, unscaled seconds (0 when finished).</summary>
    public float NextFrameLength => Finished ? 0f : Replay.Frames[Frame];

    /// <summary>Whether the level is paused by a recorded press (frames that show a still picture).</summary>
    public bool LevelPaused => _probe.Controller?.GamePause ?? false;

    /// <summary>Plays one recorded frame; false when there was none left to play.</summary>
    public bool StepFrame()
    {
        if (Finished) return false;
        if (_thread is null) _step();
        else _thread.Run(_step);
        Frame++;
        return true;
    }

    /// <summary>Plays every frame left; the line of the verdict.</summary>
    public string RunToEnd()
    {
        while (StepFrame()) { }
        return Verdict;
    }

    public string Verdict => Divergence is { } d
        ? $"replay of level {Replay.Level} diverged {d}"
        : Matched
            ? $"replay of level {Replay.Level} ended {Replay.Outcome} in {Seconds(Replay.SecondsUsed)} s, as recorded"
            : $"replay of level {Replay.Level} is at {Frame} of {FrameCount} frames";

    public DriverInput Tap(VehicleController vehicle, DriverInput raw)
    {
        int step = _probe.Step - 1;
        if (Divergence is not null) return default;
        if (_nextTap >= Replay.Taps.Count)
        {
            Diverge(step, "a vehicle read the driver's input after the recording's last one");
            return default;
        }
        var tap = Replay.Taps[_nextTap++];
        if (tap.Step != step)
            Diverge(step, $"a vehicle read the driver's input here; the recording has it at step {tap.Step}");
        return tap.Input;
    }

    public void Dispose()
    {
        if (_thread is null)
        {
            Engine.Dispose();
            return;
        }
        _thread.Run(Engine.Dispose);
        _thread.Dispose();
    }

    internal void Diverge(int step, string what)
    {
        Divergence ??= $"at {Seconds(step * Replay.FixedStep)} s of play (step {step}): {what}";
    }

    internal static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);

    internal int PlayingFrame => Frame;
}
