using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Packages.Vehicles;
using Xunit.Abstractions;

namespace BayDriver.Packages.Tests;

/// <summary>
/// A car driven at walking pace, hands off the wheel, at a carrier's ramp a little off its line
/// or askew: the flares, kerbs and rails must take it up onto the deck. Each approach runs in a
/// world of its own, so the grid runs in parallel.
/// </summary>
public class RampApproachTests(ITestOutputHelper output)
{
    /// <summary>Where the car would cross the ramp's tip line if it ran on straight: offset across (m, +x) and heading (degrees, + toward +x).</summary>
    internal readonly record struct Approach(int Truck, TruckRamps Ramp, float Across, float Yaw, float SpeedKmh);

    /// <summary>
    /// Drives one approach: the car starts 5 m back along its line and holds the speed with taps
    /// of the gas as a player would, wheel straight. True when its origin stands on the deck,
    /// 2 m past the deck's rear edge, within the time that speed takes plus half again.
    /// </summary>
    internal static bool ReachesDeck(Approach a, out Vector3 end)
    {
        VehicleController car = null!;
        var foot = TruckLayout.RampFoot(a.Ramp);
        float rad = a.Yaw * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var start = new Vector3(a.Across, 0, foot.Z) - dir * 5f;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            var truck = VehicleFactory.BuildTruck(scene, a.Truck, Vector3.Zero, 0f, ramps: a.Ramp);
            truck.GetComponent<Rigidbody>()!.IsKinematic = true; // as a carrier stands in a level
            car = DrivingFixture.Car(scene, start, a.Yaw);
        });
        f.Seconds(0.5f);
        float deck = a.Ramp == TruckRamps.Upper ? TruckLayout.UpperDeckTop : TruckLayout.LowerDeckTop;
        float goalZ = TruckLayout.DeckRearZ + 2f;
        float distance = goalZ - start.Z;
        int steps = (int)((distance / (a.SpeedKmh / 3.6f) * 1.5f + 3f) / f.Engine.Clock.FixedStep);
        for (int i = 0; i < steps; i++)
        {
            f.Input.SetKey(Key.W, car.SpeedKmh < a.SpeedKmh);
            f.Steps(1);
            var p = car.Transform.Position;
            if (p.Z > goalZ && MathF.Abs(p.Y - deck) < 0.1f)
            {
                end = p;
                return true;
            }
        }
        end = car.Transform.Position;
        return false;
    }

    internal static IEnumerable<Approach> Grid(int truck, TruckRamps ramp, float speedKmh, int across, int yaws)
    {
        for (int i = 0; i < across; i++)
            for (int k = 0; k < yaws; k++)
                yield return new Approach(truck, ramp, -0.6f + 1.2f * i / (across - 1), -8f + 16f * k / (yaws - 1), speedKmh);
    }

    private (int Reached, int Total) Sweep(IEnumerable<Approach> grid)
    {
        var list = grid.ToList();
        var results = new bool[list.Count];
        var ends = new Vector3[list.Count];
        Parallel.For(0, list.Count, i => results[i] = ReachesDeck(list[i], out ends[i]));
        for (int i = 0; i < list.Count; i++)
            if (!results[i]) output.WriteLine($"stuck: {list[i]} at {ends[i]}");
        return (results.Count(r => r), list.Count);
    }

    /// <summary>The sweep counts what it should: a car aimed 2.5 m beside the ramp does not get onto the deck.</summary>
    [Fact]
    public void A_car_aimed_beside_the_ramp_does_not_reach_the_deck() =>
        Assert.False(ReachesDeck(new Approach(0, TruckRamps.Lower, 2.5f, 0f, 4f), out _));

    /// <summary>Every deck of every carrier, at walking pace and a little faster: at least 95 % of a 9 × 9 grid of approaches reach the deck.</summary>
    [Theory]
    [InlineData(TruckRamps.Lower, 4f)]
    [InlineData(TruckRamps.Upper, 4f)]
    [InlineData(TruckRamps.Lower, 7f)]
    [InlineData(TruckRamps.Upper, 7f)]
    public void Approaches_a_little_off_line_reach_the_deck(TruckRamps ramp, float speedKmh)
    {
        for (int truck = 0; truck < VehicleFactory.TruckCount; truck++)
        {
            var (reached, total) = Sweep(Grid(truck, ramp, speedKmh, 9, 9));
            output.WriteLine($"truck {truck}, {ramp} at {speedKmh} km/h: {reached} of {total}");
            Assert.True(reached >= total * 0.95f, $"truck {truck}, {ramp} at {speedKmh} km/h: {reached} of {total} reached the deck");
        }
    }
}
