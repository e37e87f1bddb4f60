using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>The set pieces the level records lay out in rows, shared by every place.</summary>
internal static class Pieces
{
    public static readonly Color Paint = Color.FromHex("#f4f4f0");
    public static readonly Color Yellow = Color.FromHex("#f5c542");
    public static readonly Color Concrete = Color.FromHex("#bfc3c8");
    public static readonly Color AsphaltLight = Color.FromHex("#5d636b");
    public static readonly Color KerbGrey = Color.FromHex("#c9c4ba");
    public static readonly Color BollardDark = Color.FromHex("#30343b");
    public static readonly Color PlanterStone = Color.FromHex("#a9a296");

    /// <summary>A parked car's painted space.</summary>
    public static readonly Vector2 CarSpace = new(2.9f, 5.4f);

    public static readonly Color[] CarColours =
    [
        Color.FromHex("#e5484d"), Color.FromHex("#2f80ed"), Color.FromHex("#f5b921"), Color.FromHex("#2dbb6b"),
        Color.FromHex("#eeeeea"), Color.FromHex("#30343b"), Color.FromHex("#3fb8c9"), Color.FromHex("#ff8c1a"),
        Color.FromHex("#9b59ff"), Color.FromHex("#a9b2bd"),
    ];

    public static readonly Color[] ContainerColours =
    [
        Color.FromHex("#c8553d"), Color.FromHex("#2e6fb0"), Color.FromHex("#3f8f4f"), Color.FromHex("#e0a526"), Color.FromHex("#7d4fa8"),
    ];

    /// <summary>
    /// A row of <paramref name="count"/> painted spaces from <paramref name="first"/>, each
    /// <paramref name="step"/> on, cars facing <paramref name="yaw"/>; a parked car stands in every
    /// space <paramref name="taken"/> says (all when null).
    /// </summary>
    public static void ParkingRow(List<PropEntry> props, Vector2 first, Vector2 step, int count, float yaw, Func<int, bool>? taken = null, int colour = 0)
    {
        for (int i = 0; i < count; i++)
        {
            var at = first + step * i;
            props.Add(new(PropKind.ParkingSpace, Spot.World(at.X, 0, at.Y, yaw), new Vector3(CarSpace.X, 0, CarSpace.Y), Paint));
            if (taken?.Invoke(i) ?? true)
                props.Add(new(PropKind.ParkedCar, Spot.World(at.X, 0, at.Y, yaw), Vector3.Zero, CarColours[(colour + i * 3) % CarColours.Length]));
        }
    }

    /// <summary>Parked cars for show alone, no paint (along a kerb).</summary>
    public static void ParkedCars(List<PropEntry> props, Vector2 first, Vector2 step, int count, float yaw, int colour = 0)
    {
        for (int i = 0; i < count; i++)
        {
            var at = first + step * i;
            props.Add(new(PropKind.ParkedCar, Spot.World(at.X, 0, at.Y, yaw), Vector3.Zero, CarColours[(colour + i * 7) % CarColours.Length]));
        }
    }

    /// <summary>Containers in a row, end to end along <paramref name="step"/>; every other one carries a second.</summary>
    public static void ContainerRow(List<PropEntry> props, Vector2 first, Vector2 step, int count, float yaw, bool stacked = true, int colour = 0)
    {
        var size = new Vector3(2.5f, 2.6f, 6.1f);
        for (int i = 0; i < count; i++)
        {
            var at = first + step * i;
            props.Add(new(PropKind.Container, Spot.World(at.X, 0, at.Y, yaw), size, ContainerColours[(colour + i) % ContainerColours.Length]));
            if (stacked && i % 2 == 0)
                props.Add(new(PropKind.Container, Spot.World(at.X, 2.6f, at.Y, yaw), size, ContainerColours[(colour + i + 3) % ContainerColours.Length]));
        }
    }

    public static void Line(List<PropEntry> props, PropKind kind, Vector2 first, Vector2 step, int count, Vector3 size, Color colour, float yaw = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            var at = first + step * i;
            props.Add(new(kind, Spot.World(at.X, 0, at.Y, yaw), size, colour));
        }
    }

    public static void Bollards(List<PropEntry> props, Vector2 first, Vector2 step, int count) =>
        Line(props, PropKind.Bollard, first, step, count, Vector3.Zero, BollardDark);

    public static void Cones(List<PropEntry> props, Vector2 first, Vector2 step, int count) =>
        Line(props, PropKind.Cone, first, step, count, Vector3.Zero, Color.White);

    public static void Planters(List<PropEntry> props, Vector2 first, Vector2 step, int count) =>
        Line(props, PropKind.Planter, first, step, count, new Vector3(1.4f, 0.7f, 1.4f), PlanterStone);

    public static void Lamps(List<PropEntry> props, Vector2 first, Vector2 step, int count, float yaw) =>
        Line(props, PropKind.Lamp, first, step, count, Vector3.Zero, Color.White, yaw);

    /// <summary>A painted stripe from <paramref name="a"/> to <paramref name="b"/> (along x or z).</summary>
    public static void Stripe(List<PropEntry> props, Vector2 a, Vector2 b, Color colour, float width = 0.2f)
    {
        var mid = (a + b) / 2;
        var d = b - a;
        var size = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector3(MathF.Abs(d.X), 0, width) : new Vector3(width, 0, MathF.Abs(d.Y));
        props.Add(new(PropKind.Stripe, Spot.World(mid.X, 0, mid.Y), size, colour));
    }

    /// <summary>Dashed lane marking from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Dashes(List<PropEntry> props, Vector2 a, Vector2 b, Color colour)
    {
        float length = Vector2.Distance(a, b);
        var dir = (b - a) / length;
        for (float d = 0; d + 3f <= length; d += 6f) Stripe(props, a + dir * d, a + dir * (d + 3f), colour, 0.16f);
    }
}
