/*
 * Describes a level with one truck, one bay and one route, so it sets no cars or ramps. The
 * initialiser of Level9 calls Level9Scenery once, which passes its list to Dock and then to the
 * pieces round it. DockBay goes to both the bay and DockRoute, so the two stay together if it
 * moves.
 */
using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 9", truck-to-park on the quay: the truck up the quay road, across the cross street where
    /// traffic runs both ways, and into the dock bay.
    /// </summary>
    public static LevelRecord Level9 { get; } = new()
    {
        Name = "lvl 9",
        Title = "Cross traffic",
        Mode = LevelMode.TruckToPark,
        TimeAllowance = 70f,
        StarTime = 46f,
        TruckPose = Spot.World(-22, 0, -42, 0),
        Bays = [new(DockBay, new Vector2(4.4f, 19.5f))],
        Routes = [DockRoute(DockBay)],
        FixedCamera = Spot.World(6, 8, 44, 0),
        Place = new(PlaceKind.PortQuay, new Vector2(-38, -62), new Vector2(46, 46)),
        Traffic = [new([new(-30, -16), new(10, -16), new(10, -10), new(-30, -10)], Cars: 3, Speed: 4f)],
        Scenery = Level9Scenery(),
    };

    private static PropEntry[] Level9Scenery()
    {
        var props = new List<PropEntry>();
        Dock(props, city: false);
        // Traffic runs towards +x at z = -16 and back at z = -10, so the centre line is at -13.
        Pieces.Dashes(props, new Vector2(-34, -13), new Vector2(14, -13), Pieces.Yellow);
        Pieces.ContainerRow(props, new Vector2(-4, -34), new Vector2(0, 6.3f), 3, 0, colour: 1);
        // The two rows at x = -32 leave the cross street open: this one's last container is
        // centred at -44 + 3 × 6.3 = -25.1, and the next row starts at 0.
        Pieces.ContainerRow(props, new Vector2(-32, -44), new Vector2(0, 6.3f), 4, 0, colour: 3);
        Pieces.ContainerRow(props, new Vector2(-32, 0), new Vector2(0, 6.3f), 3, 0, colour: 0);
        Pieces.ContainerRow(props, new Vector2(4, -2), new Vector2(6.3f, 0), 4, 90, colour: 2);
        Pieces.Bollards(props, new Vector2(-27, -22), new Vector2(0, 2.5f), 3);
        Pieces.Cones(props, new Vector2(14, 25), new Vector2(0, 9), 2);
        return [.. props];
    }
}
