using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 13", car-to-park on the city street at dusk: five cars backed off the carrier and on
    /// into the narrow bays down the street's middle, the first to the barrier at their end, each
    /// next one up to the car before it, while the evening traffic runs round on both sides.
    /// </summary>
    public static LevelRecord Level13 { get; } = new()
    {
        Name = "lvl 13",
        Title = "Evening delivery",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 120f,
        StarTime = 82f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(4, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(2, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(0, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
            new(3, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[1])),
            new(1, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[0])),
        ],
        Bays = [.. Level13LaneZ.Select(z => new BayEntry(Spot.World(0, 0, z), TightLaneBay))],
        Ramps = CarrierRamps,
        Routes = [.. Level13LaneZ.Select(LaneRoute)],
        Camera = new(Distance: 7f, Height: 2.9f),
        FixedCamera = Spot.World(2, 6.5f, -50, 0),
        Place = new(PlaceKind.CityStreet, new Vector2(-20, -58), new Vector2(24, 22), Dusk: true),
        Traffic = [new([new(5.5f, -52), new(5.5f, 15), new(-7, 15), new(-7, -52)], Cars: 3, Speed: 4f)],
        Scenery = Level13Scenery(),
    };

    /// <summary>The middle bays, far end first, a car's length apart from the barrier (its face at −43.45).</summary>
    private static float[] Level13LaneZ => [-41.2f, -37f, -32.8f, -28.6f, -24.4f];

    private static PropEntry[] Level13Scenery()
    {
        var props = new List<PropEntry>();
        // The barrier at the end of the middle bays, and the painted island that carries them.
        props.Add(new(PropKind.Barrier, Spot.World(0, 0, -43.7f, 0), new Vector3(4.4f, 0.8f, 0.5f), Pieces.Concrete));
        Pieces.Stripe(props, new Vector2(-1.9f, -43.5f), new Vector2(-1.9f, -22), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(1.9f, -43.5f), new Vector2(1.9f, -22), Pieces.Yellow);
        // Kerbside bays with cars parked at both ends; the lane and the far side of the street.
        Pieces.ParkingRow(props, new Vector2(11.3f, -3.5f), new Vector2(0, -3.5f), 3, 90, colour: 2);
        Pieces.ParkingRow(props, new Vector2(11.3f, -31.5f), new Vector2(0, -3.5f), 5, 90, i => i != 2, colour: 5);
        props.Add(new(PropKind.Barrier, Spot.World(13.8f, 0, -20, 90), new Vector3(50, 0.6f, 0.5f), Pieces.Concrete));
        Pieces.Lamps(props, new Vector2(15.5f, -44), new Vector2(0, 12), 6, 270);
        Pieces.Dashes(props, new Vector2(5.5f, -54), new Vector2(5.5f, 18), Pieces.Paint);
        Pieces.Dashes(props, new Vector2(-7, -54), new Vector2(-7, 18), Pieces.Paint);
        Pieces.ParkedCars(props, new Vector2(-14, -48), new Vector2(0, 6.5f), 9, 0, colour: 3);
        Pieces.Bollards(props, new Vector2(-3, -56), new Vector2(2, 0), 4);
        return [.. props];
    }
}
