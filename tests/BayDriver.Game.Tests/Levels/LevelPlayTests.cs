using System.Diagnostics;
using System.Numerics;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scenes.Levels;
using BayDriver.Game.Screens;
using Xunit.Abstractions;

namespace BayDriver.Game.Tests.Levels;

/// <summary>Whole levels played headless: left alone, and driven by the autopilot through to the results.</summary>
[Collection("Statics")]
public class LevelPlayTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllLevels => [.. Enumerable.Range(1, LevelCatalog.LevelCount)];

    /// <summary>Every level; the unlocked count before (a replay of a lower level for some), after, and where Next leads.</summary>
    public static TheoryData<int, int, int, string> Campaign()
    {
        var data = new TheoryData<int, int, int, string>();
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
        {
            int unlocked = level % 4 == 2 ? Math.Min(level + 3, LevelCatalog.LevelCount) : level;
            data.Add(level, unlocked, unlocked == level ? level + 1 : unlocked, level == LevelCatalog.LevelCount ? SceneFlow.MainMenu : SceneFlow.LevelScene(level + 1));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Left_alone_a_level_runs_out_of_time_and_the_results_show_it(int level)
    {
        var record = LevelCatalog.RecordFor(level)!;
        var clock = Stopwatch.StartNew();
        using var h = new LevelHarness(prefs: p =>
        {
            p.SetInt("Level", level);
            p.SetInt("UnlockedLevel", level);
            p.SetInt("TotalEarning", 300);
        });
        h.Load(record.Name);
        var controller = h.Controller;
        h.RunUntil(() => controller.GameOver, record.TimeAllowance + 1f, "the end of the countdown");
        Assert.Equal(0, controller.carNumParked);
        Assert.Equal("0 secs", controller.timeText.Text);

        h.RunUntil(() => h.SceneName == SceneFlow.Results, 10f, "the results");
        Assert.Equal(("TimeUp", (int)record.TimeAllowance), (h.Prefs.GetString("GameOver"), h.Prefs.GetInt("Time")));
        h.Frame();
        var results = h.The<GameOverScript>();
        Assert.True(results.Pannels[1].ActiveInHierarchy);
        Assert.Equal(record.TimeAllowance.ToString("0") + " sec", results.time.Text);
        Assert.Equal((300, level), (h.Prefs.GetInt("TotalEarning"), h.Prefs.GetInt("UnlockedLevel")));
        output.WriteLine($"{record.Name}: {record.TimeAllowance} s of play in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// The autopilot drives every turn: each bay shows its gauge while it fills, the camera follows
    /// each vehicle in turn, the level ends won with the seconds used, and the results pay 500 once
    /// and unlock the next level only when this one was the highest open. Next then leads on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Campaign))]
    public void The_autopilot_wins_each_level_and_the_results_pay_once(int level, int unlocked, int unlockedAfter, string next)
    {
        // Where a truck is driven, the slowest one: the allowance is reckoned on it.
        int vehicle = LevelCatalog.RecordFor(level)!.Mode == LevelMode.TruckToPark ? 1 : 0;
        var record = LevelCatalog.RecordFor(level)!;
        var clock = Stopwatch.StartNew();
        using var h = new LevelHarness(autopilot: true, prefs: p =>
        {
            p.SetInt("Level", level);
            p.SetInt("UnlockedLevel", unlocked);
            p.SetInt("TotalEarning", 1000);
            p.SetInt("SlectedVehicle", vehicle);
        });
        h.Load(record.Name);
        h.Frame();
        var controller = h.Controller;
        var carsLeft = h.Obj("carsLeft").GetComponent<Label>()!;
        int bays = record.Bays.Length;
        Assert.Equal($"{bays} left", carsLeft.Text);

        var gauges = new List<SceneObject>();
        for (int i = 0; i < bays; i++) gauges.Add(h.Obj("Gauge " + i));
        var gaugesSeen = new HashSet<SceneObject>();
        var followed = new List<Transform>();
        var rig = h.Obj("Camera Rig");
        h.RunUntil(() =>
        {
            foreach (var g in gauges) if (g.ActiveInHierarchy) gaugesSeen.Add(g);
            var car = FollowedBy(rig);
            if (car is not null && (followed.Count == 0 || followed[^1] != car)) followed.Add(car);
            return controller.GameOver;
        }, record.TimeAllowance, "the win");
        float left = controller.TimeLeft;
        Assert.Equal(gauges, gauges.Where(gaugesSeen.Contains));
        if (record.Mode == LevelMode.TruckToPark)
            Assert.Equal([controller.selectedcar!.Transform], followed);
        else
            Assert.Equal(((CarLevelController)controller).otherCars.Select(c => c.Transform), followed);
        Assert.Equal("all done", carsLeft.Text);

        h.RunUntil(() => h.SceneName == SceneFlow.Results, 10f, "the results");
        int used = h.Prefs.GetInt("Time");
        Assert.Equal(("Completed", (int)record.TimeAllowance - (int)left), (h.Prefs.GetString("GameOver"), used));
        // The allowance leaves a careful player room: the autopilot's time × 1.8 (with the slowest
        // truck, "SlectedVehicle" 1, where the truck is driven), rounded up to 10 s; a little drift
        // of the driving is let through above, none below.
        Assert.InRange(record.TimeAllowance, used * 1.8f, used * 1.8f + 20f);

        h.Frame();
        Assert.Equal((1500, unlockedAfter), (h.Prefs.GetInt("TotalEarning"), h.Prefs.GetInt("UnlockedLevel")));
        Assert.True(h.The<GameOverScript>().Pannels[0].ActiveInHierarchy);
        h.Run(1f);
        Assert.Equal(1500, h.Prefs.GetInt("TotalEarning"));

        h.Click("Next");
        // Two seconds of game time at the end's time scale 0.5.
        h.Run(3.5f);
        Assert.Equal(SceneFlow.Results, h.SceneName);
        h.Run(1f);
        // After the last level Next leads back to the menu and "Level" stays where it was.
        Assert.Equal((Math.Min(level + 1, LevelCatalog.LevelCount), next), (h.Prefs.GetInt("Level"), h.SceneName));
        output.WriteLine($"{record.Name}: won in {used} s of {record.TimeAllowance}; run took {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>The autopilot parks every one of the five trucks in every level where the truck is driven.</summary>
    /// <summary>
    /// Driven by hand nose first against the yard's wall, with the way on behind it, the car is
    /// taken over by the autopilot from there: it backs off the wall and loads the car.
    /// </summary>
    [Fact]
    public void The_autopilot_takes_over_a_car_left_against_the_wall_and_drives_it_on()
    {
        using var h = new LevelHarness();
        h.Load("lvl 15");
        h.Run(1f);
        h.Engine.Input.SetKey(Key.W, true);
        h.Run(1.5f);
        h.Engine.Input.SetKey(Key.A, true);
        h.Run(0.6f);
        h.Engine.Input.SetKey(Key.A, false);
        h.Run(1f);
        h.Engine.Input.SetKey(Key.W, false);
        h.Run(1.5f);
        var carsLeft = h.Obj("carsLeft").GetComponent<Label>()!;
        string before = carsLeft.Text;
        h.Autopilot.Enabled = true;
        h.RunUntil(() => carsLeft.Text != before, 60f, "the first car loaded");
    }

    [Theory]
    [MemberData(nameof(TruckLevelsAndTrucks))]
    public void The_autopilot_parks_every_truck_in_each_truck_level(int level, int vehicle)
    {
        var record = LevelCatalog.RecordFor(level)!;
        using var h = new LevelHarness(autopilot: true, prefs: p => p.SetInt("SlectedVehicle", vehicle));
        h.Load(record.Name);
        h.Frame();
        var controller = h.Controller;
        h.RunUntil(() => controller.GameOver, record.TimeAllowance, $"truck {vehicle} parked");
        Assert.True(controller.TimeLeft >= 1f, $"truck {vehicle} parked with {controller.TimeLeft} s left");
    }

    public static TheoryData<int, int> TruckLevelsAndTrucks()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
            if (LevelCatalog.RecordFor(level)!.Mode == LevelMode.TruckToPark)
                for (int vehicle = 2; vehicle <= 5; vehicle++) data.Add(level, vehicle);
        return data;
    }

    [Fact]
    public void On_the_loading_level_the_ramp_volume_brings_the_camera_close_and_a_loaded_car_puts_it_back()
    {
        using var h = new LevelHarness(autopilot: true);
        h.Load("lvl 2");
        h.Frame();
        var controller = h.Controller;
        var camera = h.The<RCCAMERA>();
        bool closeSeen = false;
        h.RunUntil(() =>
        {
            closeSeen |= camera.distance == 5.3f && camera.height == 0.85f;
            return controller.carNumParked == 1;
        }, 60f, "the first car loaded");
        Assert.True(closeSeen);
        Assert.Equal((6f, 2f), (camera.distance, camera.height));
        Assert.True(h.Obj("Car 2").ActiveSelf);
        Assert.False(h.Obj("Car 3").ActiveSelf);
    }

    /// <summary>
    /// A car parked anywhere the gauge accepts (origin within the bay's threshold, a little
    /// crooked) must not reach into the next bay's volume: there, as a "Player" collider far from
    /// that bay's centre, it would empty the next car's gauge every step and the level could not
    /// be won. Offsets are in the bay's frame (x across, z along the car).
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f, 0.3f, 15f)]   // toward bay 2 (the row runs along −x of the bays' frame)
    [InlineData(2, 0f, -0.7f, 0f)]     // short of the front slot, toward the middle one
    public void A_car_parked_off_centre_does_not_keep_the_next_bay_from_filling(int level, float across, float along, float yaw)
    {
        using var h = new LevelHarness();
        h.Load(LevelCatalog.RecordFor(level)!.Name);
        h.Frame();
        var controller = (CarLevelController)h.Controller;
        var bays = controller.parkingPoints;
        Place(controller.otherCars[0], bays[0].Transform, new Vector3(across, 0, along), yaw);
        h.RunUntil(() => controller.carNumParked == 1, 6f, "the first car parked off-centre");
        Place(controller.otherCars[1], bays[1].Transform, Vector3.Zero, 0f);
        h.RunUntil(() => controller.carNumParked == 2, 6f, "the second car parked in the next bay");
    }

    private static void Place(SceneObject car, Transform bay, Vector3 offset, float yaw) =>
        car.Transform.SetPositionAndRotation(bay.TransformPoint(offset), bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));

    private static Transform? FollowedBy(SceneObject rig) => rig.GetComponent<LEVEL3CAMERA>()?.playerCar
        ?? rig.GetComponent<RCCAMERA>()?.playerCar
        ?? rig.GetComponent<TRUCKCAMERA>()?.playerCar;
}
