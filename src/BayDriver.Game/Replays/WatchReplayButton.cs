using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;

namespace BayDriver.Game.Replays;

/// <summary>
/// The results screen's "Watch replay": shown when the run that just ended was recorded (the
/// replay service's last run is of the level the results are for); a press asks the host to play it.
/// </summary>
public sealed class WatchReplayButton : Behaviour
{
    public Button button = null!;

    private Replay? _run;

    protected override void OnFirstFrame()
    {
        var last = Engine.Services.Get<ReplayService>()?.LastRun;
        _run = last is not null && last.Level == Progress.GetLevel(Prefs) ? last : null;
        button.SceneObject.SetActive(_run is not null);
    }

    public void Watch()
    {
        if (_run is not null) Engine.Services.Get<ReplayService>()?.Watch(_run);
    }
}
