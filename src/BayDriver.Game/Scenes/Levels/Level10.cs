using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 10", car-to-park in the car park: five cars backed off the carrier and on, straight
    /// into a row of bays behind it that face the carrier, across a lane where traffic passes.
    /// </summary>
    public static LevelRecord Level10 { get; } = new()
    {
        Name = "lvl 10",
        Title = "Back them in",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 170f,
        StarTime = 120f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(0, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(3, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(1, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
            new(4, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[1])),
            new(2, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[0])),
        ],
        Bays =
        [
            new(Spot.World(7, 0, -36, 0), CarBay),
            new(Spot.World(-7, 0, -36, 0), CarBay),
            new(Spot.World(3.5f, 0, -36, 0), CarBay),
            new(Spot.World(-3.5f, 0, -36, 0), CarBay),
            new(Spot.World(0, 0, -36, 0), CarBay),
        ],
        Ramps = CarrierRamps,
        Routes =
        [
            BackInRoute(-16f, Spot.World(7, 0, -36, 0)),
            BackInRoute(-16f, Spot.World(-7, 0, -36, 0)),
            BackInRoute(-22f, Spot.World(3.5f, 0, -36, 0)),
            BackInRoute(-22f, Spot.World(-3.5f, 0, -36, 0)),
            new([Waypoint.Truck(0, 0, -22f, reverse: true, speedLimit: 2.4f)], Spot.World(0, 0, -36, 0), Approach: 5f, FinalReverse: true, FinalSpeed: 1.8f),
        ],
        Camera = new(Distance: 8f, Height: 1.8f),
        FixedCamera = Spot.World(14, 6.5f, -50, 0),
        Place = new(PlaceKind.CarPark, new Vector2(-26, -56), new Vector2(26, 18)),
        Traffic = [new([new(-17, -27), new(17, -27), new(17, -46), new(-17, -46)], Cars: 2, Speed: 3.5f)],
        Scenery = Level10Scenery(),
    };

    private static PropEntry[] Level10Scenery()
    {
        var props = new List<PropEntry>();
        // Wheel stops behind the bays, and the row's ends taken.
        props.Add(new(PropKind.Barrier, Spot.World(0, 0, -38.4f, 0), new Vector3(20, 0.5f, 0.4f), Pieces.Concrete));
        Pieces.ParkingRow(props, new Vector2(-10.5f, -36), new Vector2(-3.5f, 0), 2, 0, colour: 3);
        Pieces.ParkingRow(props, new Vector2(10.5f, -36), new Vector2(3.5f, 0), 2, 0, colour: 6);
        // The lane behind the bays and round, where the traffic runs.
        Pieces.Dashes(props, new Vector2(-15, -27), new Vector2(15, -27), Pieces.Paint);
        Pieces.Dashes(props, new Vector2(-15, -46), new Vector2(15, -46), Pieces.Paint);
        Pieces.ParkingRow(props, new Vector2(-22, -8), new Vector2(0, -3.5f), 8, 90, i => i != 3, colour: 1);
        Pieces.ParkingRow(props, new Vector2(22, -8), new Vector2(0, -3.5f), 8, 270, i => i != 5, colour: 7);
        Pieces.Stripe(props, new Vector2(-3.5f, -12), new Vector2(-3.5f, 10), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(3.5f, -12), new Vector2(3.5f, 10), Pieces.Yellow);
        Pieces.Planters(props, new Vector2(-8, 4), new Vector2(0, 5), 3);
        Pieces.Planters(props, new Vector2(8, 4), new Vector2(0, 5), 3);
        Pieces.Bollards(props, new Vector2(-18, -52), new Vector2(4, 0), 10);
        return [.. props];
    }
}
