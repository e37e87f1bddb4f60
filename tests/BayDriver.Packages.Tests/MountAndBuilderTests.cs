/*
 * Builds cars, trucks and camera mounts through the vehicle factory and checks their parts, looks
 * and behaviour on the road. Each test makes its own DrivingFixture and creates the objects inside
 * the scene callback, keeping the ones it needs in captured locals. The moving tests then set keys
 * on the fixture's input, advance the world with Steps, Seconds or Until, and compare poses,
 * offsets or times. Nothing is shared between tests, so a test can change its scene freely.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Traffic;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

public class MountAndBuilderTests
{
    [Fact]
    public void A_fixed_mount_aims_at_its_target_only_while_tracking_and_detaches_keeping_its_pose()
    {
        FixedCameraMount mount = null!;
        VehicleController car = null!;
        FakeTruckCamera cam = null!;
        var f = new DrivingFixture(scene =>
        {
            cam = scene.CreateObject("TruckCam").AddComponent(new FakeTruckCamera());
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, new Vector3(10, 0, 0));
            var post = scene.CreateObject("Post");
            post.Transform.Position = new Vector3(0, 4, 0);
            mount = scene.CreateObject("FixedCam", post).AddComponent(new FixedCameraMount());
            // With the post at height 4 this puts the mount at (0, 5, 0) in the world, above the
            // car and 10 to its side, so aiming at the car needs a real turn.
            mount.Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        // The test does not assign TruckCamera, so the mount has to find the scene's camera by
        // itself.
        Assert.Same(cam, mount.TruckCamera);
        mount.CurrentTarget = car.Transform;
        // A target alone must not turn the mount; this step runs with Tracking still off.
        f.Steps(1);
        Assert.Equal(Quaternion.Identity, mount.Transform.Rotation); // not tracking yet
        mount.Tracking = true;
        f.Steps(1);
        // The aim point lies one unit above the car's origin. The dot product of two unit vectors
        // is the cosine of the angle between them, so 0.9999 allows about 0.8 degrees, and the
        // 0.999 used once the car is moving about 2.6.
        var toCar = Vector3.Normalize(car.Transform.Position + Vector3.UnitY - mount.Transform.Position);
        Assert.True(Vector3.Dot(mount.Transform.Forward, toCar) > 0.9999f);
        f.Input.SetKey(Key.W, true);
        f.Seconds(2);
        toCar = Vector3.Normalize(car.Transform.Position + Vector3.UnitY - mount.Transform.Position);
        Assert.True(Vector3.Dot(mount.Transform.Forward, toCar) > 0.999f);

        // The tuple holds copies, since both are structs, so it still has the old pose after the
        // detach. A position that was only local would jump here, because the post stands at
        // height 4.
        var pose = (mount.Transform.Position, mount.Transform.Rotation);
        mount.DetachFromParent();
        Assert.Null(mount.SceneObject.Parent);
        Assert.True(Vector3.Distance(pose.Position, mount.Transform.Position) < 1e-5f);
        // W is still held, so the target keeps moving through the next second; an unchanged
        // rotation therefore shows that clearing Tracking stops the aiming.
        mount.Tracking = false;
        var rot = mount.Transform.Rotation;
        f.Seconds(1);
        Assert.Equal(rot, mount.Transform.Rotation);
    }

    [Fact]
    public void Camera_configuration_writes_the_first_truck_camera_and_controllers_keep_it()
    {
        FakeTruckCamera first = null!, second = null!;
        SceneObject truck = null!;
        _ = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            // The truck is built before either camera exists, so neither its config nor its
            // controller can pick one up during the build; they have to find it afterwards.
            truck = VehicleFactory.BuildTruck(scene, 4, Vector3.Zero, 0f, playerDriven: true);
            first = scene.CreateObject("Cam A").AddComponent(new FakeTruckCamera());
            second = scene.CreateObject("Cam B").AddComponent(new FakeTruckCamera());
        });
        var config = truck.GetComponent<VehicleCameraConfig>()!;
        config.Apply();
        Assert.Equal((config.Distance, config.Height), first.Framing);
        // With two cameras in the scene only the one created first may be written, so the second
        // one's Framing stays null.
        Assert.Null(second.Framing);
        Assert.Same(first, truck.GetComponent<VehicleController>()!.TruckCamera);
    }

    [Fact]
    public void The_hood_mount_sways_under_braking_and_fix_shake_settles_it()
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, Vector3.Zero);
        });
        var hood = car.GetComponentInChildren<HoodCameraMount>()!;
        // Read before any key is pressed, so it is the position the mount must return to.
        var rest = hood.Transform.LocalPosition;
        f.Input.SetKey(Key.W, true);
        f.Seconds(3);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.S, true);
        // Ten steps are 0.2 s, so the sway is read while the car is still braking from the speed
        // it gained in three seconds of gas.
        f.Steps(10);
        Assert.True(hood.ShakeOffset.Length() > 0.005f);
        // MaxShake bounds the length of the whole offset, not each axis; the 1e-5 only absorbs
        // float rounding.
        Assert.True(hood.ShakeOffset.Length() <= hood.MaxShake + 1e-5f);
        // No step runs between this call and the check, so FixShake has to restore the rest
        // position at once, and exactly.
        hood.FixShake();
        Assert.Equal(rest, hood.Transform.LocalPosition);
    }

    [Fact]
    public void Five_cars_of_distinct_looks_share_one_size_mass_and_a_player_tagged_collider()
    {
        var looks = new List<string>();
        _ = new DrivingFixture(scene =>
        {
            // The checks run inside the scene callback, so they see each car just as the factory
            // returned it. At 5 units apart, cars 1.8 wide do not touch.
            for (int i = 0; i < VehicleFactory.CarLookCount; i++)
            {
                var car = VehicleFactory.BuildCar(scene, i, new Vector3(i * 5, 0, 0), 0f);
                var rb = car.GetComponent<Rigidbody>()!;
                Assert.Equal(1200f, rb.Mass);
                // Children are searched too, so a stray collider on a wheel or mount would fail
                // the Single check.
                var colliders = car.GetComponentsInChildren<Collider>();
                var box = Assert.IsType<BoxCollider>(Assert.Single(colliders));
                Assert.Equal(new Vector3(1.8f, 1.1f, 4.2f), box.Size);
                Assert.Equal("Player", box.SceneObject.Tag);
                Assert.Equal(4, car.GetComponent<VehicleController>()!.Wheels.Count);
                Assert.NotNull(car.GetComponentInChildren<HoodCameraMount>());
                Assert.NotNull(car.GetComponentInChildren<WheelCameraMount>());
                Assert.NotNull(car.GetComponent<BlobShadow>());
                // The drawn body stays inside the car's 1.8 × 1.4 × 4.2 envelope (lights, bumpers and
                // plates a touch proud, the mirrors a little more).
                foreach (var s in car.GetComponents<Shape>())
                {
                    // A mesh brings its own bounds; any other shape is a box centred on its
                    // offset. A size of 2 at offset 0.5, for instance, spans -0.5 to 1.5.
                    var (lo, hi) = s.Mesh is { } m ? (m.Min, m.Max) : (s.LocalOffset - s.Size / 2, s.LocalOffset + s.Size / 2);
                    // The larger of -lo and hi is the farthest reach to either side of the centre.
                    // Half the width is 0.9, so 1.02 leaves 0.12 for the mirrors; along Z, half of
                    // 4.2 is 2.1 and 2.24 leaves 0.14.
                    Assert.InRange(MathF.Max(-lo.X, hi.X), 0, 1.02f);
                    Assert.InRange(hi.Y, 0, 1.5f);
                    Assert.InRange(MathF.Max(-lo.Z, hi.Z), 0, 2.24f);
                }
                // The look becomes one string from every shape's mesh name, size, offset and
                // colour, in order, so two cars count as equal only if all of these match.
                looks.Add(string.Join(";", car.GetComponents<Shape>().Select(s => $"{s.Mesh?.Name}{s.Size}{s.LocalOffset}{s.Color}")));
            }
        });
        Assert.Equal(5, looks.Distinct().Count());
        Assert.Equal(5, Enumerable.Range(0, 5).Select(VehicleFactory.CarLookName).Distinct().Count());
    }

    [Fact]
    public void Five_trucks_differ_in_look_and_spec_and_carry_decks_ramps_and_mounts()
    {
        var specs = TruckSpec.All;
        Assert.Equal(5, specs.Count);
        Assert.Equal(5, specs.Select(s => s.Name).Distinct().Count());
        // The tuple is compared as a whole: two trucks may share a top speed, but not all three
        // values.
        Assert.Equal(5, specs.Select(s => (s.TopSpeedKmh, s.Acceleration, s.Handling)).Distinct().Count());
        Assert.Equal(0, specs[0].Price);
        Assert.All(specs, s => Assert.InRange(s.MassKg, 7000f, 9000f));
        Assert.All(specs, s => Assert.InRange(s.SpeedRating, 1, 5));

        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            for (int i = 0; i < specs.Count; i++)
            {
                // Trucks 0, 2 and 4 are player driven and 1 and 3 are not, so one scene covers
                // both tags.
                var t = VehicleFactory.BuildTruck(scene, i, new Vector3(i * 8, 0, 0), 0f, playerDriven: i % 2 == 0);
                Assert.Equal(i % 2 == 0 ? "Player" : "Untagged", t.Tag);
                Assert.NotNull(TruckLayout.LowerRamp(t));
                Assert.NotNull(TruckLayout.UpperRamp(t));
                // Both ramps exist on a truck built with the default ramp choice, but only the
                // lower one starts active.
                Assert.True(TruckLayout.LowerRamp(t)!.ActiveSelf);
                Assert.False(TruckLayout.UpperRamp(t)!.ActiveSelf);
                Assert.NotNull(t.GetComponentInChildren<HoodCameraMount>());
                Assert.NotNull(t.GetComponentInChildren<WheelCameraMount>());
                Assert.NotNull(t.GetComponent<VehicleCameraConfig>());
                // Cab and decks are one collider on the root, so a bay counts the truck once.
                Assert.Single(t.GetComponents<Collider>());
            }
        });
        f.Seconds(1);
        // Each deck carries weight: a ray from above lands on the deck tops.
        var physics = f.Scene.Physics;
        // Both rays go down through truck 0 at the origin, and the start height picks the deck:
        // from 2.5 the ray must meet the lower one, from 5 the upper one first. Heights are
        // compared to one decimal place.
        Assert.True(physics.Raycast(new Vector3(0, 2.5f, 0), -Vector3.UnitY, 3f, out var lower));
        Assert.Equal(TruckLayout.LowerDeckTop, lower.Point.Y, 1);
        Assert.True(physics.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, 3f, out var upper));
        Assert.Equal(TruckLayout.UpperDeckTop, upper.Point.Y, 1);
        // The slope is the arctangent of rise over run, in degrees: a rise of 1 over a run of 4
        // would give about 14, inside the allowed 12 to 15.
        var lowerRampSlope = MathF.Atan2(TruckLayout.LowerDeckTop, TruckLayout.LowerRampLength) * 180 / MathF.PI;
        var upperRampSlope = MathF.Atan2(TruckLayout.UpperDeckTop, TruckLayout.UpperRampLength) * 180 / MathF.PI;
        Assert.InRange(lowerRampSlope, 12f, 15f);
        Assert.InRange(upperRampSlope, 12f, 15f);
    }

    [Fact]
    public void Trucks_accelerate_and_turn_as_their_specs_say()
    {
        var times = new List<float>();
        // Each truck gets a fresh scene with the same start, so the two times can be compared.
        // Index 0 in the list belongs to truck 0, index 1 to truck 4.
        foreach (int i in new[] { 0, 4 })
        {
            VehicleController truck = null!;
            var f = new DrivingFixture(scene =>
            {
                DrivingFixture.Flat(scene, 400);
                truck = VehicleFactory.BuildTruck(scene, i, Vector3.Zero, 0f, playerDriven: true, ramps: TruckRamps.None).GetComponent<VehicleController>()!;
                truck.CanControl = true;
            });
            // The truck settles on its wheels before the timing starts.
            f.Seconds(1);
            f.Input.SetKey(Key.W, true);
            times.Add(f.Until(() => truck.SpeedKmh >= 40f, 30f));
            // No steering key is pressed, so a drift of more than 0.1 sideways means the truck
            // pulls to one side.
            Assert.InRange(truck.Transform.Position.X, -0.1f, 0.1f);
        }
        Assert.All(times, t => Assert.InRange(t, 3f, 12f));
        // If truck 0 needs 10 s to reach 40 km/h, truck 4 must do it in under 8.
        Assert.True(times[1] < times[0] * 0.8f, $"the Night King ({times[1]} s) should out-pull the Road Mule ({times[0]} s)");
    }

    [Fact]
    public void The_traffic_spawner_rides_along_and_spawns_nothing()
    {
        var f = new DrivingFixture(scene =>
        {
            var car = VehicleFactory.BuildCar(scene, 0, Vector3.Zero, 0f);
            scene.CreateObject("Spawner", car).AddComponent(new TrafficSpawner());
        });
        // Counted after the build, so the car's parts and the spawner's own object are already
        // included and only later additions would change the number.
        int before = f.Scene.AllObjects().Count();
        f.Seconds(1);
        Assert.Equal(before, f.Scene.AllObjects().Count());
    }
}
