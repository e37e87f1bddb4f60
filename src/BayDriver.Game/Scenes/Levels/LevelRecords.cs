using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The levels that are built, one of each mode. Carrier spots use the carrier's frame
/// (<see cref="TruckLayout"/>: +z toward the cab, deck slots at z 3.1, −1.5 and −6.1); the cars
/// on a carrier face its cab. Time allowances are the autopilot's time for the level × 1.8,
/// rounded up to 10 s: a careful player makes it with a little to spare. Star times are the
/// autopilot's time × 1.3, rounded up: a quick, tidy player earns the star.
/// </summary>
public static partial class LevelRecords
{
    private static readonly Color AsphaltLight = Color.FromHex("#5d636b");
    private static readonly Color Paint = Color.FromHex("#f4f4f0");
    private static readonly Color Yellow = Color.FromHex("#f5c542");
    private static readonly Color ConcreteGrey = Color.FromHex("#bfc3c8");

    private static readonly Color[] CarColours =
    [
        Color.FromHex("#e5484d"), Color.FromHex("#2f80ed"), Color.FromHex("#f5b921"), Color.FromHex("#2dbb6b"),
        Color.FromHex("#eeeeea"), Color.FromHex("#30343b"), Color.FromHex("#3fb8c9"), Color.FromHex("#ff8c1a"),
        Color.FromHex("#9b59ff"), Color.FromHex("#a9b2bd"),
    ];

    private static readonly Color[] ContainerColours =
    [
        Color.FromHex("#c8553d"), Color.FromHex("#2e6fb0"), Color.FromHex("#3f8f4f"), Color.FromHex("#e0a526"), Color.FromHex("#7d4fa8"),
    ];

    /// <summary>The carrier's tags: the lower ramp is the one down at the start ("Down Ramp").</summary>
    private static RampEntry[] CarrierRamps => [new(Tags.DownRamp, CarrierDeck.Lower), new(Tags.UpRamp, CarrierDeck.Upper)];

    private static Vector2 CarBay => new(2.9f, 5.4f);
    private static Vector2 DeckBay => new(2.3f, 4.5f);

    /// <summary>
    /// Level 1's lane bays, far end first, a car's length apart (4.3 m): a car backed in until its
    /// tail meets the barrier (its face at −34.95) stands 0.15 m short of the first bay's centre,
    /// and each next one backed up to the car before it about as close to its own.
    /// </summary>
    private static float[] Level1LaneZ => [-32.7f, -28.4f, -24.1f];

    private static Vector2 LaneBay => new(3.0f, 4.3f);

    /// <summary>Where each car of a loading level round the corner from the carrier appears when its turn comes (a shown car waits there).</summary>
    private static Spot Level2Start => Spot.World(16, 0, -26, 270);

    /// <summary>Where each car of "lvl 2" appears: on the carrier's centre line, facing its ramps.</summary>
    private static Spot Level2LineStart => Spot.World(-6, 0, -22, 0);

