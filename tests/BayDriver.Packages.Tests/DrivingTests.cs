using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

public class DrivingTests
{
    private static (DrivingFixture f, VehicleController car) CarOnFlat(float yaw = 0f)
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene, 400);
            car = DrivingFixture.Car(scene, Vector3.Zero, yaw);
        });
        f.Seconds(1);
        return (f, car);
    }

    [Fact]
    public void Accelerates_straight_to_city_speed_in_a_few_seconds()
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.W, true);
        float to50 = f.Until(() => car.SpeedKmh >= 50f, 10f);
        Assert.InRange(to50, 2.5f, 6.5f);
        f.Seconds(3);
        var p = car.Transform.Position;
        Assert.InRange(p.X, -0.05f, 0.05f);
        Assert.InRange(p.Y, -0.05f, 0.05f);
        Assert.True(car.SpeedKmh < car.Tuning.TopSpeed * 3.6f);
    }

    [Fact]
    public void Brakes_from_50_kmh_to_a_stop_in_a_short_distance_and_then_holds()
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.W, true);
        f.Until(() => car.SpeedKmh >= 50f, 10f);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.S, true);
        float z0 = car.Transform.Position.Z;
        float t = f.Until(() => car.SpeedKmh < 0.5f, 6f);
        f.Input.SetKey(Key.S, false);
        Assert.InRange(t, 1f, 2.5f);
        Assert.InRange(car.Transform.Position.Z - z0, 8f, 16f); // about 0.8 to 1 g
        f.Seconds(2);
        Assert.True(car.IsHeld);
        Assert.True(car.Body!.IsSleeping);
    }

    /// <summary>
    /// Let off the gas, the engine brake slows the car at under 1 m/s² and the standstill brake
    /// stops it, so a player who lifts a few metres before a bay rolls into it and stays there.
    /// </summary>
    [Fact]
    public void Let_off_the_gas_the_car_rolls_on_gently_and_stops_by_itself()
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.W, true);
        f.Until(() => car.SpeedKmh >= 20f, 6f);
        f.Input.SetKey(Key.W, false);
        float z0 = car.Transform.Position.Z;
        float t = f.Until(() => car.SpeedKmh < 0.1f, 12f);
        Assert.InRange(t, 4.5f, 8f);
        Assert.InRange(car.Transform.Position.Z - z0, 14f, 24f);
        f.Seconds(1);
        Assert.True(car.IsHeld);
    }

    /// <summary>
    /// The steered wheels follow their own circles (the inner one turned in further), so a car
    /// coasting round a tight corner loses hardly more speed than one rolling straight; with both
    /// at one angle the front tyres scrubbed and the car stalled half way round.
    /// </summary>
    [Fact]
    public void Coasting_round_a_tight_corner_the_front_wheels_do_not_scrub_the_car_to_a_stop()
    {
        float SecondsFrom12To5Kmh(bool turning)
        {
            var (f, car) = CarOnFlat();
            f.Input.SetKey(Key.W, true);
            f.Input.SetKey(Key.D, turning);
            f.Until(() => car.SpeedKmh >= 12f, 5f);
            f.Input.SetKey(Key.W, false);
            float t = f.Until(() => car.SpeedKmh < 5f, 6f);
            if (turning)
            {
                var (outer, inner) = (car.Wheels.Single(w => w.Name == "Wheel FL"), car.Wheels.Single(w => w.Name == "Wheel FR"));
                Assert.InRange(inner.SteerAngle - outer.SteerAngle, 5f, 20f);
                Assert.InRange(car.SteerAngle, outer.SteerAngle, inner.SteerAngle);
            }
            return t;
        }
        float straight = SecondsFrom12To5Kmh(false), round = SecondsFrom12To5Kmh(true);
        Assert.InRange(round, straight * 0.85f, straight * 1.05f);
    }

    /// <summary>Braked to a stop with the pedal still down, the car stays put a moment before the pedal drives it backward.</summary>
    [Fact]
    public void Braked_to_a_stop_the_car_does_not_lurch_straight_into_reverse()
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.W, true);
        f.Until(() => car.SpeedKmh >= 15f, 5f);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.S, true);
        f.Until(() => car.SpeedKmh < 0.5f, 3f);
        float z = car.Transform.Position.Z;
        f.Seconds(0.2f);
        Assert.False(car.IsReversing);
        Assert.InRange(car.Transform.Position.Z - z, -0.02f, 0.1f);
        f.Seconds(1f);
        Assert.True(car.IsReversing);
        Assert.True(car.Transform.Position.Z < z - 0.3f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_gas_drives_forward_again()
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.S, true);
        f.Seconds(4);
        Assert.True(car.IsReversing);
        Assert.InRange(car.SpeedKmh, -car.Tuning.ReverseTopSpeed * 3.6f - 0.5f, -10f);
        Assert.True(car.Transform.Position.Z < -5f);
        f.Input.SetKey(Key.S, false);
        f.Input.SetKey(Key.W, true); // brakes first, then drives forward
        f.Until(() => car.SpeedKmh > 1f, 5f);
        Assert.False(car.IsReversing);
    }

    [Fact]
    public void Steering_eases_in_narrows_with_speed_and_turns_the_car_on_a_tight_circle()
    {
        var (f, car) = CarOnFlat();
        var tuning = car.Tuning;
        Assert.True(tuning.SteerLimitAt(25f) < tuning.SteerLimitAt(0f) / 3f);
        f.Input.SetKey(Key.D, true);
        f.Steps(1);
        Assert.InRange(car.SteerAngle, 0.5f, tuning.MaxSteerAngle * 0.2f); // eases in
        f.Seconds(0.5f);
        Assert.Equal(tuning.MaxSteerAngle, car.SteerAngle, 1);

        // Creep round at full lock: the circle is close to the geometric one (about 8 m across).
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 900; i++)
        {
            f.Input.SetKey(Key.W, car.SpeedKmh < 10f);
            f.Steps(1);
            if (i > 300)
            {
                minX = MathF.Min(minX, car.Transform.Position.X);
                maxX = MathF.Max(maxX, car.Transform.Position.X);
            }
        }
        Assert.InRange(maxX - minX, 7.5f, 10f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
        // Positive steering turns toward +x.
        Assert.True(maxX > 3f);
    }

    [Fact]
    public void A_fast_turn_stays_on_its_wheels()
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.W, true);
        f.Until(() => car.SpeedKmh >= 70f, 15f);
        f.Input.SetKey(Key.D, true);
        float minUp = 1f;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, Vector3.UnitY));
        }
        Assert.True(minUp > 0.95f, $"tilted to {MathF.Acos(minUp) * 180 / MathF.PI:0.0} degrees");
        Assert.All(car.Wheels, w => Assert.True(w.Grounded));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parked_vehicle_sleeps_without_any_jitter(bool truck)
    {
        VehicleController v = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            var o = truck ? VehicleFactory.BuildTruck(scene, 1, new Vector3(3, 0.05f, 2), 30f) : VehicleFactory.BuildCar(scene, 2, new Vector3(3, 0.05f, 2), 30f);
            v = o.GetComponent<VehicleController>()!;
        });
        f.Seconds(2);
        Assert.True(v.IsHeld);
        Assert.True(v.Body!.IsSleeping);
        var pose = (v.Transform.Position, v.Transform.Rotation);
        f.Seconds(5);
        Assert.Equal(pose, (v.Transform.Position, v.Transform.Rotation));
        // The origin rests on the ground, level.
        Assert.InRange(pose.Position.Y, -0.03f, 0.03f);
        Assert.True(Vector3.Dot(v.Transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.Equal(30f, v.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(TruckRamps.Lower)]
    [InlineData(TruckRamps.Upper)]
    public void A_car_driven_up_a_ramp_onto_a_deck_stays_on_it_and_stops(TruckRamps ramp)
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            VehicleFactory.BuildTruck(scene, 0, Vector3.Zero, 0f, ramps: ramp);
            car = DrivingFixture.Car(scene, new Vector3(0, 0, TruckLayout.RampFoot(ramp).Z - 8f));
        });
        f.Seconds(1);
        float deck = ramp == TruckRamps.Upper ? TruckLayout.UpperDeckTop : TruckLayout.LowerDeckTop;
        f.Input.SetKey(Key.W, true);
        Assert.True(f.Until(() => car.Transform.Position.Z > TruckLayout.DeckRearZ + 4f, 20f) > 0, "never reached the deck");
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.S, true);
        f.Until(() => car.SpeedKmh < 0.5f, 5f);
        f.Input.SetKey(Key.S, false);
        f.Seconds(3);
        var p = car.Transform.Position;
        Assert.InRange(p.Y, deck - 0.04f, deck + 0.04f);
        Assert.InRange(p.Z, TruckLayout.DeckRearZ + 2.1f, TruckLayout.DeckFrontZ - 2.1f);
        Assert.InRange(p.X, -0.3f, 0.3f);
        Assert.True(car.IsHeld);
    }

    /// <summary>
    /// The flares before the ramp's tip turn in a car that comes at it off the line or askew,
    /// the curbs and the deck's rails keep it on: it reaches the deck instead of dropping a wheel
    /// over an edge (before, 0.4 m or 2° was enough to hang a car on the ramp's side).
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(-0.6f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(0f, -3f)]
    [InlineData(0.4f, -3f)]
    public void A_car_that_comes_at_the_ramp_off_its_line_is_guided_up_onto_the_deck(float across, float yaw)
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            var truck = VehicleFactory.BuildTruck(scene, 0, Vector3.Zero, 0f, ramps: TruckRamps.Lower);
            truck.GetComponent<BayDriver.Engine.Physics.Rigidbody>()!.IsKinematic = true; // as a carrier stands in a level
            car = DrivingFixture.Car(scene, new Vector3(across, 0, TruckLayout.RampFoot(TruckRamps.Lower).Z - 9f), yaw);
        });
        f.Seconds(1);
        f.Input.SetKey(Key.W, true);
        Assert.True(f.Until(() => car.Transform.Position.Z > TruckLayout.DeckRearZ + 4f, 20f) > 0, $"stuck at {car.Transform.Position}");
        f.Input.SetKey(Key.W, false);
        f.Seconds(4);
        var p = car.Transform.Position;
        // Level on the deck, between the rails (a car's body has 0.3 m either side), no more than
        // a few degrees askew.
        Assert.InRange(p.Y, TruckLayout.LowerDeckTop - 0.04f, TruckLayout.LowerDeckTop + 0.04f);
        Assert.InRange(p.X, -0.31f, 0.31f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.9986f, $"heading {car.Transform.EulerAngles.Y}");
        Assert.True(car.IsHeld);
    }

    /// <summary>
    /// Gas held all the way, a car stops at the headboard on either deck. The board stood only
    /// 0.3 m above the upper deck, under a car's sills: a car driven on up there went over it
    /// and off the front of the carrier.
    /// </summary>
    [Theory]
    [InlineData(TruckRamps.Lower)]
    [InlineData(TruckRamps.Upper)]
    public void A_car_driven_on_along_a_deck_stops_at_the_headboard(TruckRamps ramp)
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            var truck = VehicleFactory.BuildTruck(scene, 0, Vector3.Zero, 0f, ramps: ramp);
            truck.GetComponent<BayDriver.Engine.Physics.Rigidbody>()!.IsKinematic = true;
            car = DrivingFixture.Car(scene, new Vector3(0, 0, TruckLayout.RampFoot(ramp).Z - 8f));
        });
        f.Seconds(1);
        f.Input.SetKey(Key.W, true);
        f.Seconds(9);
        f.Input.SetKey(Key.W, false);
        f.Seconds(3);
        float deck = ramp == TruckRamps.Upper ? TruckLayout.UpperDeckTop : TruckLayout.LowerDeckTop;
        var p = car.Transform.Position;
        Assert.InRange(p.Y, deck - 0.05f, deck + 0.05f);
        Assert.InRange(p.Z, TruckLayout.DeckFrontZ - 2.6f, TruckLayout.DeckFrontZ - 2.0f);
    }
}

