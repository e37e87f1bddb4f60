using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 4", car-to-park in the car park: four cars off the carrier (two from the upper deck,
    /// backed down its long ramp) backed on into the lane behind it, between the two lines of
    /// parked cars that flank it: the first to the barrier at the lane's end, each next one up
    /// to the car before it.
    /// </summary>
    public static LevelRecord Level4 { get; } = new()
    {
        Name = "lvl 4",
        Title = "Between the lines",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 90f,
        StarTime = 62f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(2, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(0, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(4, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
            new(1, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[1])),
        ],
        Bays = [.. Level4LaneZ.Select(z => new BayEntry(Spot.World(0, 0, z), LaneBay))],
        Ramps = CarrierRamps,
        Routes = [.. Level4LaneZ.Select(LaneRoute)],
        Camera = new(Distance: 7f, Height: 2.9f),
        FixedCamera = Spot.World(7, 6.5f, -46, 0),
        Place = new(PlaceKind.CarPark, new Vector2(-24, -50), new Vector2(32, 18)),
        Scenery = Level4Scenery(),
    };

    /// <summary>The lane's bays, far end first, a car's length apart from the barrier (its face at −39.25).</summary>
    private static float[] Level4LaneZ => [-37f, -32.8f, -28.6f, -24.4f];

    private static PropEntry[] Level4Scenery()
    {
        var props = new List<PropEntry>();
        // The row the cars park in: every other space already taken.
        Pieces.ParkingRow(props, new Vector2(11.3f, -7), new Vector2(0, -3.5f), 10, 90, i => i % 2 == 1, colour: 1);
        props.Add(new(PropKind.Barrier, Spot.World(13.8f, 0, -23, 90), new Vector3(38, 0.8f, 0.5f), Pieces.Concrete));
        // Across the lane, a full row facing the other way.
        Pieces.ParkingRow(props, new Vector2(24, -4), new Vector2(0, -3.5f), 11, 270, i => i != 4, colour: 5);
        Pieces.Stripe(props, new Vector2(5.5f, -44), new Vector2(5.5f, 4), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-3.5f, -12), new Vector2(-3.5f, 10), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(3.5f, -12), new Vector2(3.5f, 10), Pieces.Yellow);
        // The left side: planters along a footway, a kiosk, bollards.
        props.Add(new(PropKind.Pavement, Spot.World(-14, 0, -16), new Vector3(6, 0, 56), Pieces.AsphaltLight));
        Pieces.Planters(props, new Vector2(-11.5f, -40), new Vector2(0, 8), 7);
        props.Add(new(PropKind.Shed, Spot.World(-18, 0, 8, 90), new Vector3(10, 5, 8), Pieces.Concrete));
        Pieces.Bollards(props, new Vector2(-6f, -44), new Vector2(0, 4), 5);
        Pieces.Cones(props, new Vector2(-6.5f, -20), new Vector2(-0.8f, -2f), 3);
        // The lane behind the carrier, parked cars close along both sides, and the barrier at its end.
        Pieces.ParkedCars(props, new Vector2(-3.3f, -24.5f), new Vector2(0, -5f), 3, 0, colour: 2);
        Pieces.ParkedCars(props, new Vector2(3.3f, -25f), new Vector2(0, -5f), 3, 180, colour: 6);
        props.Add(new(PropKind.Barrier, Spot.World(0, 0, -39.5f), new Vector3(5f, 0.8f, 0.5f), Pieces.Concrete));
        return [.. props];
    }
}
