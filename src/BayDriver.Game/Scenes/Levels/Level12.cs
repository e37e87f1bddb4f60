/*
 * Describes a truck level in a street that closes in on both sides, then opens where the traffic
 * crosses it. Level12Scenery runs once, from the initialiser of Level12, and places its props by
 * hand round the truck's start at x = -22 and the traffic loop. The width given to Dock is
 * separate from the bay's size in the record, so a change to one does not reach the other.
 */
using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 12", truck-to-park on the city street at dusk: a narrow street with cars parked along
    /// both kerbs, a busy cross street, and a tight loading bay.
    /// </summary>
    public static LevelRecord Level12 { get; } = new()
    {
        Name = "lvl 12",
        Title = "Rush hour",
        Mode = LevelMode.TruckToPark,
        TimeAllowance = 70f,
        StarTime = 46f,
        TruckPose = Spot.World(-22, 0, -42, 0),
        Bays = [new(DockBay, new Vector2(4f, 19.5f))],
        Routes = [DockRoute(DockBay)],
        FixedCamera = Spot.World(6, 8, 44, 0),
        Place = new(PlaceKind.CityStreet, new Vector2(-38, -62), new Vector2(42, 46), Dusk: true),
        Traffic = [new([new(-31, -18), new(8, -18), new(8, -12), new(-31, -12)], Cars: 4, Speed: 4.5f)],
        Scenery = Level12Scenery(),
    };

    private static PropEntry[] Level12Scenery()
    {
        var props = new List<PropEntry>();
        Dock(props, city: true, width: 4.2f);
        // The jump from -30 to -2 leaves room for the cross street at z = -18 to -12. Adding 54
        // keeps the remainder from going negative, and the heights come out as 9, 9, 9, 13 and 13
        // m.
        foreach (float z in (ReadOnlySpan<float>)[-54f, -42f, -30f, -2f, 10f])
            props.Add(new(PropKind.Building, Spot.World(-33.5f, 0, z, 90), new Vector3(11.6f, 9 + (z + 54) % 6, 5), Pieces.Concrete));
        foreach (float z in (ReadOnlySpan<float>)[-54f, -42f, -30f])
            props.Add(new(PropKind.Building, Spot.World(-10.5f, 0, z, 270), new Vector3(11.6f, 8 + (z + 54) % 7, 5), Pieces.Concrete));
        // The two parked lines stand 4.8 m either side of the truck's start line, and both end
        // before the cross street: this one's last car is at z = -26.
        Pieces.ParkedCars(props, new Vector2(-17.2f, -54), new Vector2(0, 5.6f), 6, 180, colour: 2);
        Pieces.ParkedCars(props, new Vector2(-26.8f, -50), new Vector2(0, 5.6f), 5, 0, colour: 5);
        Pieces.Dashes(props, new Vector2(-35, -15), new Vector2(12, -15), Pieces.Paint);
        Pieces.Lamps(props, new Vector2(-15.2f, -48), new Vector2(0, 12), 3, 270);
        Pieces.Lamps(props, new Vector2(-28.8f, -44), new Vector2(0, 12), 3, 90);
        Pieces.Lamps(props, new Vector2(4, 40), new Vector2(12, 0), 3, 180);
        Pieces.Planters(props, new Vector2(2, -6), new Vector2(5, 0), 3);
        props.Add(new(PropKind.Building, Spot.World(0, 0, -36, 0), new Vector3(14, 10, 14), Pieces.Concrete));
        return [.. props];
    }
}
