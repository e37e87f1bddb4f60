/*
 * Holds level 8 as plain data, which LevelBuilder checks and turns into a scene. The initialiser
 * of Level8 calls Level8Scenery once, and LoadStart is computed on each read, so it works whatever
 * order the static initialisers run in. Cars, Bays and Routes pair up by index, and the builder
 * rejects the record unless their counts are equal. Level11 and Level15 also start their cars at
 * LoadStart, so moving it moves theirs too.
 */
using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>Where each car of the later loading levels appears when its turn comes.</summary>
    private static Spot LoadStart => Spot.World(14, 0, -26, 270);

    /// <summary>
    /// "lvl 8", car-to-truck on the quay: four cars across the quay road, where port traffic runs,
    /// and up onto the carrier.
    /// </summary>
    public static LevelRecord Level8 { get; } = new()
    {
        Name = "lvl 8",
        Title = "Mind the quay road",
        Mode = LevelMode.CarToTruck,
        TimeAllowance = 160f,
        StarTime = 112f,
        TruckPose = Spot.World(-6, 0, 12),
        Cars = [new(2, LoadStart), new(0, LoadStart), new(4, LoadStart), new(1, LoadStart)],
        Bays = [new(Lower(0), DeckBay), new(Lower(1), DeckBay), new(Upper(0), DeckBay), new(Upper(1), DeckBay)],
        Ramps = CarrierRamps,
        CameraAngles = [new(Spot.Truck(0, 2.2f, -10.6f), new Vector3(3.2f, 4.4f, 4.2f))],
        Routes = [LoadRoute(Lower(0)), LoadRoute(Lower(1)), LoadRoute(Upper(0)), LoadRoute(Upper(1))],
        FixedCamera = Spot.World(8, 6.5f, -6, 0),
        Place = new(PlaceKind.PortQuay, new Vector2(-28, -48), new Vector2(30, 32)),
        Traffic = [new([new(7, -42), new(7, 4), new(20, 4), new(20, -42)], Cars: 3, Speed: 4f)],
        Scenery = Level8Scenery(),
    };

    private static PropEntry[] Level8Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.ParkingSpace, LoadStart, new Vector3(3.0f, 0, 5.6f), Pieces.Yellow),
        };
        // The dashes lie on the long sides of the traffic loop, x = 7 and x = 20, and run 2 m past
        // its corners at z = -42 and 4. Both sets of numbers are written out by hand, so they must
        // change together.
        Pieces.Dashes(props, new Vector2(7, -44), new Vector2(7, 6), Pieces.Yellow);
        Pieces.Dashes(props, new Vector2(20, -44), new Vector2(20, 6), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-2.3f, -12), new Vector2(-2.3f, 18), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-9.7f, -12), new Vector2(-9.7f, 18), Pieces.Yellow);
        Pieces.ContainerRow(props, new Vector2(26, -40), new Vector2(0, 6.3f), 7, 0, colour: 4);
        Pieces.ContainerRow(props, new Vector2(-22, -36), new Vector2(0, 6.3f), 5, 0, colour: 2);
        Pieces.ParkingRow(props, new Vector2(-14, 22), new Vector2(3.5f, 0), 3, 180, colour: 6);
        Pieces.Bollards(props, new Vector2(10, -10), new Vector2(2.5f, 0), 4);
        Pieces.Bollards(props, new Vector2(10, -40), new Vector2(2.5f, 0), 4);
        // The order of the adds fixes the index that the builder names in a fault, such as
        // Scenery[3].
        return [.. props];
    }
}
