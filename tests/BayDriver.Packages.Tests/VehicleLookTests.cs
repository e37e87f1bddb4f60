/*
 * Scripts key presses against simulated vehicles and checks that lights and wheels show what the
 * controller is doing. Each test builds its scene in a DrivingFixture callback, which also passes
 * the vehicle's controller out through a captured local. The test then sets keys, advances the
 * simulation with Seconds, and reads the result. A key stays down until it is set to false, so the
 * order of SetKey and Seconds calls is the driver's whole script.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Rendering;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

/// <summary>What the drawn vehicle shows of its controller: brake and reverse lights, steered and spinning wheels.</summary>
public class VehicleLookTests
{
    public static TheoryData<string, bool, bool> LightCases => new()
    {
        // what the driver does, brake lights, reverse lights
        { "nothing", false, false },
        { "brakes while rolling forward", true, false },
        { "holds the brake at a standstill into reverse", false, true },
        { "reverses, then brakes with the gas", true, true },
        { "handbrake", true, false },
        { "brakes in a car nobody drives", false, false },
    };

    [Theory]
    [MemberData(nameof(LightCases))]
    public void Brake_and_reverse_lights_follow_the_pedals_and_the_gear(string driver, bool brake, bool reverse)
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            // The driver text selects both this control flag and the key script below, so it must
            // match the table row exactly; an unmatched text falls to the default case, which only
            // waits.
            car = DrivingFixture.Car(scene, Vector3.Zero, control: driver != "brakes in a car nobody drives");
        });
        var lights = car.GetComponent<VehicleLights>()!;
        var input = f.Input;
        switch (driver)
        {
            case "brakes while rolling forward":
                input.SetKey(Key.W, true);
                f.Seconds(2);
                // The gas is released first so that the brake alone acts, and 0.2 seconds is short
                // enough that the car is still rolling forward; holding S from a standstill ends
                // in reverse, as the next case shows.
                input.SetKey(Key.W, false);
                input.SetKey(Key.S, true);
                f.Seconds(0.2f);
                break;
            case "holds the brake at a standstill into reverse":
                input.SetKey(Key.S, true);
                f.Seconds(1.5f);
                break;
            case "reverses, then brakes with the gas":
                input.SetKey(Key.S, true);
                f.Seconds(2.5f);
                input.SetKey(Key.S, false);
                input.SetKey(Key.W, true);
                // Kept short so the car is still moving backwards, which is why both pairs of
                // lights are expected.
                f.Seconds(0.1f);
                break;
            case "handbrake":
                input.SetKey(Key.Space, true);
                f.Seconds(0.5f);
                break;
            case "brakes in a car nobody drives":
                // Same key and duration as the standstill case, so only the missing control
                // explains why both lights stay dark.
                input.SetKey(Key.S, true);
                f.Seconds(1.5f);
                break;
            default:
                f.Seconds(1);
                break;
        }
        Assert.Equal((brake, reverse), (lights.Braking, lights.Reversing));
        // Assert.All passes on an empty list, so the colour check on the brake lights needs this
        // first.
        Assert.NotEmpty(lights.Brake);
        Assert.All(lights.Brake, s => Assert.Equal(brake ? lights.BrakeOn : lights.BrakeOff, s.Color));
        Assert.All(lights.Reverse, s => Assert.Equal(reverse ? lights.ReverseOn : lights.ReverseOff, s.Color));
    }

    [Fact]
    public void The_carrier_has_brake_and_reverse_lights_too()
    {
        VehicleController truck = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            truck = VehicleFactory.BuildTruck(scene, 0, Vector3.Zero, 0f, playerDriven: true).GetComponent<VehicleController>()!;
            truck.CanControl = true;
        });
        f.Input.SetKey(Key.S, true);
        f.Seconds(2f);
        var lights = truck.GetComponent<VehicleLights>()!;
        Assert.True(truck.IsReversing);
        Assert.True(lights.Reversing);
        Assert.Equal(2, lights.Reverse.Count);
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    public void Front_wheels_turn_visibly_with_the_steering_and_every_wheel_spins_as_the_car_rolls(Key key, int side)
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, Vector3.Zero);
        });
        f.Input.SetKey(Key.W, true);
        f.Input.SetKey(key, true);
        f.Seconds(1f);
        Assert.True(MathF.Abs(car.SteerAngle) > 10f, $"steering {car.SteerAngle}°");
        foreach (var w in car.Wheels)
        {
            var visual = w.Visual!;
            Assert.NotNull(visual.GetComponent<Shape>()?.Mesh);
            // The axle, seen from above, against the car's (the spin turns round it, so it shows the steer alone).
            var axle = Vector3.Transform(Vector3.UnitX, visual.Transform.LocalRotation);
            // Turning the X axis by an angle about Y gives (cos, 0, -sin), hence the negated Z:
            // 30° gives about (0.87, 0, -0.5), which comes back as 30.
            float yaw = MathF.Atan2(-axle.Z, axle.X) * 180f / MathF.PI;
            if (w.Steers)
            {
                Assert.Equal(w.SteerAngle, yaw, 0.5f);
                // D expects a positive yaw and A a negative one; a yaw of exactly zero has sign 0
                // and fails both.
                Assert.Equal(side, MathF.Sign(yaw));
                Assert.True(MathF.Abs(yaw) > 8f, $"{w.Name} turned {yaw}°");
            }
            else Assert.Equal(0f, yaw, 0.5f);
        }
        // ToArray takes the angles now; a lazy Select would be read after the next run and compare
        // each angle with itself.
        var spins = car.Wheels.Select(w => w.SpinAngle).ToArray();
        f.Seconds(0.2f);
        Assert.All(car.Wheels.Zip(spins), p => Assert.NotEqual(p.Second, p.First.SpinAngle));
    }
}
