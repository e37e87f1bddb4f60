using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 14", truck-to-park on the quay: the truck down a lane walled in by container stacks,
    /// straight across the quay's two-way road where the lane ends (the traffic gives way to it;
    /// the turn to the dock comes after, clear of the road) and into the narrowest dock bay.
    /// </summary>
    public static LevelRecord Level14 { get; } = new()
    {
        Name = "lvl 14",
        Title = "Container maze",
        Mode = LevelMode.TruckToPark,
        TimeAllowance = 70f,
        StarTime = 47f,
        TruckPose = Spot.World(-22, 0, -42, 0),
        Bays = [new(DockBay, new Vector2(3.8f, 19.5f))],
        Routes = [DockRoute(DockBay)],
        FixedCamera = Spot.World(6, 8, 44, 0),
        Place = new(PlaceKind.PortQuay, new Vector2(-38, -62), new Vector2(46, 46)),
        Traffic = [new([new(-34, -3), new(10, -3), new(10, 2), new(-34, 2)], Cars: 3, Speed: 4f)],
        Scenery = Level14Scenery(),
    };

    private static PropEntry[] Level14Scenery()
    {
        var props = new List<PropEntry>();
        Dock(props, city: false, width: 3.8f);
        // The lane: stacks along both sides, 8 m apart.
        Pieces.ContainerRow(props, new Vector2(-27.5f, -50), new Vector2(0, 6.3f), 7, 0, colour: 0);
        Pieces.ContainerRow(props, new Vector2(-16.5f, -50), new Vector2(0, 6.3f), 7, 0, colour: 3);
        Pieces.ContainerRow(props, new Vector2(-8, -30), new Vector2(6.3f, 0), 4, 90, colour: 1);
        Pieces.ContainerRow(props, new Vector2(-8, -20), new Vector2(6.3f, 0), 4, 90, colour: 4);
        Pieces.Dashes(props, new Vector2(-36, -0.5f), new Vector2(14, -0.5f), Pieces.Yellow);
        Pieces.Bollards(props, new Vector2(-26, -6), new Vector2(0, -2.5f), 2);
        Pieces.Cones(props, new Vector2(-18, -6), new Vector2(0, -2.5f), 2);
        return [.. props];
    }
}
