/*
 * Checks how replays are offered on the results screen and on the level tiles. ReplayService is
 * attached to the harness's engine before the screen is loaded, with a ReplayLibrary on a
 * temporary folder or with none. A click on a replay button leaves a request in the service, and
 * the tests collect it with TakeWatchRequest instead of playing it.
 */
using BayDriver.Game.Core;
using BayDriver.Game.Replays;
using BayDriver.Game.Screens;
using BayDriver.Game.Tests.Levels;
using BayDriver.Game.Tests.Screens;

namespace BayDriver.Game.Tests.Replays;

/// <summary>Where a player asks for a replay: the results of the run just played, and the level tiles of the kept best runs.</summary>
[Collection("Statics")]
public sealed class ReplayScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the runs another one
    /// kept.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_results_offer_the_run_just_played_and_keep_it_as_the_levels_best()
    {
        using var h = new LevelHarness(autopilot: true, prefs: p => p.SetInt("Level", 3));
        // Attached before the load so that the service is there to record the run from its start.
        var service = ReplayService.Attach(h.Engine, new ReplayLibrary(_dir));
        h.Load("lvl 3");
        h.RunUntil(() => h.SceneName == SceneFlow.Results, 120f, "the results");
        h.Frame();
        Assert.True(h.Obj("WatchReplay").ActiveInHierarchy);
        h.Click("Watch replay");
        var watched = service.TakeWatchRequest();
        Assert.Same(service.LastRun, watched);
        Assert.Equal((3, "Completed"), (watched!.Level, watched.Outcome));
        // A second library on the same folder has to read the file, which shows the run was saved
        // and not just held in memory.
        Assert.Equal(watched.SecondsUsed, new ReplayLibrary(_dir).LoadBest(3).SecondsUsed);
    }

    [Fact]
    public void Results_after_no_recorded_run_offer_no_replay()
    {
        using var h = new ScreensHarness();
        ReplayService.Attach(h.Engine, null);
        // The outcome is written by hand, so the results screen opens with a result but no run
        // behind it.
        h.Prefs.SetString("GameOver", "Completed");
        h.Load(SceneFlow.Results);
        h.Frame();
        Assert.False(h.Obj("WatchReplay").ActiveInHierarchy);
    }

    [Fact]
    public void A_tile_plays_its_levels_kept_run_and_a_damaged_one_is_refused_with_a_line()
    {
        var library = new ReplayLibrary(_dir);
        ReplayFile.Write(library.PathFor(3), new Replay { BuildId = BuildIdentity.Current, Level = 3, Outcome = "Completed", SecondsUsed = 30, Frames = [0.02f] });
        Directory.CreateDirectory(_dir);
        // Cutting the last four bytes leaves a file that exists but can't be read.
        File.WriteAllBytes(library.PathFor(2), ReplayFile.ToBytes(new Replay { BuildId = BuildIdentity.Current, Level = 2 })[..^4]);

        using var h = new ScreensHarness();
        var service = ReplayService.Attach(h.Engine, library);
        h.Prefs.SetInt("UnlockedLevel", 4);
        h.OpenLevelSelection();
        // Levels 1 and 4 have no file. The damaged run of level 2 still gets its button, because
        // the damage is found only on the click.
        Assert.Equal([false, true, true, false], Enumerable.Range(1, 4).Select(l => h.Shown("Replay " + l)));

        h.Click("Replay 3");
        Assert.Equal(30, service.TakeWatchRequest()!.SecondsUsed);
        h.Click("Replay 2");
        Assert.Null(service.TakeWatchRequest());
        Assert.Equal("Replay refused: the file is damaged", h.The<Notice>().Text);
        // The player sees a short notice; the level and the exact reason go to the error log.
        Assert.Contains("The best run of level 2 cannot be played: it is damaged (its length does not match).", h.Recorder.Lines(Engine.Diagnostics.LogLevel.Error));
    }
}