public class PedalTests
{
    private static (DrivingFixture f, VehicleController car) CarOnFlat()
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene, 400);
            car = DrivingFixture.Car(scene, Vector3.Zero);
        });
        f.Seconds(1);
        return (f, car);
    }

    /// <summary>A key presses its pedal in while held: a short tap creeps the car on a few centimetres, a hold drives away.</summary>
    [Theory]
    [InlineData(0.1f, 0.0f, 0.15f)]
    [InlineData(0.3f, 0.05f, 0.6f)]
    [InlineData(1.5f, 6f, 20f)]
    public void A_tap_of_the_gas_creeps_and_a_hold_accelerates(float held, float minMetres, float maxMetres)
    {
        var (f, car) = CarOnFlat();
        f.Input.SetKey(Key.W, true);
        f.Seconds(held);
        f.Input.SetKey(Key.W, false);
        f.Seconds(3);
        Assert.InRange(car.Transform.Position.Z, minMetres, maxMetres);
    }

    /// <summary>The pad's triggers are analogue and go in at once: a quarter of the gas trigger pulls a quarter of the drive from the first step.</summary>
    [Fact]
    public void A_gamepad_trigger_presses_the_pedal_as_far_as_it_is_pulled()
    {
        var (f, car) = CarOnFlat();
        f.Input.GamepadGas = 0.25f;
        f.Steps(2);
        Assert.Equal(0.25f, car.LastCommand.Drive, 3);
        f.Input.GamepadGas = 0f;
        f.Input.GamepadBrake = 0.5f;
        f.Steps(1);
        Assert.Equal(0.5f, car.LastCommand.Brake, 3);
    }

    /// <summary>
    /// A car stopped facing down the carrier's upper ramp (a quarter of its weight pulls it down)
    /// backs up onto the deck from a standstill on the brake key, without first rolling away down.
    /// </summary>
    [Fact]
    public void Reverse_climbs_the_upper_ramp_from_a_standstill()
    {
        VehicleController car = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            var truck = VehicleFactory.BuildTruck(scene, 0, Vector3.Zero, 0f, ramps: TruckRamps.Upper);
            truck.GetComponent<BayDriver.Engine.Physics.Rigidbody>()!.IsKinematic = true;
            float z = TruckLayout.DeckRearZ - TruckLayout.UpperRampLength / 2;
            float y = TruckLayout.UpperDeckTop / 2;
            car = DrivingFixture.Car(scene, new Vector3(0, y + 0.1f, z), 180f);
        });
        f.Seconds(2);
        Assert.True(car.IsHeld, "stands still on the slope");
        float z0 = car.Transform.Position.Z;
        f.Input.SetKey(Key.S, true);
        float lowest = z0;
        for (int i = 0; i < 300 && car.Transform.Position.Z < TruckLayout.DeckRearZ + 2.5f; i++)
        {
            f.Steps(1);
            lowest = MathF.Min(lowest, car.Transform.Position.Z);
        }
        Assert.True(car.Transform.Position.Z > TruckLayout.DeckRearZ + 2.5f, $"stuck at {car.Transform.Position}");
        Assert.True(z0 - lowest < 0.3f, $"rolled back {z0 - lowest:0.00} m first");
    }
}
