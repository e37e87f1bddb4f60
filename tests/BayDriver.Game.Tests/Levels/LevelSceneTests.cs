/*
 * Loads real levels through LevelHarness and checks the objects and references the builders leave
 * behind. A test loads a scene by its record's name and runs a frame before it looks, then reads
 * most parts through the level's controller. The first tests compare the wiring of vehicles,
 * ramps, bays and cameras in the three modes; the later ones drive pause, restart, menu and game
 * over by keys and button clicks. A load replaces the scene, so the controller must be fetched
 * again after each one.
 */
using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Input;
using BayDriver.Engine.UI;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scenes.Levels;
using BayDriver.Packages.Traffic;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Levels;

/// <summary>What each built level holds and how its parts are wired, seen after its first frame.</summary>
[Collection("Statics")]
public class LevelSceneTests
{
    /// <summary>
    /// The columns are the level, the stored garage choice and the index expected in the
    /// controller's car array. The choice counts from 1, so 3 gives index 2 and 5 gives index 4; a
    /// stored 0 gives the last of the five, index 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 0, 4)]
    [InlineData(3, 5, 4)]
    [InlineData(3, 1, 0)]
    public void The_level_shows_the_truck_the_garage_chose_and_wires_the_shared_parts(int level, int selected, int entry)
    {
        var record = LevelCatalog.RecordFor(level)!;
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", selected));
        h.Load(record.Name);
        h.Frame();
        var c = h.Controller;
        Assert.Equal(record.TimeAllowance, c.levelTime);
        Assert.Equal(5, c.car.Length);
        // Collects the indexes of the active vehicles, so the check fails both when the wrong one
        // is shown and when a second one is left on.
        Assert.Equal([entry], Enumerable.Range(0, 5).Where(i => c.car[i].ActiveSelf));
        Assert.Same(c.car[entry], c.selectedcar);
        Assert.NotNull(c.rcc.GetComponent<DrivingControls>());
        Assert.Equal("rcc", c.rcc.Name);
        Assert.NotNull(c.itsSpawner.GetComponent<TrafficSpawner>());
        Assert.Equal(("music", true), (c.audio.SceneObject.Name, c.audio.IsPlaying));
        Assert.Equal("music", c.audio.Clip);
        // One frame into the level the label already shows a second less, while levelTime keeps
        // the full allowance: 60 would read "59 secs".
        Assert.Equal(((int)record.TimeAllowance - 1) + " secs", c.timeText.Text);
        Assert.False(c.pausepannel.ActiveSelf || c.Loading.ActiveSelf);
        foreach (var name in (string[])["Pause_Fun", "Resume_Fun", "Restart_Fun", "Menu_Fun"])
            Assert.NotNull(h.Obj(name).GetComponent<Button>());
        Assert.Equal(record.Routes.Length, h.Scene.FindObjectsOfType<AutopilotRoute>().Count);

        // One bay carries the checkpoint at a time, and the pointer over the driven vehicle turns to it.
        var checkpoints = h.Scene.FindAllWithTag(Tags.CheckPoint);
        var bay = Assert.Single(checkpoints);
        // The pointer is measured after one more frame, so that it has had an update with the
        // checkpoint in place.
        h.Frame();
        // There can be several pointers in the scene, so Single demands that just one is active
        // through its whole parent chain.
        var pointer = h.Scene.FindObjectsOfType<CheckPointFollow>().Single(p => p.SceneObject.ActiveInHierarchy).Transform;
        var toBay = Vector3.Normalize(bay.Transform.Position - pointer.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.999 means within about 2.6 degrees.
        Assert.True(Vector3.Dot(pointer.Forward, toBay) > 0.999f, $"the pointer looks {pointer.Forward}, the bay lies {toBay}");
    }

    [Fact]
    public void The_car_levels_stand_the_carrier_with_its_lower_ramp_down_and_hand_the_cars_to_their_camera()
    {
        using var h = new LevelHarness();
        h.Load("lvl 1");
        h.Frame();
        var park = (GameManagerCarToPark)h.Controller;
        // In this mode the selected vehicle is the standing carrier, and the cars to drive are in
        // otherCars.
        var ramps = park.selectedcar!;
        Assert.True(TruckLayout.LowerRamp(ramps)!.ActiveSelf);
        Assert.False(TruckLayout.UpperRamp(ramps)!.ActiveSelf);
        Assert.Equal((Tags.DownRamp, Tags.UpRamp), (TruckLayout.LowerRamp(ramps)!.Tag, TruckLayout.UpperRamp(ramps)!.Tag));
        Assert.True(park.otherCars.All(car => car.ActiveSelf));
        // All three cars stand visible from the start, so CanControl alone decides which one
        // answers to the player.
        Assert.Equal([true, false, false], park.otherCars.Select(car => car.GetComponent<VehicleController>()!.CanControl));
        // The camera must list the cars in the controller's order, as the comparison goes element
        // by element.
        Assert.Equal(park.otherCars, h.The<LEVEL3CAMERA>().cars);
        Assert.Same(park.otherCars[0].Transform, h.The<LEVEL3CAMERA>().playerCar);
        Assert.All(park.parkingPoints, p => Assert.IsType<Level3CarPark>(p.GetComponent<Level3CarPark>()));

        h.Load("lvl 2");
        h.Frame();
        var load = (GameManagerCarToTruck)h.Controller;
        // The reverse of the parking level: every car may be controlled, but only the first is
        // active, so the waiting cars are held back by being switched off.
        Assert.Equal([true, false, false], load.otherCars.Select(car => car.ActiveSelf));
        Assert.True(load.otherCars.All(car => car.GetComponent<VehicleController>()!.CanControl));
        var camera = h.The<RCCAMERA>();
        Assert.Equal(load.otherCars, camera.cars);
        // Assert.Same asks for the one camera in the scene; an equal-looking second instance would
        // not do.
        Assert.All(load.parkingPoints, p => Assert.Same(camera, p.GetComponent<CarParking>()!.rcc));
        Assert.All(h.Scene.FindObjectsOfType<CameraAngle>(), a => Assert.Same(camera, a.rcc));
    }

    [Fact]
    public void The_truck_level_hands_every_truck_to_its_bay_and_its_camera()
    {
        using var h = new LevelHarness();
        h.Load("lvl 3");
        h.Frame();
        var c = h.Controller;
        var bay = h.The<TruckPark>();
        // The bay and the camera get all the trucks, not just the chosen one, since any of them
        // can be the driven truck.
        Assert.Equal(c.car, bay.truck);
        Assert.Equal(c.car.Select(t => t.Transform), h.The<TRUCKCAMERA>().trucks);
        Assert.Same(c.selectedcar!.Transform, h.The<TRUCKCAMERA>().playerCar);
        Assert.All(c.car, t => Assert.Equal(Tags.Player, t.Tag));
        // The spawner is a child of the driven truck, so it travels along with it.
        Assert.Same(c.selectedcar, c.itsSpawner.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Escape_pauses_and_resumes_and_the_panel_buttons_do_what_they_are_named(int level)
    {
        var record = LevelCatalog.RecordFor(level)!;
        using var h = new LevelHarness();
        h.Load(record.Name);
        h.Frame();
        var c = h.Controller;

        h.PressKey(Key.Escape);
        Assert.True(c.GamePause && c.pausepannel.ActiveSelf);
        Assert.False(c.rcc.ActiveSelf);
        Assert.Equal(SceneFlow.PausedTimeScale, h.Engine.Clock.TimeScale);
        h.PressKey(Key.Escape);
        Assert.False(c.GamePause || c.pausepannel.ActiveSelf);
        Assert.True(c.rcc.ActiveSelf);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);

        // The count is read first because only the increase matters: two button clicks must add
        // two plays.
        int clicks = h.Obj("Click").GetComponent<AudioSource>()!.PlayCount;
        h.Click("Pause_Fun");
        h.Click("Restart_Fun");
        Assert.Equal(clicks + 2, h.Obj("Click").GetComponent<AudioSource>()!.PlayCount);
        Assert.True(c.Loading.ActiveSelf);
        Assert.False(c.pausepannel.ActiveSelf);
        // Escape does nothing while the loading panel covers the level.
        h.PressKey(Key.Escape);
        Assert.False(c.pausepannel.ActiveSelf);
        // A restart loads a scene of the same name, so the change shows only in the controller
        // being a new object.
        h.RunUntil(() => h.Controller != c, 2.5f, "the restart");
        Assert.Equal(record.Name, h.SceneName);

        // The new scene needs its first frame before its buttons are clicked.
        h.Frame();
        h.Click("Pause_Fun");
        h.Click("Menu_Fun");
        Assert.True(h.Controller.Loading.ActiveSelf);
        // No driving tip on the way to the menu.
        Assert.Equal("", h.Controller.Loading.Find("Hint")!.GetComponent<Label>()!.Text);
        // The menu is loaded after a delay behind the loading panel, so time has to pass before
        // the scene name changes.
        h.Run(2.2f);
        Assert.Equal(SceneFlow.MainMenu, h.SceneName);
    }

    [Fact]
    public void The_pause_button_goes_once_the_level_is_over()
    {
        using var h = new LevelHarness();
        h.Load("lvl 3");
        h.Frame();
        Assert.True(h.Obj("Pause_Fun").ActiveSelf);
        // Setting the flag by hand ends the level without playing it; the next frame must hide the
        // button, and Escape must then leave the level unpaused.
        h.Controller.GameOver = true;
        h.Frame();
        Assert.False(h.Obj("Pause_Fun").ActiveSelf);
        h.PressKey(Key.Escape);
        Assert.False(h.Controller.GamePause);
    }
}
