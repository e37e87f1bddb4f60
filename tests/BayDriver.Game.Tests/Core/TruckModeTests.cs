/*
 * Runs the truck-to-park level and checks the choice of truck, the spawner, and how parking and
 * running out of time decide the outcome. The bay sets GameOver in a physics step, and the
 * controller's per-frame step then saves the result and later loads the results scene. Its
 * completion branch logs "TIME" and its time-out branch logs "TIME OVER", so the tests count those
 * lines to see which branches ran.
 */
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Core;

[Collection("Statics")]
public class TruckModeTests
{
    /// <summary>
    /// LevelCash starts at 5 so that a test can see the level start reset it to 0.
    /// </summary>
    private static (CoreHarness H, TruckLevel L) Start(float levelTime = 60f, int selected = 2)
    {
        var l = new TruckLevel { LevelTime = levelTime };
        var h = new CoreHarness("lvl 9", l.Build, p => { p.SetInt("SlectedVehicle", selected); p.SetInt("LevelCash", 5); });
        return (h, l);
    }

    /// <summary>
    /// The saved number counts from 1, so the entry is one less: 4 picks entry 3. A saved 0 picks
    /// the last entry, 4.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    public void Start_activates_the_chosen_truck_and_puts_the_spawner_on_it(int saved, int entry)
    {
        var (h, l) = Start(selected: saved);
        using var _ = h;
        h.Frames(1);
        var c = l.Controller;
        Assert.Same(c.car[entry], c.selectedcar);
        Assert.True(c.selectedcar!.ActiveSelf);
        Assert.Same(c.selectedcar, c.itsSpawner.Parent);
        Assert.Equal(c.selectedcar.Transform.Position, c.itsSpawner.Transform.Position);
        Assert.Equal(0, h.Prefs.GetInt("LevelCash"));
        Assert.Equal("59 secs", c.timeText.Text);
        c.selectedcar.Transform.Position += new System.Numerics.Vector3(3, 0, 0);
        Assert.Equal(c.selectedcar.Transform.Position, c.itsSpawner.Transform.Position); // moves with it
    }

    [Fact]
    public void Parked_with_time_to_spare_wins_on_the_next_frame_and_loads_results_6_real_seconds_later()
    {
        var (h, l) = Start(60f);
        using var _ = h;
        h.Seconds(10.5);
        // An offset of 2.5 is inside the truck bay's limit of 3. Filling takes about 3.34 s after
        // the first 10.5, so some 46.2 s remain and the saved time is 60 - 46 = 14.
        l.Park(2.5f);
        // The bay sets the flag in the physics step; the per-frame step after it ends the level.
        Assert.True(h.RunUntil(() => !l.Bay.SceneObject.ActiveSelf, 60 * 5));
        double end = h.RealTime;
        Assert.True(l.Controller.GameOver);
        Assert.All(l.Trucks.Where(t => t.ActiveInHierarchy), t => Assert.False(t.GetComponent<VehicleController>()!.CanControl));
        // Trucks that were never chosen stay hidden and keep their control flag.
        Assert.True(l.Trucks.Where(t => !t.ActiveInHierarchy).All(t => t.GetComponent<VehicleController>()!.CanControl));
        Assert.Equal(1, h.Count("TIME"));
        Assert.False(l.Controller.rcc.ActiveSelf);
        Assert.Equal("Completed", h.Prefs.GetString("GameOver"));
        Assert.Equal(60 - (int)l.Controller.TimeLeft, h.Prefs.GetInt("Time"));
        Assert.InRange(h.Prefs.GetInt("Time"), 13, 15);
        Assert.True(h.RunUntil(() => h.ActiveScene == "GameOver", 60 * 8));
        Assert.InRange(h.Loads[0].RealTime - end, 6.0 - 0.02, 6.0 + 0.02);
        Assert.Equal(0, h.Count("TIME OVER"));
        Assert.Equal("Completed", h.Prefs.GetString("GameOver"));
        Assert.Single(h.Loads);
    }

    [Fact]
    public void Time_running_out_loses_and_every_later_frame_logs_both_branches_and_keeps_TimeUp()
    {
        var (h, l) = Start(2f);
        using var _ = h;
        Assert.True(h.RunUntil(() => l.Controller.GameOver));
        Assert.Equal(1, h.Count("TIME OVER"));
        Assert.Equal(0, h.Count("TIME"));
        Assert.Equal("TimeUp", h.Prefs.GetString("GameOver"));
        // The frame that ran out of time logged "TIME OVER" alone. With GameOver now set, each of
        // the ten frames takes both branches, giving 10 and 1 + 10 = 11; the time-out branch comes
        // second, so TimeUp remains.
        h.Frames(10);
        Assert.Equal(10, h.Count("TIME"));
        Assert.Equal(11, h.Count("TIME OVER"));
        Assert.Equal("TimeUp", h.Prefs.GetString("GameOver"));
        Assert.Equal(2, h.Prefs.GetInt("Time"));
        Assert.True(h.RunUntil(() => h.ActiveScene == "GameOver", 60 * 8));
        Assert.Equal("TimeUp", h.Prefs.GetString("GameOver"));
    }

    /// <summary>
    /// Time counts as over below one second, not at zero, so 0.5 is lost at once too. It skips the
    /// completion branch, which explains the differing "TIME" counts.
    /// </summary>
    [Theory]
    [InlineData(0f, "TimeUp", 0)]   // not set: completion branch then time-out branch on the first frame
    [InlineData(0.5f, "TimeUp", 0)]
    public void A_level_without_time_is_lost_on_its_first_frame(float levelTime, string outcome, int seconds)
    {
        var (h, l) = Start(levelTime);
        using var _ = h;
        h.Frames(1);
        Assert.Equal(outcome, h.Prefs.GetString("GameOver"));
        Assert.Equal(seconds, h.Prefs.GetInt("Time"));
        Assert.Equal(levelTime <= 0 ? 1 : 0, h.Count("TIME"));
        Assert.Equal(1, h.Count("TIME OVER"));
        Assert.True(l.Controller.GameOver);
    }

    [Theory]
    [InlineData("1 secs", "Completed")]
    [InlineData("0 secs", "TimeUp")] // parked in the frame the remaining time drops below one second
    public void Parked_as_time_runs_out(string whenShown, string outcome)
    {
        var (h, l) = Start(3f);
        using var _ = h;
        // At the first "1 secs" nearly two seconds remain, so the next frame is still in time. At
        // "0 secs" less than one second is left, and the time-out wins over the parked truck.
        Assert.True(h.RunUntil(() => l.Controller.timeText.Text == whenShown));
        l.Controller.GameOver = true; // what the bay does in the physics step
        h.Frames(1);
        Assert.Equal(outcome, h.Prefs.GetString("GameOver"));
        h.Frames(5);
        Assert.Equal(outcome, h.Prefs.GetString("GameOver"));
    }
}