    /// <summary>
    /// "lvl 1", car-to-park: three cars on the carrier (two on the lower deck, one on the upper)
    /// are backed straight down its ramps and on into the pick-up lane behind it, one behind the
    /// other: the first to the barrier at the lane's end, each next one up to the car before it.
    /// The kerbs keep a car on the ramp's line, and the barrier or the car behind stops it, so a
    /// careful player parks on the line without having to judge a turn.
    /// </summary>
    public static LevelRecord Level1 { get; } = new()
    {
        Name = "lvl 1",
        Title = "Unload the carrier",
        Mode = LevelMode.CarToPark,
        TimeAllowance = 70f,
        StarTime = 64f,
        TruckPose = Spot.World(0, 0, 0),
        Cars =
        [
            new(0, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[2])),
            new(1, Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            new(3, Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[2])),
        ],
        Bays =
        [
            new(Spot.World(0, 0, Level1LaneZ[0]), LaneBay),
            new(Spot.World(0, 0, Level1LaneZ[1]), LaneBay),
            new(Spot.World(0, 0, Level1LaneZ[2]), LaneBay),
        ],
        Ramps = CarrierRamps,
        Routes =
        [
            LaneRoute(Level1LaneZ[0]),
            LaneRoute(Level1LaneZ[1]),
            LaneRoute(Level1LaneZ[2]),
        ],
        Camera = new(Distance: 7f, Height: 2.9f),
        FixedCamera = Spot.World(6, 6.5f, -40, 0),
        Place = new(PlaceKind.CarPark, new Vector2(-26, -40), new Vector2(34, 20)),
        Scenery = Level1Scenery(),
    };

    /// <summary>
    /// "lvl 2", car-to-truck: three cars, one after the other, from the start mark on the
    /// carrier's line straight up its ramps: two onto the lower deck, the last onto the upper deck.
    /// </summary>
    public static LevelRecord Level2 { get; } = new()
    {
        Name = "lvl 2",
        Title = "Load the carrier",
        Mode = LevelMode.CarToTruck,
        TimeAllowance = 100f,
        StarTime = 86f,
        TruckPose = Spot.World(-6, 0, 12),
        Cars =
        [
            new(2, Level2LineStart),
            new(4, Level2LineStart),
            new(1, Level2LineStart),
        ],
        Bays =
        [
            new(Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[0]), DeckBay),
            new(Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1]), DeckBay),
            new(Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[0]), DeckBay),
        ],
        Ramps = CarrierRamps,
        CameraAngles = [new(Spot.Truck(0, 2.2f, -10.6f), new Vector3(3.2f, 4.4f, 4.2f))],
        Routes =
        [
            LineLoadRoute(Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[0])),
            LineLoadRoute(Spot.Truck(0, TruckLayout.LowerDeckTop, TruckLayout.SlotZ[1])),
            LineLoadRoute(Spot.Truck(0, TruckLayout.UpperDeckTop, TruckLayout.SlotZ[0])),
        ],
        FixedCamera = Spot.World(8, 6.5f, -6, 0),
        Place = new(PlaceKind.CarPark, new Vector2(-28, -42), new Vector2(32, 28)),
        Scenery = Level2Scenery(),
    };

    /// <summary>"lvl 3", truck-to-park: the truck from the yard gate, round the container stacks, into the loading bay.</summary>
    public static LevelRecord Level3 { get; } = new()
    {
        Name = "lvl 3",
        Title = "Park the truck",
        Mode = LevelMode.TruckToPark,
        TimeAllowance = 70f,
        StarTime = 46f,
        TruckPose = Spot.World(-22, 0, -42, 0),
        Bays = [new(Spot.World(22, 0, 30, 90), new Vector2(4.6f, 19.5f))],
        Routes =
        [
            new([Waypoint.World(-22, 6)], Spot.World(22, 0, 30, 90), Approach: 26f, FinalSpeed: 2.4f),
        ],
        FixedCamera = Spot.World(6, 8, 44, 0),
        Place = new(PlaceKind.PortQuay, new Vector2(-38, -62), new Vector2(46, 46)),
        Scenery = Level3Scenery(),
    };

    /// <summary>A car backs off the carrier straight down its ramp and on along the lane into its bay.</summary>
    private static RouteEntry LaneRoute(float bayZ) =>
        new([], Spot.World(0, 0, bayZ), Approach: 4f, FinalReverse: true, FinalSpeed: 1.6f);

    /// <summary>
    /// A car backs off the carrier straight down its ramp to <paramref name="backTo"/> (carrier
    /// frame z), slow enough that the chase camera stays behind it, then turns right into its bay.
    /// </summary>
    private static RouteEntry UnloadRoute(float backTo, float bayZ) => UnloadRoute(backTo, Spot.World(11.3f, 0, bayZ, 90));

    /// <summary>As above, into any bay beside the carrier's line (its heading across the line).</summary>
    private static RouteEntry UnloadRoute(float backTo, Spot bay) =>
        new([Waypoint.Truck(0, 0, backTo, reverse: true, speedLimit: 2.6f)], bay, Approach: 4.5f, FinalSpeed: 2.2f);

    /// <summary>
    /// A car backs off the carrier and on, bending out to a bay behind it that it is backed into
    /// (the bay faces the carrier): down the ramp to <paramref name="offDeck"/>, then across.
    /// </summary>
    private static RouteEntry BackInRoute(float offDeck, Spot bay) =>
        new([Waypoint.Truck(0, 0, offDeck, reverse: true, speedLimit: 2.4f), Waypoint.World(bay.Position.X * 0.55f, (offDeck + bay.Position.Z) / 2f + 1f, reverse: true, speedLimit: 2f)],
            bay, Approach: 5f, FinalReverse: true, FinalSpeed: 1.8f);

    /// <summary>From the start mark west, right round onto the carrier's centre line, straight up the ramp into the slot.</summary>
    private static RouteEntry LoadRoute(Spot slot) =>
        new([Waypoint.World(2, -26), Waypoint.Truck(0, 0, -30)], slot, Approach: slot.Position.Z + 27f, FinalSpeed: 2.6f);

    /// <summary>From a start mark on the carrier's centre line straight up the ramp into the slot.</summary>
    private static RouteEntry LineLoadRoute(Spot slot) =>
        new([], slot, Approach: slot.Position.Z + 27f, FinalSpeed: 2.6f);

    /// <summary>
    /// The bays of a deck, front to back, where cars driven on until they touch the headboard or
    /// the car ahead come to rest (a car's length and a bumper's give apart): on the cargo slots a
    /// third car, stopped against the second, would stand a metre off its bay's centre.
    /// </summary>
    private static Spot Lower(int slot) => Spot.Truck(0, TruckLayout.LowerDeckTop, StackedSlotZ(slot));

    private static Spot Upper(int slot) => Spot.Truck(0, TruckLayout.UpperDeckTop, StackedSlotZ(slot));

    private static float StackedSlotZ(int slot) => 3.3f - 4.25f * slot;

    /// <summary>The truck's road from the gate of the truck levels into the dock bay.</summary>
    private static RouteEntry DockRoute(Spot bay) =>
        new([Waypoint.World(-22, 6)], bay, Approach: 26f, FinalSpeed: 2.4f);

    private static PropEntry[] Level1Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.Pavement, Spot.World(0, 0, -4), new Vector3(8, 0, 30), AsphaltLight),
        };
        // A row of spaces to the right of the lane, most taken by cars waiting to be fetched.
        for (int i = 0; i < 8; i++)
        {
            float z = -7f - i * 3.5f;
            props.Add(new(PropKind.ParkingSpace, Spot.World(11.3f, 0, z, 90), new Vector3(CarBay.X, 0, CarBay.Y), Paint));
            if (i is not 2 and not 5) props.Add(new(PropKind.ParkedCar, Spot.World(11.3f, 0, z, 90), Vector3.Zero, CarColours[(i * 5 + 1) % CarColours.Length]));
        }
        props.Add(new(PropKind.Barrier, Spot.World(13.8f, 0, -19, 90), new Vector3(26, 0.8f, 0.5f), ConcreteGrey));
        // The lane's end: a car backed down it stops with its tail against this barrier.
        props.Add(new(PropKind.Barrier, Spot.World(0, 0, -35.2f), new Vector3(5f, 0.8f, 0.5f), ConcreteGrey));
        // A second row across the lot, facing the other way, mostly full.
        for (int i = 0; i < 8; i++)
        {
            float z = -3.5f - i * 3.5f;
            props.Add(new(PropKind.ParkingSpace, Spot.World(20, 0, z, 270), new Vector3(CarBay.X, 0, CarBay.Y), Paint));
            if (i != 2 && i != 5) props.Add(new(PropKind.ParkedCar, Spot.World(20, 0, z, 270), Vector3.Zero, CarColours[(i * 3 + 2) % CarColours.Length]));
        }
        // Lane arrows and the carrier's apron line.
        props.Add(new(PropKind.Stripe, Spot.World(5.5f, 0, -19), new Vector3(0.2f, 0, 24), Yellow));
        props.Add(new(PropKind.Stripe, Spot.World(-3.5f, 0, -4), new Vector3(0.2f, 0, 30), Yellow));
        props.Add(new(PropKind.Stripe, Spot.World(3.5f, 0, -4), new Vector3(0.2f, 0, 30), Yellow));
        // The far side: a workshop, containers, cones, lamps and trees.
        props.Add(new(PropKind.Shed, Spot.World(-18, 0, 10, 90), new Vector3(14, 7, 12), Color.FromHex("#e8e2d4")));
        for (int i = 0; i < 4; i++)
            props.Add(new(PropKind.Container, Spot.World(-16, 0, -8 - i * 3f, 90), new Vector3(2.5f, 2.6f, 6.1f), ContainerColours[i % ContainerColours.Length]));
        props.Add(new(PropKind.Container, Spot.World(-16, 2.6f, -11, 90), new Vector3(2.5f, 2.6f, 6.1f), ContainerColours[4]));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-4f, -24f), (-5.5f, -26f), (-4f, -28f), (26f, -36f), (27f, -38f)])
            props.Add(new(PropKind.Cone, Spot.World(x, 0, z), Vector3.Zero, Color.White));
        foreach (var (x, z, yaw) in (ReadOnlySpan<(float, float, float)>)[(16f, 2f, 270f), (16f, -26f, 270f), (-8f, -14f, 90f), (-8f, 6f, 90f)])
            props.Add(new(PropKind.Lamp, Spot.World(x, 0, z, yaw), Vector3.Zero, Color.White));
        return [.. props];
    }

    private static PropEntry[] Level2Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.Pavement, Spot.World(-6, 0, -12), new Vector3(7, 0, 30), AsphaltLight),
            // The start mark.
            new(PropKind.ParkingSpace, Level2LineStart, new Vector3(3.0f, 0, 5.6f), Yellow),
            new(PropKind.Stripe, Spot.World(-2.3f, 0, -12), new Vector3(0.2f, 0, 30), Yellow),
            new(PropKind.Stripe, Spot.World(-9.7f, 0, -12), new Vector3(0.2f, 0, 30), Yellow),
        };
        // Waiting rows of delivered cars on both sides of the lot.
        for (int i = 0; i < 7; i++)
        {
            float x = -4f + i * 3.5f;
            props.Add(new(PropKind.ParkingSpace, Spot.World(x, 0, -36, 0), new Vector3(CarBay.X, 0, CarBay.Y), Paint));
            props.Add(new(PropKind.ParkedCar, Spot.World(x, 0, -36, 0), Vector3.Zero, CarColours[(i * 7 + 1) % CarColours.Length]));
        }
        for (int i = 0; i < 6; i++)
        {
            float z = -14f + i * 3.5f;
            props.Add(new(PropKind.ParkingSpace, Spot.World(24, 0, z, 270), new Vector3(CarBay.X, 0, CarBay.Y), Paint));
            if (i != 1) props.Add(new(PropKind.ParkedCar, Spot.World(24, 0, z, 270), Vector3.Zero, CarColours[(i * 3 + 4) % CarColours.Length]));
        }
        props.Add(new(PropKind.Shed, Spot.World(18, 0, 20, 180), new Vector3(16, 7.5f, 12), Color.FromHex("#d9e4ea")));
        for (int i = 0; i < 3; i++)
            props.Add(new(PropKind.Container, Spot.World(-20, 0, -20 + i * 7f, 0), new Vector3(2.5f, 2.6f, 6.1f), ContainerColours[(i + 2) % ContainerColours.Length]));
        props.Add(new(PropKind.Crate, Spot.World(-16, 0, 4), new Vector3(1.6f, 1.2f, 1.6f), Color.FromHex("#b07d48")));
        props.Add(new(PropKind.Crate, Spot.World(-14, 0, 5.5f), new Vector3(1.6f, 1.2f, 1.6f), Color.FromHex("#a06f3e")));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-2.6f, -30f), (-9.4f, -30f), (10f, -20f), (10f, -24f)])
            props.Add(new(PropKind.Cone, Spot.World(x, 0, z), Vector3.Zero, Color.White));
        foreach (var (x, z, yaw) in (ReadOnlySpan<(float, float, float)>)[(20f, -30f, 270f), (20f, 0f, 270f), (-14f, -26f, 90f), (-14f, 4f, 90f)])
            props.Add(new(PropKind.Lamp, Spot.World(x, 0, z, yaw), Vector3.Zero, Color.White));
        return [.. props];
    }

    private static PropEntry[] Level3Scenery()
    {
        var props = new List<PropEntry>
        {
            new(PropKind.Pavement, Spot.World(22, 0, 30), new Vector3(8, 0, 24), AsphaltLight),
            // Lane lines from the gate up to the dock.
            new(PropKind.Stripe, Spot.World(-22, 0, -30), new Vector3(0.2f, 0, 6), Yellow),
            new(PropKind.Stripe, Spot.World(-22, 0, -18), new Vector3(0.2f, 0, 6), Yellow),
            new(PropKind.Stripe, Spot.World(-22, 0, -6), new Vector3(0.2f, 0, 6), Yellow),
        };
        // Container stacks between the lane and the dock, and along the yard's edges.
        for (int i = 0; i < 4; i++)
        {
            var colour = ContainerColours[i % ContainerColours.Length];
            props.Add(new(PropKind.Container, Spot.World(0, 0, -34 + i * 3f, 90), new Vector3(2.5f, 2.6f, 12f), colour));
            if (i % 2 == 0) props.Add(new(PropKind.Container, Spot.World(0, 2.6f, -34 + i * 3f, 90), new Vector3(2.5f, 2.6f, 12f), ContainerColours[(i + 3) % ContainerColours.Length]));
        }
        for (int i = 0; i < 5; i++)
            props.Add(new(PropKind.Container, Spot.World(-32, 0, -30 + i * 9f, 0), new Vector3(2.5f, 2.6f, 6.1f), ContainerColours[(i + 1) % ContainerColours.Length]));
        // The dock: a warehouse behind the bay, bollards and a parked trailer beside it.
        props.Add(new(PropKind.Shed, Spot.World(38, 0, 30, 270), new Vector3(22, 8, 12), Color.FromHex("#e8e2d4")));
        props.Add(new(PropKind.ParkingSpace, Spot.World(22, 0, 36, 90), new Vector3(4.6f, 0, 19.5f), Paint));
        props.Add(new(PropKind.ParkingSpace, Spot.World(22, 0, 24, 90), new Vector3(4.6f, 0, 19.5f), Paint));
        props.Add(new(PropKind.Container, Spot.World(22, 0, 36, 90), new Vector3(2.6f, 3.2f, 13f), Color.FromHex("#dfe3e8")));
        props.Add(new(PropKind.Barrier, Spot.World(33, 0, 39, 0), new Vector3(0.6f, 1f, 8f), ConcreteGrey));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(14f, 25.5f), (14f, 34.5f), (-18f, -38f), (-26f, -38f), (8f, 10f), (4f, 12f)])
            props.Add(new(PropKind.Cone, Spot.World(x, 0, z), Vector3.Zero, Color.White));
        foreach (var (x, z, yaw) in (ReadOnlySpan<(float, float, float)>)[(-27f, -20f, 90f), (-27f, 10f, 90f), (10f, 40f, 180f), (30f, 16f, 270f)])
            props.Add(new(PropKind.Lamp, Spot.World(x, 0, z, yaw), Vector3.Zero, Color.White));
        return [.. props];
    }
}
