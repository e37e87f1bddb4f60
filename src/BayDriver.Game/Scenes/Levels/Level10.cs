using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 10", car-to-park in the car park: five cars backed off the carrier and on, straight
    /// into a line of narrow bays behind it between parked cars, the first to the wheel stop at
    /// its end, each next one up to the car before it; traffic runs round the lane beyond.
    /// </summary>
    public static LevelRecord Level10 { get; } = new()
    {
        Name = "lvl 10",
        Title = "Back them in",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 120f,
        StarTime = 82f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(0, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(3, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(1, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
            new(4, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[1])),
            new(2, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[0])),
        ],
        Bays = [.. Level10LaneZ.Select(z => new BayEntry(Spot.World(0, 0, z), TightLaneBay))],
        Ramps = CarrierRamps,
        Routes = [.. Level10LaneZ.Select(LaneRoute)],
        Camera = new(Distance: 7f, Height: 2.9f),
        FixedCamera = Spot.World(8, 6.5f, -58, 0),
        Place = new(PlaceKind.CarPark, new Vector2(-26, -56), new Vector2(26, 18)),
        Traffic = [new([new(-17, -47), new(17, -47), new(17, -54), new(-17, -54)], Cars: 2, Speed: 3.5f)],
        Scenery = Level10Scenery(),
    };

    /// <summary>The line's bays, far end first, a car's length apart from the wheel stop (its face at −43.45).</summary>
    private static float[] Level10LaneZ => [-41.2f, -37f, -32.8f, -28.6f, -24.4f];

    /// <summary>A lane bay a little narrower than level 1's.</summary>
    private static Vector2 TightLaneBay => new(2.7f, 4.3f);

    private static PropEntry[] Level10Scenery()
    {
        var props = new List<PropEntry>();
        // The wheel stop at the line's end, and parked cars close along both sides of it.
        props.Add(new(PropKind.Barrier, Spot.World(0, 0, -43.7f, 0), new Vector3(5, 0.8f, 0.5f), Pieces.Concrete));
        Pieces.ParkingRow(props, new Vector2(-3.4f, -25), new Vector2(0, -5.6f), 3, 0, colour: 3);
        Pieces.ParkingRow(props, new Vector2(3.4f, -27), new Vector2(0, -5.6f), 3, 180, colour: 6);
        // The lane round beyond the line, where the traffic runs.
        Pieces.Dashes(props, new Vector2(-15, -47), new Vector2(15, -47), Pieces.Paint);
        Pieces.Dashes(props, new Vector2(-15, -54), new Vector2(15, -54), Pieces.Paint);
        Pieces.ParkingRow(props, new Vector2(-22, -8), new Vector2(0, -3.5f), 8, 90, i => i != 3, colour: 1);
        Pieces.ParkingRow(props, new Vector2(22, -8), new Vector2(0, -3.5f), 8, 270, i => i != 5, colour: 7);
        Pieces.Stripe(props, new Vector2(-3.5f, -12), new Vector2(-3.5f, 10), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(3.5f, -12), new Vector2(3.5f, 10), Pieces.Yellow);
        Pieces.Planters(props, new Vector2(-8, 4), new Vector2(0, 5), 3);
        Pieces.Planters(props, new Vector2(8, 4), new Vector2(0, 5), 3);
        Pieces.Bollards(props, new Vector2(-14, -50.5f), new Vector2(4, 0), 8);
        return [.. props];
    }
}
