/*
 * Loads real levels and reads the minimap's items and active bay after a few frames. One test lets
 * the autopilot park the first car to see the mark move to the next bay and then pauses to see the
 * map empty; the other turns a truck to several headings and checks ToMap's axes. AssertMarked
 * ties the mark to a bay's world position through ToMap.
 */
using System.Numerics;
using BayDriver.Game.Aids;
using BayDriver.Game.Core;
using BayDriver.Game.Tests.Levels;

namespace BayDriver.Game.Tests.Aids;

/// <summary>The minimap round the driven vehicle: heading up, the bay to fill marked, moving on as bays fill.</summary>
[Collection("Statics")]
public sealed class MinimapTests
{
    [Fact]
    public void The_active_bay_is_marked_where_it_lies_and_the_mark_moves_on_when_it_fills()
    {
        using var h = new LevelHarness(autopilot: true, prefs: p => p.SetInt("Level", 1));
        h.Load("lvl 1");
        h.Run(0.2f);
        var map = h.The<Minimap>();
        var controller = (CarLevelController)h.Controller;
        var bays = controller.parkingPoints;

        AssertMarked(map, bays[0].Transform.Position);
        // The bay to fill is not listed among the plain bays, hence one fewer than the parking
        // points.
        Assert.Equal(bays.Length - 1, map.Items.Count(i => i.Kind == MinimapKind.Bay));
        var driven = Assert.Single(map.Items, i => i.Kind == MinimapKind.Driven);
        // The driven vehicle is the map's fixed centre and always points up, so its angle stays 0.
        Assert.Equal((Vector2.Zero, 0f), (driven.Centre, driven.Angle));

        h.RunUntil(() => controller.carNumParked == 1, 60f, "the first car parked");
        h.Run(0.1f);
        AssertMarked(map, bays[1].Transform.Position);

        controller.Pause_Fun();
        h.Frame();
        Assert.Empty(map.Items);
    }

    /// <summary>Whatever way the vehicle faces, a point ahead of it is up the map and one to its right is to the right.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_map_turns_with_the_vehicle(float yaw)
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("Level", 3));
        h.Load("lvl 3");
        h.Frame();
        var truck = h.Controller.selectedcar!;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // A place away from the origin makes the test fail if the map left out the vehicle's
        // position.
        truck.Transform.SetPositionAndRotation(new Vector3(10f, 0.05f, -5f), rotation);
        h.Run(0.1f);
        var map = h.The<Minimap>();
        // Read after the run, since the truck may have settled from where it was put.
        var at = truck.Transform.Position;
        var ahead = map.ToMap(at + truck.Transform.Forward * 15f);
        var right = map.ToMap(at + truck.Transform.Right * 6f);
        Assert.Equal(0f, ahead.X, 0.01f);
        // Map units are fractions of the radius, so 15 m ahead reads as 15 / radius.
        Assert.Equal(15f / map.radius, ahead.Y, 0.01f);
        Assert.Equal(6f / map.radius, right.X, 0.01f);
        Assert.Equal(0f, right.Y, 0.01f);
        var bay = map.ActiveBay!.Value;
        var bayAt = map.ToMap(h.The<TruckPark>().Transform.Position);
        Assert.Equal(bayAt.X, bay.Centre.X, 0.001f);
        Assert.Equal(bayAt.Y, bay.Centre.Y, 0.001f);
    }

    /// <summary>
    /// Expects the mark where ToMap puts the bay now, so it must run before the vehicle moves on.
    /// </summary>
    private static void AssertMarked(Minimap map, Vector3 bay)
    {
        var mark = map.ActiveBay;
        Assert.NotNull(mark);
        Assert.Equal(map.ToMap(bay).X, mark.Value.Centre.X, 0.001f);
        Assert.Equal(map.ToMap(bay).Y, mark.Value.Centre.Y, 0.001f);
    }
}
