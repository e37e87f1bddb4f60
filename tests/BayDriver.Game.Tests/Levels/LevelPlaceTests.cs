using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scenes.Levels;
using BayDriver.Packages.Traffic;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Levels;

/// <summary>The places the levels are played in: closed yards, and traffic that keeps to its road.</summary>
[Collection("Statics")]
public class LevelPlaceTests
{
    public static TheoryData<int> AllLevels => [.. Enumerable.Range(1, LevelCatalog.LevelCount)];

    /// <summary>
    /// The vehicle the player drives first, set on the ground where its route starts, driven
    /// straight on at full throttle for a minute each way round: the yard's edge holds it, and it
    /// never reaches the edge of the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_vehicle_driven_flat_out_cannot_leave_the_yard(int level)
    {
        var record = LevelCatalog.RecordFor(level)!;
        var place = record.Place;
        float longest = 0f;
        foreach (float heading in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
        {
            using var h = new LevelHarness();
            h.Load(record.Name);
            h.Frame();
            var vehicle = h.Scene.FindObjectsOfType<VehicleController>().First(v => v.CanControl && v.IsLive && !v.IsComputerDriven);
            // Cars on the carrier start on the ground off its tail; the rest where they stand.
            var at = vehicle.Transform.Position;
            var start = at.Y > 0.5f ? at with { Y = 0.05f, Z = at.Z - 24f } : at;
            vehicle.Transform.SetPositionAndRotation(start, Rotations.FromEuler(0, heading, 0));
            h.Engine.Input.SetKey(Key.W, true);
            float farthest = 0f;
            for (int frame = 0; frame < 60f / LevelHarness.Dt; frame++)
            {
                h.Frame();
                var p = vehicle.Transform.Position;
                Assert.True(place.Contains(p, -0.5f) && p.Y > -1f, $"{record.Name}, heading {heading}: the vehicle got out to {p} after {frame * LevelHarness.Dt:0.0} s");
                farthest = MathF.Max(farthest, Vector3.Distance(p, start));
            }
            longest = MathF.Max(longest, farthest);
        }
        // Some ways are blocked at once by what stands beside the vehicle; one at least is open.
        Assert.True(longest > 20f, $"{record.Name}: the vehicle drove at most {longest} m");
    }

    public static TheoryData<int> TrafficLevels => [.. Enumerable.Range(1, LevelCatalog.LevelCount).Where(n => LevelCatalog.RecordFor(n)!.Traffic.Length > 0)];

    /// <summary>Left to run, the traffic goes round and round, and never stands in a bay or on the carrier's ramps.</summary>
    [Theory]
    [MemberData(nameof(TrafficLevels))]
    public void Traffic_drives_its_loops_and_never_ends_in_a_bay_or_on_a_ramp(int level)
    {
        var record = LevelCatalog.RecordFor(level)!;
        using var h = new LevelHarness();
        h.Load(record.Name);
        h.Frame();
        var spawner = h.The<TrafficSpawner>();
        Assert.Equal(record.Traffic.Sum(t => t.Cars), spawner.Cars.Count);
        var bays = ((SceneObject[])[.. h.Scene.FindObjectsOfType<ParkingBay>(includeInactive: true).Select(b => b.SceneObject)]);
        var ramps = h.Scene.AllObjects().Where(o => o.Name is "Lower Ramp" or "Upper Ramp" && o.ActiveInHierarchy).ToList();
        var travelled = new float[spawner.Cars.Count];
        var last = spawner.Cars.Select(c => c.Transform.Position).ToArray();
        for (int frame = 0; frame < 90f / LevelHarness.Dt; frame++)
        {
            h.Frame();
            for (int i = 0; i < spawner.Cars.Count; i++)
            {
                var p = spawner.Cars[i].Transform.Position;
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                foreach (var bay in bays)
                {
                    var local = bay.Transform.InverseTransformPoint(p);
                    Assert.False(MathF.Abs(local.X) < 2f && MathF.Abs(local.Z) < 3.5f, $"{spawner.Cars[i].Name} in {bay.Name} at {p}");
                }
                foreach (var ramp in ramps)
                {
                    var local = ramp.Transform.InverseTransformPoint(p);
                    Assert.False(MathF.Abs(local.X) < 2.2f && MathF.Abs(local.Z) < 7f, $"{spawner.Cars[i].Name} on {ramp.Name} at {p}");
                }
            }
        }
        // Nobody is in their way: every car keeps going at about the loop's speed.
        for (int i = 0; i < travelled.Length; i++) Assert.True(travelled[i] > 90f * 2.5f, $"{spawner.Cars[i].Name} drove only {travelled[i]} m");
    }

    [Fact]
    public void A_traffic_car_stops_short_of_a_vehicle_in_its_way_and_drives_on_when_it_has_gone()
    {
        using var h = new LevelHarness();
        h.Load("lvl 10");
        h.Frame();
        var traffic = h.The<TrafficSpawner>().Cars[0];
        var (position, forward) = traffic.Pose(traffic.Distance + 9f);
        var car = h.Scene.FindObjectsOfType<VehicleController>().First(v => v.CanControl && v.IsLive).SceneObject;
        car.Transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), Rotations.LookRotation(new Vector3(forward.Z, 0, -forward.X), Vector3.UnitY));
        h.Run(6f);
        Assert.True(traffic.Speed < 0.05f, $"still at {traffic.Speed} m/s");
        float gap = Vector3.Distance(traffic.Transform.Position, car.Transform.Position);
        Assert.InRange(gap, 3.2f, 9.5f);
        car.Transform.Position = new Vector3(0, 0.05f, 10f);
        h.Run(4f);
        Assert.True(traffic.Speed > 3f, $"only at {traffic.Speed} m/s");
    }

    /// <summary>
    /// A car standing at the kerb nose to the lane is let out: the traffic stops with its own nose
    /// clear of the car's way across, and once its patience is spent drives on, so a car left
    /// standing holds nobody up for good.
    /// </summary>
    [Fact]
    public void A_traffic_car_gives_way_to_a_car_waiting_to_cross_and_drives_on_if_it_never_does()
    {
        using var h = new LevelHarness();
        h.Load("lvl 15");
        h.Frame();
        var traffic = h.The<TrafficSpawner>().Cars[0];
        var (position, forward) = traffic.Pose(traffic.Distance + 11f);
        var right = new Vector3(forward.Z, 0, -forward.X);
        var car = h.Scene.FindObjectsOfType<VehicleController>().First(v => v.CanControl && v.IsLive).SceneObject;
        car.Transform.SetPositionAndRotation(position + (right * 5f) + new Vector3(0, 0.05f, 0), Rotations.LookRotation(-right, Vector3.UnitY));
        h.Run(3f);
        Assert.True(traffic.Speed < 0.05f, $"still at {traffic.Speed} m/s");
        float along = Vector3.Dot(car.Transform.Position - traffic.Transform.Position, forward);
        Assert.InRange(along, 3.4f, 9f);
        h.Run(9f);
        Assert.True(Vector3.Dot(traffic.Transform.Position - car.Transform.Position, forward) > 3f, "the traffic car never drove on past");
    }
}
