using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// Records the level it sits in from its load to the frame its controller ends it: each frame's
/// length, the pause and resume presses, every driver input read (through the replay service's
/// tap) and a checkpoint a second. A level left by its menu or restart buttons is dropped with
/// its scene.
/// </summary>
internal sealed class ReplayRecorder(ReplayService service, Replay replay) : Behaviour
{
    private ReplayWorld? _world;
    private int _step;
    private bool _paused;
    private bool _done;

    public Replay Replay => replay;

    public DriverInput Tap(DriverInput raw)
    {
        // Vehicles read their input inside the world step, after this step's fixed-step hook.
        if (!_done && IsLive && _step > 0) replay.Taps.Add(new ReplayTap(_step - 1, raw));
        return raw;
    }

    protected override void OnFixedStep()
    {
        if (_done) return;
        if (_step % Replay.CheckpointInterval == 0) replay.Checkpoints.Add((_world ??= new ReplayWorld(Scene)).Checkpoint(_step));
        _step++;
    }

    protected override void OnLateUpdate()
    {
        if (_done) return;
        int frame = replay.Frames.Count;
        replay.Frames.Add(Time.UnscaledDeltaTime);
        var controller = (_world ??= new ReplayWorld(Scene)).Controller;
        if (controller is null) return;
        if (controller.GamePause != _paused)
        {
            _paused = controller.GamePause;
            replay.Events.Add(new ReplayEvent(frame, _paused ? ReplayEventKind.Pause : ReplayEventKind.Resume));
        }
        if (!controller.GameOver) return;
        _done = true;
        replay.Steps = _step;
        replay.Outcome = Progress.GetGameOver(Prefs);
        replay.SecondsUsed = Progress.GetTime(Prefs);
        replay.Stars = ReplayWorld.StarsOf(Scene);
        service.Recorded(replay);
    }
}
