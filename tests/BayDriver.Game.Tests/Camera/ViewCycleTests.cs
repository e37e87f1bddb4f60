using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Tests.Camera;

/// <summary>The change-camera key, the mount views and the skip of views without a mount.</summary>
public class ViewCycleTests
{
    [Fact]
    public void The_key_cycles_chase_hood_wheel_fixed_parking_chase_and_each_mount_view_sets_its_own_framing()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck", new Vector3(0f, 0.5f, 0f), hood: true, wheel: true);
        var post = scene.AddFixedMount(new Vector3(10f, 3f, 10f));
        var rig = scene.AddTruckCamera(car.Transform);
        rig.hoodCameraFOV = 72f;
        rig.wheelCameraFOV = 58f;
        scene.Step(10);

        var expected = new (int Mode, Transform? Parent, float Fov)[]
        {
            (1, car.Hood!.Transform, 72f),
            (2, car.Wheel!.Transform, 58f),
            (3, post.Transform, 60f),
            (4, null, 60f), // the parking view, over the vehicle
            (0, null, 60f), // back in the chase view at standstill: 55 + 5
        };
        foreach (var (mode, parent, fov) in expected)
        {
            scene.Press(Key.C);
            scene.Step(); // the key is up again for a frame
            Assert.Equal(mode, rig.Mode);
            Assert.Same(parent, rig.Transform.Parent);
            Assert.Equal(fov, rig.targetFieldOfView);
            if (parent is not null)
            {
                Assert.Equal(Vector3.Zero, rig.Transform.LocalPosition);
                Assert.Equal(parent.Position, rig.Transform.Position);
            }
            if (mode == 3)
            {
                Assert.Same(car.Transform, post.CurrentTarget);
                Assert.True(post.Tracking);
                Assert.Null(post.Transform.Parent); // detached, keeping its place
                Assert.Equal(new Vector3(10f, 3f, 10f), post.Transform.Position);
            }
        }
        Assert.False(post.Tracking); // every view change switches tracking off
        Assert.Equal(0, rig.cameraSwitchCount);
    }

    [Fact]
    public void Attached_views_ride_with_the_mount()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck", hood: true);
        var rig = scene.AddTruckCamera(car.Transform);
        scene.Step();
        scene.Press(Key.C);
        car.Transform.Position = new Vector3(5f, 0f, 20f);
        scene.Step();
        Assert.Equal(car.Hood!.Transform.Position, rig.Transform.Position);
    }

    [Fact]
    public void Without_any_mount_one_press_reaches_the_parking_view_after_three_still_frames()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck");
        var rig = scene.AddTruckCamera(car.Transform);
        scene.Step(10);
        var still = rig.Transform.Position;
        car.Transform.Position += new Vector3(0f, 0f, 3f); // a chase step would move the rig now

        var modes = new List<int>();
        scene.Press(Key.C);
        modes.Add(rig.Mode);
        scene.Step();
        modes.Add(rig.Mode);
        scene.Step();
        modes.Add(rig.Mode);
        Assert.Equal([2, 3, 4], modes); // hood skipped in the press frame, then wheel, then fixed
        Assert.Equal(still, rig.Transform.Position);

        // The parking view needs no mount: the rig rises over the vehicle and looks down at it.
        scene.Step(120);
        Assert.Equal(4, rig.cameraSwitchCount);
        Assert.True(rig.Transform.Position.Y > car.Transform.Position.Y + 8f, $"at {rig.Transform.Position}");
        Assert.True(Vector3.Dot(rig.Transform.Forward, -Vector3.UnitY) > 0.8f);
        // Up on the screen is the vehicle's forward.
        var ahead = Vector3.Normalize(new Vector3(rig.Transform.Up.X, 0f, rig.Transform.Up.Z));
        Assert.True(Vector3.Dot(ahead, car.Transform.Forward) > 0.99f, $"screen up is {ahead}");
    }

    [Fact]
    public void A_deactivated_vehicle_leaves_the_rig_where_it_is()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck");
        var rig = scene.AddTruckCamera(car.Transform);
        scene.Step(10);
        var still = rig.Transform.Position;
        car.Object.SetActive(false);
        car.Transform.Position = new Vector3(40f, 0f, 0f);
        scene.Press(Key.C);
        scene.Step(5);
        Assert.Equal(still, rig.Transform.Position);
        Assert.Equal(0, rig.Mode);
        Assert.Same(car.Transform, rig.playerCar);
    }
}
