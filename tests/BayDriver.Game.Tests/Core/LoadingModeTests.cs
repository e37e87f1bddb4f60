/*
 * Runs the car-to-truck level that LoadingLevel builds and checks its controller, its CarParking
 * bays and the camera-angle volume. Start builds the level through a CoreHarness and hands back
 * both; a test then moves cars or sets controller state, steps frames, and reads the scene
 * objects, log, preferences and recorded scene loads. The controller publishes itself in a static
 * instance, so the class joins the "Statics" collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Core;

/// <summary>The car-to-truck controller, its bays and the camera-angle volumes.</summary>
[Collection("Statics")]
public class LoadingModeTests
{
    /// <summary>
    /// The scene name stays "lvl 4" whatever level is passed; level goes into the "Level"
    /// preference alone, so a test can tell which of the two the controller reads. Build has run by
    /// the time this returns, so the fields of L are filled.
    /// </summary>
    private static (CoreHarness H, LoadingLevel L) Start(int cars = 3, float? levelTime = null, bool camera = true, int level = 4)
    {
        var l = new LoadingLevel { CarCount = cars, LevelTime = levelTime, BaysHaveCamera = camera };
        var h = new CoreHarness("lvl 4", l.Build, p => p.SetInt("Level", level));
        return (h, l);
    }

    [Fact]
    public void Starts_with_a_banner_request_the_level_log_and_250_seconds_by_default()
    {
        var (h, l) = Start(level: 7);
        using var _ = h;
        Assert.Equal(["RequestBannerAdGamePlay"], l.Ads.Calls);
        Assert.Same(l.Controller, GameManagerCarToTruck.instance);
        // One frame takes a little off the 250 seconds and the label drops the fraction, so
        // anything from 249 to just under 250 shows as 249.
        h.Frames(1);
        Assert.Equal("249 secs", l.Controller.timeText.Text);
        Assert.Equal(1, h.Count("LEVEL: 7"));
    }

    [Fact]
    public void Pause_asks_for_no_ad_resume_restart_and_menu_for_one_interstitial_each()
    {
        var (h, l) = Start();
        using var _ = h;
        h.Frames(1);
        l.Ads.Calls.Clear();
        l.Controller.Pause_Fun();
        Assert.Empty(l.Ads.Calls);
        l.Controller.Resume_Fun();
        Assert.Equal(["ShowInterstitial"], l.Ads.Calls);
        l.Controller.Menu_Fun();
        Assert.Equal(2, l.Ads.Calls.Count);
        l.Controller.Restart_Fun();
        Assert.Equal(3, l.Ads.Calls.Count);
    }

    [Theory]
    [InlineData(false)] // won
    [InlineData(true)]  // lost
    public void Level_end_hides_controls_asks_for_an_interstitial_and_loads_results_in_the_same_frame_once(bool lost)
    {
        var (h, l) = Start(levelTime: lost ? 2f : 100f);
        using var _ = h;
        // The win case runs 29.5 s of its 100; the loss case runs 0.295 s of its 2, and the rest
        // runs out inside RunUntil.
        h.Seconds(29.5 / (lost ? 100 : 1));
        l.Ads.Calls.Clear();
        // Three matches the default car count of Start, so the level counts as full without a car
        // being driven.
        if (!lost) l.Controller.carNumParked = 3;
        Assert.True(h.RunUntil(() => l.Controller.GameOver, 60 * 3));
        long endFrame = h.Engine.Clock.FrameCount;
        Assert.Equal(["ShowInterstitial"], l.Ads.Calls);
        Assert.False(l.Controller.rcc.ActiveSelf);
        Assert.Equal(0.5f, h.Engine.Clock.TimeScale);
        Assert.Equal(lost ? "TimeUp" : "Completed", h.Prefs.GetString("GameOver"));
        Assert.Equal(lost ? 2 : 100 - (int)l.Controller.TimeLeft, h.Prefs.GetInt("Time"));
        if (!lost) Assert.Equal(30, h.Prefs.GetInt("Time")); // 100 − 70 with 70.5 s left
        h.Frames(1);
        Assert.Equal("GameOver", h.ActiveScene);
        Assert.Equal(endFrame, h.Loads[0].Frame); // requested in the end frame, live before the next
        h.Seconds(5);
        Assert.Single(h.Loads);
        Assert.Single(l.Ads.Calls);
    }

    [Fact]
    public void Spawner_rides_on_the_newest_active_car()
    {
        var (h, l) = Start(cars: 3);
        using var _ = h;
        h.Frames(1);
        var spawner = l.Controller.itsSpawner;
        Assert.Same(l.Cars[0], spawner.Parent);
        l.Cars[0].GetComponent<VehicleController>()!.CanControl = false; // the flag plays no part here
        // Car 0 is still active here, so the spawner has to prefer the later entry over the first
        // active one.
        l.Cars[1].SetActive(true);
        h.Frames(1);
        Assert.Same(l.Cars[1], spawner.Parent);
        Assert.Equal(l.Cars[1].Transform.Position, spawner.Transform.Position);
    }

    [Fact]
    public void Loading_car_0_counts_activates_car_1_and_resets_the_camera_framing()
    {
        var (h, l) = Start(cars: 3);
        using var _ = h;
        h.Frames(1);
        // Tightens the framing first: the camera starts at 6 and 2, so otherwise the bay's reset
        // would leave no trace.
        l.Cars[0].Transform.Position = LoadingLevel.AnglePosition;
        h.Frames(2);
        Assert.Equal((5.3f, 0.85f), (l.Camera.distance, l.Camera.height));
        l.Park(0, 0);
        Assert.True(h.RunUntil(() => l.Controller.carNumParked == 1, 60 * 5));
        Assert.Equal((6f, 2f), (l.Camera.distance, l.Camera.height));
        Assert.True(l.Cars[1].ActiveSelf);
        Assert.True(l.Cars[1].GetComponent<CarFollow>()!.isFollow);
        Assert.True(l.Cars[1].GetComponent<VehicleController>()!.CanControl); // as the scene set it
        Assert.False(l.Cars[0].GetComponent<CarFollow>()!.isFollow);
        Assert.False(l.Cars[0].GetComponent<VehicleController>()!.CanControl);
        Assert.True(l.Cars[0].ActiveSelf); // loaded cars stay
        Assert.False(l.Bays[0].SceneObject.ActiveSelf);
        Assert.True(l.Bays[1].SceneObject.ActiveSelf);
        Assert.Equal(1, h.Count("NUM: 0"));
        // The arrows and the spawner are read a frame after the flags, which gives the per-frame
        // code time to act on them.
        h.Frames(1);
        Assert.False(l.Cars[0].FindDeep("car 0 arrow")!.ActiveSelf);
        Assert.True(l.Cars[1].FindDeep("car 1 arrow")!.ActiveSelf);
        Assert.Same(l.Cars[1], l.Controller.itsSpawner.Parent);
    }

    [Fact]
    public void The_bay_with_num_4_disables_entry_3_and_leaves_entry_4_enabled()
    {
        var (h, l) = Start(cars: 6);
        using var _ = h;
        h.Frames(1);
        // Opens bay 4 and car 4 by hand instead of parking four cars first. Completion disables
        // the controller component of entry 3, not of the car just parked, and still passes on to
        // car 5 and bay 5.
        l.Bays[0].SceneObject.SetActive(false);
        l.Bays[4].SceneObject.SetActive(true);
        l.Cars[4].SetActive(true);
        l.Park(4, 4);
        Assert.True(h.RunUntil(() => !l.Bays[4].SceneObject.ActiveSelf, 60 * 5));
        Assert.False(l.Cars[3].GetComponent<VehicleController>()!.Enabled);
        Assert.True(l.Cars[4].GetComponent<VehicleController>()!.Enabled);
        Assert.True(l.Cars[5].ActiveSelf);
        Assert.True(l.Bays[5].SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a bay without a camera completes normally and leaves the camera alone
    public void Filling_the_last_bay_activates_no_car_and_ends_the_level(bool camera)
    {
        var (h, l) = Start(cars: 2, camera: camera);
        using var _ = h;
        h.Frames(1);
        // With one car already counted, the last bay brings the total to 2, the number of cars.
        l.Controller.carNumParked = 1;
        l.Bays[0].SceneObject.SetActive(false);
        l.Bays[1].SceneObject.SetActive(true);
        l.Cars[1].SetActive(true);
        // A distance other than the starting 6 shows whether the bay wrote to the camera.
        l.Camera.distance = 5.3f;
        l.Park(1, 1);
        var last = l.Cars[1].GetComponent<VehicleController>()!;
        Assert.True(h.RunUntil(() => h.ActiveScene == "GameOver", 60 * 5));
        Assert.Equal("Completed", h.Prefs.GetString("GameOver"));
        Assert.Equal(camera ? 6f : 5.3f, l.Camera.distance);
        Assert.True(last.CanControl); // the last car is not handed over
        Assert.Single(h.Loads);
    }

    [Fact]
    public void Camera_angle_tightens_the_framing_on_every_player_entry_and_leaving_restores_nothing()
    {
        var (h, l) = Start();
        using var _ = h;
        h.Frames(1);
        var outsider = h.Engine.ActiveScene!.CreateObject("cone");
        // The cone has a kinematic body and box collider like a car's but no "Player" tag, so the
        // tag alone must keep it out.
        LevelParts.MakeMovingBox(outsider, System.Numerics.Vector3.One);
        outsider.Transform.Position = LoadingLevel.AnglePosition;
        h.Frames(2);
        Assert.Equal((6f, 2f), (l.Camera.distance, l.Camera.height)); // not a "Player"
        for (int pass = 0; pass < 2; pass++)
        {
            // Values unlike either framing, set again on each pass, so the second entry has to
            // tighten anew rather than inherit the first one's result.
            l.Camera.distance = 7f;
            l.Camera.height = 3f;
            l.Cars[0].Transform.Position = LoadingLevel.AnglePosition;
            h.Frames(2);
            Assert.Equal((5.3f, 0.85f), (l.Camera.distance, l.Camera.height));
            l.Cars[0].Transform.Position = new System.Numerics.Vector3(0, 0, 500);
            h.Frames(2);
            Assert.Equal((5.3f, 0.85f), (l.Camera.distance, l.Camera.height));
        }
    }
}
