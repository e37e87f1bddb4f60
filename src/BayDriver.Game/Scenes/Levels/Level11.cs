/*
 * Sets out a five-car loading level as data, with Level11Scenery called once by the initialiser of
 * Level11 to supply its props. Cars, Bays and Routes pair up by index, so adding a car means
 * adding to all three. The lower deck's bays come first, then the upper deck's.
 */
using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{

    /// <summary>
    /// "lvl 11", car-to-truck on the quay: five cars down a narrow lane between container stacks and
    /// across the quay road with its traffic, then up: two onto the lower deck, three onto
    /// the upper.
    /// </summary>
    public static LevelRecord Level11 { get; } = new()
    {
        Name = "lvl 11",
        Title = "Container lane",
        Mode = LevelMode.CarToTruck,
        TimeAllowance = 200f,
        StarTime = 138f,
        TruckPose = Spot.World(-6, 0, 12),
        Cars = [new(3, LoadStart), new(1, LoadStart), new(4, LoadStart), new(0, LoadStart), new(2, LoadStart)],
        Bays = [new(Lower(0), DeckBay), new(Lower(1), DeckBay), new(Upper(0), DeckBay), new(Upper(1), DeckBay), new(Upper(2), DeckBay)],
        Ramps = CarrierRamps,
        CameraAngles = [new(Spot.Truck(0, 2.2f, -10.6f), new Vector3(3.2f, 4.4f, 4.2f))],
        Routes = [LoadRoute(Lower(0)), LoadRoute(Lower(1)), LoadRoute(Upper(0)), LoadRoute(Upper(1)), LoadRoute(Upper(2))],
        FixedCamera = Spot.World(8, 6.5f, -6, 0),
        Place = new(PlaceKind.PortQuay, new Vector2(-28, -50), new Vector2(30, 32)),
        Traffic = [new([new(7, -44), new(7, 4), new(20, 4), new(20, -44)], Cars: 3, Speed: 3.5f)],
        Scenery = Level11Scenery(),
    };

    private static PropEntry[] Level11Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.ParkingSpace, LoadStart, new Vector3(3.0f, 0, 5.6f), Pieces.Yellow),
        };
        // These two stacks form the lane round LoadStart at z = -26, each centred 4.5 m from it
        // (-30.5 and -21.5). The positions do not follow LoadStart, so they need changing by hand
        // if it moves. With a count of 1, the step between containers has no effect.
        Pieces.ContainerRow(props, new Vector2(13.55f, -30.5f), new Vector2(6.3f, 0), 1, 90, colour: 1);
        Pieces.ContainerRow(props, new Vector2(13.55f, -21.5f), new Vector2(6.3f, 0), 1, 90, colour: 3);
        Pieces.Dashes(props, new Vector2(7, -46), new Vector2(7, 6), Pieces.Yellow);
        Pieces.Dashes(props, new Vector2(20, -46), new Vector2(20, 6), Pieces.Yellow);
        // The stripes flank the carrier, whose TruckPose is at x = -6: each lies 3.7 m from its
        // centre line.
        Pieces.Stripe(props, new Vector2(-2.3f, -8), new Vector2(-2.3f, 18), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-9.7f, -8), new Vector2(-9.7f, 18), Pieces.Yellow);
        Pieces.ContainerRow(props, new Vector2(-20, -44), new Vector2(0, 6.3f), 4, 0, colour: 0);
        Pieces.ContainerRow(props, new Vector2(25.5f, -6), new Vector2(0, 6.3f), 5, 0, colour: 2);
        // Three places at x = 10.5, 14 and 17.5 stay between the traffic's two long sides at x = 7
        // and x = 20.
        Pieces.ParkingRow(props, new Vector2(10.5f, -6), new Vector2(3.5f, 0), 3, 0, colour: 1);
        Pieces.Bollards(props, new Vector2(2, -44), new Vector2(0, 3), 4);
        return [.. props];
    }
}
