using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>The truck levels' dock bay: a trailer's length, between the dock's other bays.</summary>
    private static Spot DockBay => Spot.World(22, 0, 30, 90);

    /// <summary>
    /// "lvl 6", truck-to-park on the city street at dusk: the truck up a street of shops, past the
    /// cars parked along its kerb, and round into the loading bay at its end.
    /// </summary>
    public static LevelRecord Level6 { get; } = new()
    {
        Name = "lvl 6",
        Title = "Shop street",
        Mode = LevelMode.TruckToPark,
        TimeAllowance = 70f,
        StarTime = 46f,
        TruckPose = Spot.World(-22, 0, -42, 0),
        Bays = [new(DockBay, new Vector2(4.4f, 19.5f))],
        Routes = [DockRoute(DockBay)],
        FixedCamera = Spot.World(6, 8, 44, 0),
        Place = new(PlaceKind.CityStreet, new Vector2(-38, -62), new Vector2(42, 46), Dusk: true),
        Scenery = Level6Scenery(),
    };

    /// <summary>The dock at the end of the truck levels' road: the loading bay between two taken ones, the warehouse behind.</summary>
    private static void Dock(List<PropEntry> props, bool city, float width = 4.6f)
    {
        props.Add(new(PropKind.Pavement, Spot.World(22, 0, 30), new Vector3(8, 0, 24), Pieces.AsphaltLight));
        foreach (float z in (ReadOnlySpan<float>)[30f - width - 1.4f, 30f + width + 1.4f])
        {
            props.Add(new(PropKind.ParkingSpace, Spot.World(22, 0, z, 90), new Vector3(width, 0, 19.5f), Pieces.Paint));
            props.Add(new(PropKind.Container, Spot.World(22, 0, z, 90), new Vector3(2.6f, 3.2f, 13f), Color(z)));
        }
        if (city) props.Add(new(PropKind.Building, Spot.World(37.5f, 0, 30, 270), new Vector3(26, 11, 8), Pieces.Concrete));
        else props.Add(new(PropKind.Shed, Spot.World(38, 0, 30, 270), new Vector3(22, 8, 12), Engine.Mathematics.Color.FromHex("#e8e2d4")));
        props.Add(new(PropKind.Barrier, Spot.World(33, 0, 30, 0), new Vector3(0.6f, 1f, 8f), Pieces.Concrete));

        static Engine.Mathematics.Color Color(float z) => z < 30 ? Engine.Mathematics.Color.FromHex("#dfe3e8") : Engine.Mathematics.Color.FromHex("#c8553d");
    }

    private static PropEntry[] Level6Scenery()
    {
        var props = new List<PropEntry>();
        Dock(props, city: true);
        // The street: shops either side, cars along the right-hand kerb.
        foreach (float z in (ReadOnlySpan<float>)[-50f, -38f, -26f, -14f, -2f, 10f])
            props.Add(new(PropKind.Building, Spot.World(-33, 0, z, 90), new Vector3(11.6f, 8 + (z + 50) % 7, 6), Pieces.Concrete));
        foreach (float z in (ReadOnlySpan<float>)[-50f, -38f, -26f])
            props.Add(new(PropKind.Building, Spot.World(-10, 0, z, 270), new Vector3(11.6f, 9 + (z + 50) % 5, 6), Pieces.Concrete));
        Pieces.ParkedCars(props, new Vector2(-16.8f, -52), new Vector2(0, 6.2f), 5, 180, colour: 1);
        Pieces.ParkedCars(props, new Vector2(-28f, -30), new Vector2(0, 6.2f), 3, 0, colour: 6);
        Pieces.Dashes(props, new Vector2(-22, -56), new Vector2(-22, 0), Pieces.Paint);
        Pieces.Lamps(props, new Vector2(-14.5f, -46), new Vector2(0, 14), 3, 270);
        Pieces.Lamps(props, new Vector2(-29.5f, -40), new Vector2(0, 14), 4, 90);
        Pieces.Lamps(props, new Vector2(4, 40), new Vector2(12, 0), 3, 180);
        Pieces.Planters(props, new Vector2(0, -10), new Vector2(6, 0), 4);
        Pieces.Bollards(props, new Vector2(10, 10), new Vector2(0, 2.5f), 3);
        return [.. props];
    }
}
