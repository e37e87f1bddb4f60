/*
 * Runs the car-to-park level headlessly, frame by frame, and checks its start-up, countdown,
 * ramps, spawner, and both endings. Start writes the saved choices, builds the level and loads it.
 * Tests then step the harness and read the controller, the scene objects and the stored prefs.
 * Most tests set carNumParked directly to stand for filled bays, and the last one moves the cars
 * into the bays instead. Steps are a fixed 1/60 s of real time, so a change made between steps
 * shows its effect only after the next one.
 */
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. The controller is
/// reachable through the static GameManagerCarToPark.instance, so a level running at the same time
/// could replace it.
/// </summary>
[Collection("Statics")]
public class CarToParkTests
{
    /// <summary>
    /// Returns the harness with the level already loaded but no frame stepped, so tests call
    /// Frames(1) before reading what the first frame sets. The caller disposes H. With spawns at -1
    /// the level gets one spawn point per car.
    /// </summary>
    private static (CoreHarness H, CarParkLevel L) Start(float levelTime = 90f, int cars = 3, int spawns = -1, int selected = 1)
    {
        var level = new CarParkLevel { LevelTime = levelTime, CarCount = cars, SpawnPointCount = spawns };
        var h = new CoreHarness("lvl 1", level.Build, p =>
        {
            // The harness runs this callback before it loads the scene, so the level finds these
            // values from its very beginning.
            p.SetInt("Level", 1);
            p.SetInt("SlectedVehicle", selected);
            // Any non-zero amount will do: the start sequence test expects 0 afterwards, which
            // proves a reset only if something was there.
            p.SetInt("LevelCash", 77);
        });
        return (h, level);
    }

    [Theory]
    [InlineData(90f, "89 secs", false)]  // 89.98 truncated
    [InlineData(250f, "249 secs", false)]
    [InlineData(1.005f, "0 secs", false)] // under 1 s left: shown as 0 for one frame, lost on the next
    [InlineData(0.99f, "", true)]        // begins below one second: lost before any label
    [InlineData(0f, "", true)]
    public void First_frame_counts_down_or_loses(float levelTime, string label, bool lost)
    {
        var (h, l) = Start(levelTime);
        using var _ = h;
        h.Engine.Clock.TimeScale = 0.5f; // left over from an earlier level end: the first frame runs at it
        h.Frames(1);
        Assert.Equal(label, l.Controller.timeText.Text);
        Assert.Equal(lost, l.Controller.GameOver);
        Assert.Equal(lost ? "TimeUp" : "", h.Prefs.GetString("GameOver"));
        if (lost)
        {
            Assert.Equal(0, h.Prefs.GetInt("Time"));
            Assert.False(l.Controller.rcc.ActiveSelf);
            Assert.Equal(0.5f, h.Engine.Clock.TimeScale);
        }
        else
        {
            Assert.Equal(1f, h.Engine.Clock.TimeScale);
        }
    }

    [Fact]
    public void Label_changes_only_when_a_whole_second_is_crossed_and_the_last_frame_shows_0()
    {
        var (h, l) = Start(3f);
        using var _ = h;
        var shown = new List<string>();
        int changes = 0;
        // The cap of 1000 frames ends the loop even if the level is never lost; 3 s needs only
        // about 120.
        while (!l.Controller.GameOver && shown.Count < 1000)
        {
            h.Frames(1);
            var text = l.Controller.timeText.Text;
            // Counts the first label as a change too. Distinct alone would miss a label that
            // flickers back to an earlier second, whereas this count would then exceed 3.
            if (shown.Count == 0 || shown[^1] != text) changes++;
            shown.Add(text);
        }
        Assert.Equal(["2 secs", "1 secs", "0 secs"], shown.Distinct());
        Assert.Equal(3, changes);
        Assert.Equal("0 secs", shown[^2]);   // the frame before the loss
        Assert.Equal("0 secs", shown[^1]);   // the label keeps its last text
        // After 120 frames of 1/60 s the 3 s clock is at about 1 s, and float rounding decides
        // which frame first drops below it. The loss follows one frame later, hence a range.
        Assert.InRange(shown.Count, 120, 122); // lost in the first frame that begins below 1 s
        // Time used is the level time less the whole seconds left. Under one second left truncates
        // to 0, so all 3 count as used.
        Assert.Equal(3, h.Prefs.GetInt("Time"));
    }

    /// <summary>
    /// The saved number counts from 1 while the array counts from 0, so 2 picks entry 1. The values
    /// outside 1 to 5 tried here, 0 and 9, both end at the last entry, 4.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(9, 4)]
    public void Saved_vehicle_choice_activates_its_entry(int saved, int entry)
    {
        var (h, l) = Start(selected: saved);
        using var _ = h;
        h.Frames(1);
        var c = l.Controller;
        Assert.Same(c.car[entry], c.selectedcar);
        for (int i = 0; i < 5; i++) Assert.Equal(i == entry, c.car[i].ActiveSelf);
    }

