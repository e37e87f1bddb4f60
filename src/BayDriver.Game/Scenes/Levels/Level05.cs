using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

public static partial class LevelRecords
{
    /// <summary>
    /// "lvl 5", car-to-truck on the quay: four cars through a lane between container rows, round
    /// to the carrier's tail and up: two onto the lower deck, two onto the upper. Guide rails on
    /// the carrier's line gather a car that comes out of the turn a little off it.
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
        LoadingGuides(props);
        return [.. props];
    }

    /// <summary>
    /// Low guide rails on the carrier's line where a car comes out of the turn toward the ramps: a
    /// long mouth narrowing to a lane a little wider than a car, which runs on beside the upper ramp
    /// to the lower ramp's foot, with a gap where the upper ramp's own kerbs flare out. A car that
    /// comes round a little wide or askew slides along a rail onto the line instead of meeting a
    /// ramp's kerb nose first.
    /// </summary>
    private static void LoadingGuides(List<PropEntry> props)
    {
        const float Line = -6f, MouthZ = -21f, ThroatZ = -11.5f, Half = 1.45f, MouthHalf = 4.2f;
        const float Thickness = 0.25f, Height = 0.45f;
        float flare = MathF.Atan2(MouthHalf - Half, ThroatZ - MouthZ) * 180f / MathF.PI;
        float flareLength = MathF.Sqrt(((MouthHalf - Half) * (MouthHalf - Half)) + ((ThroatZ - MouthZ) * (ThroatZ - MouthZ)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The straight rails stand a hair outside the mouth rails' ends and begin just behind
            // them, so a car sliding along a mouth rail steps out onto the straight, never onto its end.
            float x = Line + side * (Half + 0.05f + Thickness / 2);
            float mx = Line + side * ((MouthHalf + Half) / 2 + Thickness / 2);
            props.Add(new(PropKind.Barrier, Spot.World(mx, 0, (MouthZ + ThroatZ) / 2, -side * flare), new Vector3(Thickness, Height, flareLength), Pieces.Concrete));
            foreach (var (from, to) in (ReadOnlySpan<(float, float)>)[(ThroatZ - 0.1f, -9.5f), (-7.3f, -2.7f)])
                props.Add(new(PropKind.Barrier, Spot.World(x, 0, (from + to) / 2), new Vector3(Thickness, Height, to - from), Pieces.Concrete));
            // The second straight opens out a little at its start, so a car that drifts into the gap is turned back in, not stopped.
            const float Bell = 0.35f, BellLength = 1.1f;
            float bell = MathF.Atan2(Bell, BellLength) * 180f / MathF.PI;
            props.Add(new(PropKind.Barrier, Spot.World(x + side * Bell / 2, 0, -7.3f - BellLength / 2, -side * bell), new Vector3(Thickness, Height, MathF.Sqrt((Bell * Bell) + (BellLength * BellLength))), Pieces.Concrete));
        }
    }
}
