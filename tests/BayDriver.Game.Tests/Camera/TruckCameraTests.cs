/*
 * Checks which truck the truck camera follows and what other code can do to it through
 * ITruckCamera. The rig walks its truck list when it needs a vehicle, so those tests change active
 * flags or destroy a truck and then step the scene. SetPlayerCar and ChangeCamera act at once, and
 * their results are read without a step in between.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Game.Camera;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Camera;

/// <summary>The truck camera's pick, and what the vehicle package reaches through its interface.</summary>
public class TruckCameraTests
{
    // A: active; I: inactive; P: active itself under an inactive parent.
    [Theory]
    [InlineData("AA", 1)] // the walk does not stop: the last active truck wins
    [InlineData("AIA", 2)]
    [InlineData("AI", 0)]
    [InlineData("AP", 0)]
    [InlineData("II", -1)]
    [InlineData("", -1)]
    public void It_follows_the_last_truck_that_is_active_in_the_hierarchy(string states, int expected)
    {
        var scene = new CameraScene();
        var trucks = new List<Car>();
        var hidden = scene.Scene.CreateObject("hidden parent");
        hidden.SetActive(false);
        for (int i = 0; i < states.Length; i++)
        {
            var truck = scene.AddCar("truck " + i, new Vector3(10f * i, 0f, 0f));
            if (states[i] == 'I') truck.Object.SetActive(false);
            // Parenting leaves the truck's own flag on, but the inactive parent makes it inactive
            // in the hierarchy.
            if (states[i] == 'P') truck.Object.SetParent(hidden);
            trucks.Add(truck);
        }
        var rig = scene.AddTruckCamera([.. trucks.Select(t => t.Transform)]);
        var start = rig.Transform.Position;
        scene.Step(3);
        if (expected < 0)
        {
            Assert.Null(rig.playerCar);
            // With no truck to follow, the rig must stay exactly where it was.
            Assert.Equal(start, rig.Transform.Position);
            return;
        }
        Assert.Same(trucks[expected].Transform, rig.playerCar);
        Assert.Same(trucks[expected].Transform, ((ITruckCamera)rig).PlayerCarTransform);
        Assert.Empty(scene.Log.Entries);
    }

    [Fact]
    public void A_truck_that_loses_player_control_is_still_followed_without_re_adopting()
    {
        var scene = new CameraScene();
        // The hood mount gives the key press below a view to stop at, so Mode can be 1.
        var truck = scene.AddCar("truck", new Vector3(0f, 0.5f, 0f), canControl: false, hood: true);
        var rig = scene.AddTruckCamera(truck.Transform);
        scene.Step(300);
        // A re-adoption every frame would pull the height back to the truck's origin each time.
        Assert.Equal(0.5f + 2f - 0.5f, rig.Transform.Position.Y, 3);
        scene.Press(Key.C);
        scene.Step(5);
        Assert.Equal(1, rig.Mode); // adopting would have returned to the chase view
    }

    [Fact]
    public void A_destroyed_truck_is_replaced_by_the_active_one()
    {
        var scene = new CameraScene();
        var first = scene.AddCar("truck 0");
        var second = scene.AddCar("truck 1", new Vector3(20f, 0f, 0f));
        // Since the last active truck wins, the second must be inactive at first or the rig would
        // start on it.
        second.Object.SetActive(false);
        var rig = scene.AddTruckCamera(first.Transform, second.Transform);
        scene.Step();
        Assert.Same(first.Transform, rig.playerCar);
        // Both changes come before one step, so the rig has to notice the loss and find the
        // replacement in the same frame.
        first.Object.Destroy();
        second.Object.SetActive(true);
        scene.Step();
        Assert.Same(second.Transform, rig.playerCar);
    }

    [Fact]
    public void A_camera_configuration_writes_only_the_truck_camera_whichever_rig_adopts()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("car");
        car.Object.AddComponent(new VehicleCameraConfig { Distance = 9f, Height = 3.5f });
        // This rig has no trucks and adopts nothing, so the 9 and 3.5 it ends up with can only
        // come from the other rig's adoption.
        var truckCamera = scene.AddTruckCamera();
        var rc = scene.AddRcCamera();
        scene.Step();

        rc.SetPlayerCar(car.Object);

        Assert.Same(car.Transform, rc.playerCar);
        // The adopting rig keeps its default distance and height.
        Assert.Equal((6f, 2f), (rc.distance, rc.height));
        Assert.Equal((9f, 3.5f), (truckCamera.distance, truckCamera.height));
    }

    [Fact]
    public void The_package_hands_over_a_vehicle_and_changes_the_view_through_the_interface()
    {
        var scene = new CameraScene();
        var truck = scene.AddCar("truck", hood: true);
        var other = scene.AddCar("other", new Vector3(30f, 0f, 0f), hood: true);
        var rig = scene.AddTruckCamera(truck.Transform);
        ITruckCamera package = rig;
        // Lets the rig pick the first truck, so that the view change has a vehicle with a hood
        // mount to work on.
        scene.Step();
        package.ChangeCamera();
        Assert.Equal(1, rig.Mode);

        package.SetPlayerCar(other.Object);

        Assert.Same(other.Transform, package.PlayerCarTransform);
        Assert.Equal(0, rig.Mode); // adopting returns to the chase view …
        Assert.Equal(1, rig.cameraSwitchCount); // … without resetting the counter
        Assert.Equal(other.Transform.Position, rig.Transform.Position); // snapped to its origin
        // Adopting also pitches the rig 10 degrees down: the forward vector's Y becomes −sin 10°,
        // about −0.174.
        var pitched = Vector3.Transform(Vector3.UnitZ, rig.Transform.Rotation);
        Assert.Equal(-MathF.Sin(10f * MathF.PI / 180f), pitched.Y, 4);
    }
}
