using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 7", car-to-park in the car park: four cars backed off the carrier and on down the
    /// lane behind it, between two rows of planters that narrow it to little more than a car's
    /// width: the first to the barrier at its end, each next one up to the car before it.
    /// </summary>
    public static LevelRecord Level7 { get; } = new()
    {
        Name = "lvl 7",
        Title = "Between the planters",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 90f,
        StarTime = 62f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(3, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(1, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(2, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
            new(0, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[1])),
        ],
        Bays = [.. Level7LaneZ.Select(z => new BayEntry(Spot.World(0, 0, z), LaneBay))],
        Ramps = CarrierRamps,
        Routes = [.. Level7LaneZ.Select(LaneRoute)],
        Camera = new(Distance: 7f, Height: 2.9f),
        FixedCamera = Spot.World(-7, 6.5f, -46, 0),
        Place = new(PlaceKind.CarPark, new Vector2(-30, -50), new Vector2(26, 18)),
        Scenery = Level7Scenery(),
    };

    /// <summary>The lane's bays, far end first, a car's length apart from the barrier (its face at −39.25).</summary>
    private static float[] Level7LaneZ => [-37f, -32.8f, -28.6f, -24.4f];

    private static PropEntry[] Level7Scenery()
    {
        var props = new List<PropEntry>();
        Pieces.ParkingRow(props, new Vector2(-11.3f, -8), new Vector2(0, -3.5f), 10, 270, i => i is 0 or 1 or 4 or 5 or 8 or 9, colour: 2);
        props.Add(new(PropKind.Barrier, Spot.World(-13.8f, 0, -24, 90), new Vector3(38, 0.8f, 0.5f), Pieces.Concrete));
        // Planters down the middle of the lane between the bay row and the carrier's line.
        Pieces.Planters(props, new Vector2(-5.2f, -6), new Vector2(0, -7f), 2);
        Pieces.Planters(props, new Vector2(-5.2f, -42), new Vector2(0, -4f), 2);
        // The right side: a full row and a footway with lamps.
        Pieces.ParkingRow(props, new Vector2(12, -4), new Vector2(0, -3.5f), 11, 90, i => i != 6, colour: 4);
        props.Add(new(PropKind.Pavement, Spot.World(20, 0, -16), new Vector3(5, 0, 56), Pieces.AsphaltLight));
        Pieces.Stripe(props, new Vector2(-3.5f, -12), new Vector2(-3.5f, 10), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(3.5f, -12), new Vector2(3.5f, 10), Pieces.Yellow);
        Pieces.Dashes(props, new Vector2(6, -46), new Vector2(6, 14), Pieces.Paint);
        Pieces.Cones(props, new Vector2(4.5f, -22), new Vector2(0.6f, -2f), 4);
        // The lane behind the carrier between the planters, and the barrier at its end.
        Pieces.Planters(props, new Vector2(-2.5f, -24), new Vector2(0, -3.5f), 5);
        Pieces.Planters(props, new Vector2(2.5f, -24), new Vector2(0, -3.5f), 5);
        props.Add(new(PropKind.Barrier, Spot.World(0, 0, -39.5f), new Vector3(6.4f, 0.8f, 0.5f), Pieces.Concrete));
        props.Add(new(PropKind.Crate, Spot.World(-22, 0, 10), new Vector3(2, 1.4f, 2), Pieces.Concrete));
        return [.. props];
    }
}
