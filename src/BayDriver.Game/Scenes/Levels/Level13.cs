using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 13", car-to-park on the city street at dusk: five cars off the carrier into the bays
    /// along the kerb, across the lane where the evening traffic runs round the carrier.
    /// </summary>
    public static LevelRecord Level13 { get; } = new()
    {
        Name = "lvl 13",
        Title = "Evening delivery",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 170f,
        StarTime = 121f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(4, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(2, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(0, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
            new(3, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[1])),
            new(1, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[0])),
        ],
        Bays =
        [
            new(Spot.World(11.3f, 0, -14, 90), CarBay),
            new(Spot.World(11.3f, 0, -17.5f, 90), CarBay),
            new(Spot.World(11.3f, 0, -21, 90), CarBay),
            new(Spot.World(11.3f, 0, -24.5f, 90), CarBay),
            new(Spot.World(11.3f, 0, -28, 90), CarBay),
        ],
        Ramps = CarrierRamps,
        Routes =
        [
            UnloadRoute(backTo: -20f, bayZ: -14f),
            UnloadRoute(backTo: -23.5f, bayZ: -17.5f),
            UnloadRoute(backTo: -27f, bayZ: -21f),
            UnloadRoute(backTo: -30.5f, bayZ: -24.5f),
            UnloadRoute(backTo: -34f, bayZ: -28f),
        ],
        Camera = new(Distance: 8f, Height: 1.6f),
        FixedCamera = Spot.World(17, 6.5f, -40, 0),
        Place = new(PlaceKind.CityStreet, new Vector2(-20, -58), new Vector2(24, 22), Dusk: true),
        Traffic = [new([new(5.5f, -52), new(5.5f, 15), new(-7, 15), new(-7, -52)], Cars: 3, Speed: 4f)],
        Scenery = Level13Scenery(),
    };

    private static PropEntry[] Level13Scenery()
    {
        var props = new List<PropEntry>();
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
