using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 15", car-to-truck on the city street at dusk: five cars across a busy two-way street
    /// and up onto the carrier, with a second stream of traffic round the block behind the start.
    /// </summary>
    public static LevelRecord Level15 { get; } = new()
    {
        Name = "lvl 15",
        Title = "Night shift",
        Mode = LevelMode.CarToTruck,
        TimeAllowance = 190f,
        StarTime = 137f,
        TruckPose = Spot.World(-6, 0, 12),
        Cars = [new(0, LoadStart), new(2, LoadStart), new(1, LoadStart), new(3, LoadStart), new(4, LoadStart)],
        Bays = [new(Lower(0), DeckBay), new(Lower(1), DeckBay), new(Upper(0), DeckBay), new(Upper(1), DeckBay), new(Upper(2), DeckBay)],
        Ramps = CarrierRamps,
        CameraAngles = [new(Spot.Truck(0, 2.2f, -10.6f), new Vector3(3.2f, 4.4f, 4.2f))],
        Routes = [LoadRoute(Lower(0)), LoadRoute(Lower(1)), LoadRoute(Upper(0)), LoadRoute(Upper(1)), LoadRoute(Upper(2))],
        FixedCamera = Spot.World(8, 6.5f, -6, 0),
        Place = new(PlaceKind.CityStreet, new Vector2(-26, -54), new Vector2(28, 32), Dusk: true),
        Traffic =
        [
            new([new(-1, -48), new(-1, -12), new(3, -12), new(3, -48)], Cars: 3, Speed: 4f),
            new([new(8, -48), new(8, -35), new(24, -35), new(24, -48)], Cars: 2, Speed: 3.5f),
        ],
        Scenery = Level15Scenery(),
    };

    private static PropEntry[] Level15Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.ParkingSpace, LoadStart, new Vector3(3.0f, 0, 5.6f), Pieces.Yellow),
        };
        Pieces.Dashes(props, new Vector2(1, -50), new Vector2(1, -10), Pieces.Paint);
        Pieces.Stripe(props, new Vector2(-2.3f, -8), new Vector2(-2.3f, 18), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-9.7f, -8), new Vector2(-9.7f, 18), Pieces.Yellow);
        // A block of shops in the middle of the far loop, parked cars along the kerbs.
        props.Add(new(PropKind.Building, Spot.World(16, 0, -41.5f, 180), new Vector3(12, 9, 7), Pieces.Concrete));
        Pieces.ParkedCars(props, new Vector2(10, -16), new Vector2(4.8f, 0), 3, 90, colour: 2);
        Pieces.ParkedCars(props, new Vector2(-18, -40), new Vector2(0, 6), 5, 0, colour: 4);
        props.Add(new(PropKind.Kerb, Spot.World(-14.5f, 0, -26, 0), new Vector3(0.4f, 0.16f, 34), Pieces.KerbGrey));
        Pieces.Lamps(props, new Vector2(-13.5f, -44), new Vector2(0, 10), 4, 90);
        Pieces.Lamps(props, new Vector2(10, -31), new Vector2(8, 0), 2, 180);
        Pieces.Planters(props, new Vector2(12, 8), new Vector2(4, 0), 4);
        return [.. props];
    }
}
