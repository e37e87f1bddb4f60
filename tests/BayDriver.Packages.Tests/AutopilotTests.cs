/*
 * Checks that the autopilot drives vehicles along an AutopilotRoute to a target pose and stops
 * them there. The flat-ground tests build a scene through DrivingFixture, whose autopilot argument
 * switches the feature on or off, and step it until the vehicle reports arrival or time runs out.
 * The last test loads the real proving ground scene on its own engine and follows its progress
 * through the log. A route belongs to one vehicle, and CanControl decides which vehicle is driven.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Packages.Vehicles;
using PG = BayDriver.Packages.ProvingGround.ProvingGround;

namespace BayDriver.Packages.Tests;

public class AutopilotTests
{
    /// <summary>
    /// The names select the cases of the switch below; "behind the start" has no case of its own
    /// and takes the default branch.
    /// </summary>
    public static TheoryData<string> FlatRoutes => new() { "straight", "round a corner", "reversing into the bay", "behind the start" };

    [Theory]
    [MemberData(nameof(FlatRoutes))]
    public void Parks_a_car_within_30_cm_of_a_bay_on_flat_ground_and_holds_it(string route)
    {
        VehicleController car = null!;
        AutopilotRoute r = null!;
        // The builder runs inside the fixture's constructor, so car and r are assigned by the time
        // it returns.
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, Vector3.Zero);
            switch (route)
            {
                case "straight":
                    r = AutopilotRoute.Create(scene, car.SceneObject, new Vector3(0, 0, 25), 0f);
                    break;
                case "round a corner":
                    r = AutopilotRoute.Create(scene, car.SceneObject, new Vector3(18, 0, 30), 90f);
                    r.Via(new Vector3(0, 0, 20)).Via(new Vector3(4, 0, 29));
                    r.ApproachLength = 8f;
                    break;
                case "reversing into the bay":
                    r = AutopilotRoute.Create(scene, car.SceneObject, new Vector3(-6, 0, 12), 0f);
                    // The via points lead past the bay, to z = 24 against the bay's z = 12, so the
                    // final leg can back into it with the car still facing yaw 0.
                    r.Via(new Vector3(0, 0, 14)).Via(new Vector3(-6, 0, 24));
                    r.FinalReverse = true;
                    break;
                default:
                    r = AutopilotRoute.Create(scene, car.SceneObject, new Vector3(0, 0, -15), 0f);
                    r.Via(new Vector3(0, 0, -5), reverse: true);
                    r.FinalReverse = true;
                    break;
            }
        }, autopilot: true);
        // Arrival alone is not enough: the car must also be held. Until returns -1 on a timeout,
        // so t > 0 means that both came true within 60 s.
        float t = f.Until(() => car.Autopilot.Arrived && car.IsHeld, 60f);
        Assert.True(t > 0, $"did not park: at {car.Transform.Position}, leg {car.Autopilot.Leg}");
        Assert.True(Vector3.Distance(car.Transform.Position, r.TargetPosition) < 0.3f, $"{Vector3.Distance(car.Transform.Position, r.TargetPosition)} m off");
        // Wraps the difference into -180 to 180 before taking its size, so headings on either side
        // of north count as close. For 359 against 0: 359 + 540 = 899, 899 % 360 = 179, 179 - 180
        // = -1, an error of 1 degree. Adding 540 keeps the sum positive, because % keeps the sign
        // of a negative difference.
        float yawError = MathF.Abs(((car.Transform.EulerAngles.Y - r.TargetYawDegrees) % 360 + 540) % 360 - 180);
        Assert.True(yawError < 6f, $"heading {yawError} degrees off");
        var pose = car.Transform.Position;
        f.Seconds(3);
        // Exact equality, with no tolerance: a parked car may not creep at all in three seconds.
        Assert.Equal(pose, car.Transform.Position);
    }

    [Fact]
    public void Follows_whichever_vehicle_holds_the_flag_and_leaves_the_others_alone()
    {
        VehicleController a = null!, b = null!;
        // Both cars have a route, so the control flag is the only thing that should keep b at its
        // start.
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            a = DrivingFixture.Car(scene, Vector3.Zero);
            b = DrivingFixture.Car(scene, new Vector3(8, 0, 0), control: false);
            AutopilotRoute.Create(scene, a.SceneObject, new Vector3(0, 0, 15), 0f);
            AutopilotRoute.Create(scene, b.SceneObject, new Vector3(8, 0, 15), 0f);
        }, autopilot: true);
        f.Until(() => a.Autopilot.Arrived, 30f);
        Assert.InRange(b.Transform.Position.Z, -0.02f, 0.02f);
        // The flag is handed over by hand: arriving does not pass control to the next vehicle in
        // this scene.
        a.CanControl = false;
        b.CanControl = true;
        Assert.True(f.Until(() => b.Autopilot.Arrived && b.IsHeld, 30f) > 0);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(8, 0, 15)) < 0.3f);
        // Checked only after b has driven, so it covers both a's arrival and its staying put once
        // it lost the flag.
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, 15)) < 0.3f);
    }

    [Fact]
    public void Switched_off_it_leaves_the_car_to_the_player()
    {
        VehicleController car = null!;
        // The route is there but the option is off and no key is pressed, so any movement beyond 2
        // cm would come from the autopilot.
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, Vector3.Zero);
            AutopilotRoute.Create(scene, car.SceneObject, new Vector3(0, 0, 25), 0f);
        }, autopilot: false);
        f.Seconds(3);
        Assert.InRange(car.Transform.Position.Z, -0.02f, 0.02f);
    }

    /// <summary>The proving ground with --autoplay: the car up the ramp onto the carrier's deck, then the truck into its bay.</summary>
    [Fact]
    public void In_the_proving_ground_the_car_parks_on_the_deck_and_the_truck_in_its_bay()
    {
        var engine = new GameEngine { RethrowComponentErrors = true };
        var log = new LogRecorder();
        engine.Log.AddSink(log);
        engine.Services.Set(new AutopilotOptions { Enabled = true });
        PG.Register(engine);
        engine.LoadImmediately(PG.SceneName);
        // Allows 90 simulated seconds at 50 steps a second, 4500 updates, and ends early once the
        // scene logs that it is done.
        for (int i = 0; i < 90 * 50 && !log.Contains("Proving Ground: done"); i++) engine.Update(1 / 50f);

        var scene = engine.ActiveScene!;
        var car = scene.Find("Car Sedan")!;
        var carRoute = scene.Find("Car Route")!.GetComponent<AutopilotRoute>()!;
        var truck = scene.Find("Truck Sun Runner")!;
        var truckRoute = scene.Find("Truck Route")!.GetComponent<AutopilotRoute>()!;
        Assert.True(log.Contains("Proving Ground: done"), string.Join("\n", log.Entries.Select(e => e.Text)));
        Assert.True(Vector3.Distance(car.Transform.Position, carRoute.TargetPosition) < 0.3f);
        // The distance check above allows 30 cm in any direction; this one holds the height to 4
        // cm, so the car has to stand on the deck itself.
        Assert.InRange(car.Transform.Position.Y, TruckLayout.LowerDeckTop - 0.04f, TruckLayout.LowerDeckTop + 0.04f);
        Assert.True(Vector3.Distance(truck.Transform.Position, truckRoute.TargetPosition) < 0.3f);
        Assert.Contains("Trigger 'Deck Bay': enter 'Car Sedan'", log.Entries.Select(e => e.Text));
        Assert.Contains("Trigger 'Truck Bay': enter 'Truck Sun Runner'", log.Entries.Select(e => e.Text));
    }
}
