using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 5", car-to-truck on the quay: four cars through a lane between container rows, round
    /// to the carrier's tail and up: two onto the lower deck, two onto the upper.
    /// </summary>
    public static LevelRecord Level5 { get; } = new()
    {
        Name = "lvl 5",
        Title = "Quay loading",
        Mode = LevelMode.CarToTruck,
        TimeAllowance = 160f,
        StarTime = 114f,
        TruckPose = Spot.World(-6, 0, 12),
        Cars = [new(1, Level2Start), new(3, Level2Start), new(0, Level2Start), new(4, Level2Start)],
        Bays = [new(Lower(0), DeckBay), new(Lower(1), DeckBay), new(Upper(0), DeckBay), new(Upper(1), DeckBay)],
        Ramps = CarrierRamps,
        CameraAngles = [new(Spot.Truck(0, 2.2f, -10.6f), new Vector3(3.2f, 4.4f, 4.2f))],
        Routes = [LoadRoute(Lower(0)), LoadRoute(Lower(1)), LoadRoute(Upper(0)), LoadRoute(Upper(1))],
        FixedCamera = Spot.World(8, 6.5f, -6, 0),
        Place = new(PlaceKind.PortQuay, new Vector2(-28, -44), new Vector2(30, 32)),
        Scenery = Level5Scenery(),
    };

    private static PropEntry[] Level5Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.ParkingSpace, Level2Start, new Vector3(3.0f, 0, 5.6f), Pieces.Yellow),
        };
        // The lane from the start mark: container rows either side.
        Pieces.ContainerRow(props, new Vector2(8, -33.5f), new Vector2(6.3f, 0), 3, 90, colour: 0);
        Pieces.ContainerRow(props, new Vector2(12, -18.5f), new Vector2(6.3f, 0), 3, 90, colour: 2);
        Pieces.Stripe(props, new Vector2(-2.3f, -12), new Vector2(-2.3f, 18), Pieces.Yellow);
        Pieces.Stripe(props, new Vector2(-9.7f, -12), new Vector2(-9.7f, 18), Pieces.Yellow);
        // Cars waiting for the next carrier, and stacks on the far side.
        Pieces.ParkingRow(props, new Vector2(10, 4), new Vector2(3.5f, 0), 5, 0, colour: 3);
        Pieces.ContainerRow(props, new Vector2(-22, -30), new Vector2(0, 6.3f), 6, 0, colour: 1);
        Pieces.Bollards(props, new Vector2(-14, -8), new Vector2(0, 4), 5);
        Pieces.Cones(props, new Vector2(-2.6f, -34), new Vector2(0, -2.5f), 2);
        Pieces.Cones(props, new Vector2(-9.4f, -34), new Vector2(0, -2.5f), 2);
        return [.. props];
    }
}
