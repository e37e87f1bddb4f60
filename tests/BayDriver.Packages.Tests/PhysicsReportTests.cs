/*
 * Checks which physics contacts are reported to components: the trigger callbacks of a parking
 * bay, and wall hits passed on to the truck camera. BayRecorder logs each callback with its
 * physics step, so the bay test can check order and gaps as well as counts. CarFacingWall builds
 * the crash scene for both camera tests, which then drive the car with W and read the hits the
 * fake camera collected.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

public class PhysicsReportTests
{
    /// <summary>
    /// Storing the step with each report lets the test tell a skipped or doubled stay from a
    /// correct run, which a plain count could not.
    /// </summary>
    private sealed class BayRecorder : Behaviour
    {
        public List<(string Kind, long Step)> Reports { get; } = [];
        protected override void OnTriggerEnter(Collider other) => Reports.Add(("enter", Scene.Physics.StepCount));
        protected override void OnTriggerStay(Collider other) => Reports.Add(("stay", Scene.Physics.StepCount));
        protected override void OnTriggerExit(Collider other) => Reports.Add(("exit", Scene.Physics.StepCount));
    }

    [Fact]
    public void A_car_parked_in_a_bay_gets_enter_once_a_stay_every_step_asleep_or_not_and_one_exit_when_the_bay_goes()
    {
        VehicleController car = null!;
        BayRecorder bay = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, new Vector3(0, 0, -12));
            var b = scene.CreateObject("Bay");
            b.Transform.Position = new Vector3(0, 0.5f, 0);
            // The trigger spans -3 to 3 along Z; the car starts at -12 and drives toward +Z into
            // it.
            b.AddComponent(new BoxCollider { Size = new Vector3(3, 1, 6), IsTrigger = true });
            bay = b.AddComponent(new BayRecorder());
        });
        f.Input.SetKey(Key.W, true);
        // The gas is released at the first report and the brake at walking pace or less, because
        // holding S on would send the car into reverse and out of the bay.
        f.Until(() => bay.Reports.Count > 0, 10);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.S, true);
        f.Until(() => car.SpeedKmh < 0.5f, 5);
        f.Input.SetKey(Key.S, false);
        f.Seconds(3);
        // The car must really be asleep here, or the stay checks below would say nothing about
        // sleeping bodies.
        Assert.True(car.Body!.IsSleeping);

        var stays = bay.Reports.Where(r => r.Kind == "stay").Select(r => r.Step).ToList();
        Assert.Equal(["enter"], bay.Reports.Where(r => r.Kind == "enter").Select(r => r.Kind));
        Assert.Equal(bay.Reports[0].Step, stays[0]); // the entering step has its stay
        // The expected list counts up from the first stay: if that was step 120 and there are
        // three, they must be 120, 121 and 122.
        Assert.Equal(Enumerable.Range(0, stays.Count).Select(i => stays[0] + i), stays); // one every step, none missing
        Assert.Equal(f.Scene.Physics.StepCount, stays[^1]);

        // The bay vanishes while the car stands still inside it, so the exit has to come from the
        // deactivation. It must be the last report, with no stay after it.
        bay.SceneObject.SetActive(false);
        bay.Enabled = true;
        f.Seconds(1);
        Assert.Single(bay.Reports, r => r.Kind == "exit");
        Assert.Equal("exit", bay.Reports[^1].Kind);
    }

    /// <summary>
    /// The wall is 1 thick and centred at Z 10, so its near face is at 9.5. Starting at -20 gives
    /// the car room to gain speed; 5.5 puts it just short of the wall.
    /// </summary>
    private static (DrivingFixture f, VehicleController car, FakeTruckCamera cam) CarFacingWall(float startZ)
    {
        VehicleController car = null!;
        FakeTruckCamera cam = null!;
        var f = new DrivingFixture(scene =>
        {
            cam = scene.CreateObject("TruckCam").AddComponent(new FakeTruckCamera());
            DrivingFixture.Flat(scene);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 10);
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1) });
            car = DrivingFixture.Car(scene, new Vector3(0, 0, startZ));
        });
        // This link is what makes the car's hits count for the camera; one case of the theory
        // below clears it again.
        cam.PlayerCarTransform = car.Transform;
        return (f, car, cam);
    }

    [Fact]
    public void Hitting_a_wall_reports_its_normal_and_the_speed_to_the_truck_camera_that_follows_the_car()
    {
        var (f, car, cam) = CarFacingWall(-20f);
        f.Input.SetKey(Key.W, true);
        float speed = 0;
        f.Until(() =>
        {
            // Overwritten until the first hit arrives, so it keeps the last speed before the
            // impact; by the time the hit is seen, the crash has already changed the velocity.
            if (cam.Hits.Count == 0) speed = car.Body!.Velocity.Length();
            return cam.Hits.Count > 0;
        }, 10);
        var hit = Assert.Single(cam.Hits);
        Assert.Equal("Wall", hit.Other.Name);
        Assert.Same(car.Transform, hit.Collider.Transform);
        Assert.InRange(hit.RelativeVelocity.Length(), speed * 0.9f, speed * 1.1f);
        Assert.True(speed > 8f);
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            // The normal points from the wall back toward the car, along -Z, and contacts lie
            // within 0.2 of the wall's face at 9.5.
            Assert.True(Vector3.Dot(c.Normal, -Vector3.UnitZ) > 0.98f, $"normal {c.Normal}");
            Assert.InRange(c.Point.Z, 9.3f, 9.7f);
        }
    }

    public static TheoryData<string> NoReport => new() { "computer driven", "camera follows another", "too soft", "no camera" };

    [Theory]
    [MemberData(nameof(NoReport))]
    public void Some_hits_do_not_reach_the_truck_camera(string why)
    {
        var (f, car, cam) = CarFacingWall(why == "too soft" ? 5.5f : -20f);
        // "too soft" needs no case here: it differs in the start position above and the slow drive
        // below.
        switch (why)
        {
            case "computer driven": car.IsComputerDriven = true; break;
            case "camera follows another": cam.PlayerCarTransform = null; break;
            case "no camera": cam.SceneObject.Destroy(); break;
        }
        if (why == "too soft")
        {
            // Creep into the wall at well under the minimum strength.
            for (int i = 0; i < 400; i++)
            {
                // Gas is given only below 3 km/h. The 400 steps are 8 s, enough for more than 6 m
                // at that pace, while the wall is under 4 m from the car's origin.
                f.Input.SetKey(Key.W, car.SpeedKmh < 3f);
                f.Steps(1);
            }
            // Shows that the car did creep forward, so an empty hit list cannot come from a car
            // that never moved.
            Assert.True(car.Transform.Position.Z > 6.5f);
        }
        else
        {
            f.Input.SetKey(Key.W, true);
            f.Seconds(5);
        }
        Assert.Empty(cam.Hits);
    }
}