    [Fact]
    public void Start_sequence_sets_turns_bays_poses_ramps_music_and_level_cash()
    {
        // Fewer spawn points than cars, so the third car has no pose to take and must stay where
        // the build put it.
        var (h, l) = Start(cars: 3, spawns: 2);
        using var _ = h;
        var untouched = l.Cars[2].Transform.Position;
        h.Frames(1);
        Assert.Equal(3, h.Count("IsFollow: True"));
        Assert.Equal([true, false, false], l.Cars.Select(c => c.GetComponent<CarFollow>()!.isFollow));
        Assert.Equal([true, false, false], l.Bays.Select(b => b.SceneObject.ActiveSelf));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(l.SpawnPoints[i].Transform.Position, l.Cars[i].Transform.Position);
            Assert.Equal(l.SpawnPoints[i].Transform.Rotation, l.Cars[i].Transform.Rotation);
        }
        Assert.Equal(untouched, l.Cars[2].Transform.Position); // past the end of the spawn points
        Assert.False(l.UpRamp.ActiveSelf);
        Assert.True(l.DownRamp.ActiveSelf);
        Assert.True(l.Controller.audio.IsPlaying);
        Assert.Equal(0, h.Prefs.GetInt("LevelCash"));
        Assert.Same(l.Controller, GameManagerCarToPark.instance);
    }

    [Fact]
    public void A_ramp_hidden_when_the_scene_loads_is_reported_by_its_tag()
    {
        // The ramps are set at the load, so the load reports it.
        var level = new CarParkLevel { DownRampActive = false };
        // The exception leaves the constructor itself because the harness rethrows component
        // errors. Dispose is reached only if nothing is thrown.
        var e = Assert.Throws<InvalidOperationException>(() => new CoreHarness("lvl 1", level.Build).Dispose());
        Assert.Contains("\"Down Ramp\"", e.Message);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Ramps_switch_from_the_second_filled_bay_and_keep_switching_every_frame(int parked, bool up)
    {
        // Five cars keep the level running: with three bays filled out of five it is not yet won,
        // so only the ramp switch is under test.
        var (h, l) = Start(cars: 5);
        using var _ = h;
        h.Frames(1);
        l.Controller.carNumParked = parked;
        h.Frames(1);
        Assert.Equal(up, l.UpRamp.ActiveSelf);
        Assert.Equal(!up, l.DownRamp.ActiveSelf);
        // Put back by someone else: the switch runs again in the next frame while it holds.
        l.UpRamp.SetActive(false);
        l.DownRamp.SetActive(true);
        h.Frames(1);
        Assert.Equal(up, l.UpRamp.ActiveSelf);
        Assert.Equal(!up, l.DownRamp.ActiveSelf);
    }

    [Fact]
    public void Spawner_rides_on_the_last_player_controlled_car_in_array_order()
    {
        var (h, l) = Start(cars: 3);
        using var _ = h;
        h.Frames(1);
        var spawner = l.Controller.itsSpawner;
        Assert.Same(l.Cars[0], spawner.Parent);
        Assert.Equal(l.Cars[0].Transform.Position, spawner.Transform.Position);
        // Cars 0 and 2 are now both player-controlled, and the later one in the array takes the
        // spawner.
        l.Cars[2].GetComponent<VehicleController>()!.CanControl = true;
        h.Frames(1);
        Assert.Same(l.Cars[2], spawner.Parent);
        l.Cars[0].GetComponent<VehicleController>()!.CanControl = false;
        l.Cars[2].GetComponent<VehicleController>()!.CanControl = false;
        l.Cars[1].GetComponent<VehicleController>()!.CanControl = true;
        h.Frames(1);
        Assert.Same(l.Cars[1], spawner.Parent);
        Assert.Equal(l.Cars[1].Transform.Position, spawner.Transform.Position);
    }

    [Theory]
    [InlineData("1 secs", "Completed")] // filled with a second to spare
    [InlineData("0 secs", "TimeUp")]    // filled in the frame that begins below one second: won, then lost
    public void Last_bay_filled_as_time_runs_out(string whenShown, string outcome)
    {
        var (h, l) = Start(3f);
        using var _ = h;
        // Stops right after the frame that first shows this label, so the next frame begins with
        // just under 2 s or just under 1 s left.
        Assert.True(h.RunUntil(() => l.Controller.timeText.Text == whenShown));
        l.Controller.carNumParked = 3;
        h.Frames(1);
        Assert.Equal(outcome, h.Prefs.GetString("GameOver"));
        Assert.Equal(outcome == "TimeUp", !l.Controller.rcc.ActiveSelf);
        // With 1 whole second left, 3 − 1 = 2 are used; with 0 left, all 3 are.
        Assert.Equal(whenShown == "1 secs" ? 2 : 3, h.Prefs.GetInt("Time"));
    }

    [Fact]
    public void Won_level_saves_whole_seconds_used_keeps_controls_and_label_and_loads_results_once_6_real_seconds_later()
    {
        var (h, l) = Start(90f);
        using var _ = h;
        h.Seconds(47.3);
        string label = l.Controller.timeText.Text;
        l.Controller.carNumParked = 3;
        h.Frames(1);
        double end = h.RealTime;
        Assert.Equal("Completed", h.Prefs.GetString("GameOver"));
        Assert.Equal(90 - (int)l.Controller.TimeLeft, h.Prefs.GetInt("Time"));
        Assert.Equal(48, h.Prefs.GetInt("Time")); // 90 − 42 with 42.7 s left
        Assert.Equal(0.5f, h.Engine.Clock.TimeScale);
        h.Frames(30);
        Assert.True(l.Controller.rcc.ActiveSelf); // the won path keeps the controls
        Assert.Equal(label, l.Controller.timeText.Text);
        // A pause during the end delay does not hold: the next frame ends the level again.
        l.Controller.Pause_Fun();
        h.Frames(1);
        Assert.Equal(0.5f, h.Engine.Clock.TimeScale);
        Assert.True(h.RunUntil(() => h.ActiveScene == "GameOver", 60 * 8));
        // The delay is measured on the unscaled clock, so the 0.5 time scale does not stretch it
        // to 12 s. The 0.02 s tolerance is a little more than one frame.
        Assert.InRange(h.Loads[0].RealTime - end, 6.0 - 0.02, 6.0 + 0.02);
        // Runs well past the load so that a second one would show up in the list.
        h.Seconds(10);
        Assert.Equal(["GameOver"], h.Loads.Select(x => x.Scene));
        Assert.Equal("Completed", h.Prefs.GetString("GameOver"));
    }

    [Fact]
    public void Lost_level_loads_results_once_6_real_seconds_after_the_loss()
    {
        var (h, l) = Start(2f);
        using var _ = h;
        Assert.True(h.RunUntil(() => l.Controller.GameOver));
        double end = h.RealTime;
        Assert.Equal("TimeUp", h.Prefs.GetString("GameOver"));
        Assert.Equal(2, h.Prefs.GetInt("Time"));
        h.Seconds(20);
        Assert.Equal(["GameOver"], h.Loads.Select(x => x.Scene));
        Assert.InRange(h.Loads[0].RealTime - end, 6.0 - 0.02, 6.0 + 0.02);
        Assert.Equal(0.5f, h.Engine.Clock.TimeScale); // the results screen runs at the end scale
    }

    [Fact]
    public void The_end_repeated_every_frame_writes_the_same_pair_to_the_store_only_once()
    {
        var level = new CarParkLevel { LevelTime = 90f };
        using var h = new CoreHarness("lvl 1", level.Build);
        h.Seconds(3.5);
        level.Controller.carNumParked = 3;
        h.Frames(1);
        // 211 frames leave about 86.48 s, so 90 − 86 = 4 seconds are used.
        Assert.Equal(("Completed", 4), (h.Prefs.GetString("GameOver"), h.Prefs.GetInt("Time")));
        // Every store write is a durable disk write; a rewrite in each frame of the end delay
        // would put this marker back at once.
        h.Prefs.SetInt("Time", -1);
        // One real second stays inside the 6 s end delay, so the level is still active and ending
        // in each of these frames.
        h.Frames(60);
        Assert.Equal(-1, h.Prefs.GetInt("Time"));
        Assert.True(level.Controller.GameOver);
    }

    [Fact]
    public void Driving_each_car_into_its_bay_wins_the_level()
    {
        var (h, l) = Start(90f, cars: 3);
        using var _ = h;
        h.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            l.Park(i, i);
            Assert.True(h.RunUntil(() => l.Controller.carNumParked == i + 1, 60 * 5), "bay " + i);
            // The count must hold after the car has left: the next pass waits for exactly i + 1,
            // which a lowered count would not reach.
            l.Cars[i].Transform.Position += new System.Numerics.Vector3(0, 0, -10); // drive off the bay
            if (i == 1)
            {
                h.Frames(1);
                Assert.True(l.UpRamp.ActiveSelf);
            }
        }
        // RunUntil returns as soon as the third bay counts, so one more frame lets the controller
        // act on the full count.
        h.Frames(1);
        Assert.Equal("Completed", h.Prefs.GetString("GameOver"));
        Assert.True(h.RunUntil(() => h.ActiveScene == "GameOver", 60 * 7));
        Assert.Single(h.Loads);
    }
}
