/*
 * Sets out a five-car loading level with two separate traffic loops, its props supplied once by
 * Level15Scenery when Level15 is initialised. The cars appear at LoadStart, inside the first loop,
 * so they must cross its x = 7 side to reach the carrier at x = -6. The builder checks each loop
 * by itself: it needs 9 m per car, and the second loop's 40 m is enough for its two.
 */
using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 15", car-to-truck on the city street at dusk: five cars across a busy street and up
    /// onto the carrier, with a second stream of traffic round the block beyond.
    /// </summary>
    public static LevelRecord Level15 { get; } = new()
    {
        Name = "lvl 15",
        Title = "Night shift",
        Mode = LevelMode.CarToTruck,
        TimeAllowance = 200f,
        StarTime = 141f,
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
            new([new(7, -46), new(7, -12), new(20, -12), new(20, -46)], Cars: 3, Speed: 4f),
            new([new(12, -8), new(12, -2), new(26, -2), new(26, -8)], Cars: 2, Speed: 3.5f),
        ],
        Scenery = Level15Scenery(),
    };

    private static PropEntry[] Level15Scenery()
    {
        // The painted space uses the same spot as the cars' start, so it follows LoadStart. Its
        // zero height passes the builder's check, which looks only at width and length for this
        // kind.
        var props = new List<PropEntry>
        {
            new(PropKind.ParkingSpace, LoadStart, new Vector3(3.0f, 0, 5.6f), Pieces.Yellow),
        };
        // Marks the side of the first loop that the cars cross, running 2 m past its corners at z
        // = -46 and -12.
        Pieces.Dashes(props, new Vector2(7, -48), new Vector2(7, -10), Pieces.Paint);
        Pieces.Stripe(props, new Vector2(-2.3f, -8), new Vector2(-2.3f, 18), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-9.7f, -8), new Vector2(-9.7f, 18), Pieces.Yellow);
        // A block of shops in the middle of the far loop, parked cars along the kerbs.
        props.Add(new(PropKind.Building, Spot.World(18, 0, 24, 180), new Vector3(12, 9, 7), Pieces.Concrete));
        Pieces.ParkedCars(props, new Vector2(-18, -40), new Vector2(0, 6), 5, 0, colour: 4);
        // Centred at z = -26 and 34 m long, the kerb runs from -43 to -9, between the parked cars
        // at x = -18 and the lamps at x = -13.5.
        props.Add(new(PropKind.Kerb, Spot.World(-14.5f, 0, -26, 0), new Vector3(0.4f, 0.16f, 34), Pieces.KerbGrey));
        Pieces.Lamps(props, new Vector2(-13.5f, -44), new Vector2(0, 10), 4, 90);
        Pieces.Lamps(props, new Vector2(23, -40), new Vector2(0, 12), 2, 270);
        Pieces.Planters(props, new Vector2(12, 8), new Vector2(4, 0), 3);
        return [.. props];
    }
}
