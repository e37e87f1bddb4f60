using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Builds a level's place from shared pieces: the yard's surface, the closed edge round it (a
/// wall, fence or row of buildings, each with a thick collider behind its face so that nothing
/// driven at full speed gets through), lamps along it, and what lies beyond. At dusk the scene is
/// lit low and warm, the lamp heads and shop windows glow and the lamps throw pools of light.
/// </summary>
internal static class Places
{
    /// <summary>Height of the yard's own surface, under the pavements and paint of the record.</summary>
    public const float YardTop = LevelSet.PavementTop;

    /// <summary>Thickness of the edge's collider, metres: a truck at top speed moves 0.65 m a step.</summary>
    private const float EdgeDepth = 4f;

    private const float EdgeHeight = 3.2f;

    private static readonly Color CarParkAsphalt = Color.FromHex("#4f545c");
    private static readonly Color QuayConcrete = Color.FromHex("#8f959c");
    private static readonly Color StreetAsphalt = Color.FromHex("#464b53");
    private static readonly Color Brick = Color.FromHex("#b5654a");
    private static readonly Color Capping = Color.FromHex("#d9d4cc");
    private static readonly Color HedgeGreen = Color.FromHex("#3f7d4a");
    private static readonly Color FenceGrey = Color.FromHex("#7c8790");
    private static readonly Color Sidewalk = Color.FromHex("#b7b2a8");
    private static readonly Color Water = Color.FromHex("#2f6f9f");
    private static readonly Color SafetyYellow = Color.FromHex("#f5c542");

    public static readonly Color LampGlow = Color.FromHex("#ffd98a");
    private static readonly Color WindowLit = Color.FromHex("#ffcf7a");
    private static readonly Color WindowDark = Color.FromHex("#34485c");

    private static readonly Color[] BuildingColours =
    [
        Color.FromHex("#d9c7a7"), Color.FromHex("#b9675a"), Color.FromHex("#8fa6b8"), Color.FromHex("#e2d9c8"),
        Color.FromHex("#a88a6d"), Color.FromHex("#c9b26f"), Color.FromHex("#7e8f7a"),
    ];

    private static readonly Color[] AwningColours =
    [
        Color.FromHex("#e5484d"), Color.FromHex("#2f80ed"), Color.FromHex("#2dbb6b"), Color.FromHex("#ff8c1a"), Color.FromHex("#9b59ff"),
    ];

    private static readonly Color[] StackColours =
    [
        Color.FromHex("#c8553d"), Color.FromHex("#2e6fb0"), Color.FromHex("#3f8f4f"), Color.FromHex("#e0a526"), Color.FromHex("#7d4fa8"), Color.FromHex("#d7dde3"),
    ];

    /// <summary>The sky behind a place: day blue, or a dusk violet.</summary>
    public static Color Sky(PlaceEntry place) => place.Dusk ? Color.FromHex("#5a5f8f") : Color.FromHex("#9fd3f5");

    public static void Build(LevelScene level)
    {
        var place = level.Record.Place;
        var scene = level.Scene;
        var min = place.Min;
        var max = place.Max;
        var centre = (min + max) / 2f;
        var size = max - min;

        var yard = scene.CreateObject("Yard");
        yard.Transform.Position = new Vector3(centre.X, 0, centre.Y);
        var surface = place.Kind switch { PlaceKind.PortQuay => QuayConcrete, PlaceKind.CityStreet => StreetAsphalt, _ => CarParkAsphalt };
        LevelSet.Part(yard, ShapeKind.Box, new Vector3(size.X, YardTop, size.Y), surface, new Vector3(0, YardTop / 2, 0));

        Edges(yard, place);
        switch (place.Kind)
        {
            case PlaceKind.CarPark: CarParkEdge(scene, place); break;
            case PlaceKind.PortQuay: QuayEdge(scene, place); break;
            case PlaceKind.CityStreet: StreetEdge(scene, place); break;
        }
        Lamps(level, place);
        if (place.Dusk)
            scene.CreateObject("Dusk").AddComponent(new SceneLight
            {
                Sun = new Color(0.62f, 0.42f, 0.30f),
                SkyAmbient = new Color(0.36f, 0.36f, 0.50f),
                GroundAmbient = new Color(0.26f, 0.23f, 0.24f),
            });
    }

    /// <summary>The four invisible thick walls behind the edge's face, their inner faces on the yard's rectangle.</summary>
    private static void Edges(SceneObject yard, PlaceEntry place)
    {
        var size = place.Max - place.Min;
        float hx = size.X / 2, hz = size.Y / 2, d = EdgeDepth / 2, h = EdgeHeight / 2;
        LevelSet.Solid(yard, new Vector3(size.X + 2 * EdgeDepth, EdgeHeight, EdgeDepth), new Vector3(0, h, -hz - d));
        LevelSet.Solid(yard, new Vector3(size.X + 2 * EdgeDepth, EdgeHeight, EdgeDepth), new Vector3(0, h, hz + d));
        LevelSet.Solid(yard, new Vector3(EdgeDepth, EdgeHeight, size.Y), new Vector3(-hx - d, h, 0));
        LevelSet.Solid(yard, new Vector3(EdgeDepth, EdgeHeight, size.Y), new Vector3(hx + d, h, 0));
    }

    /// <summary>The four sides as (start, end, outward normal), running round the yard.</summary>
    private static (Vector3 A, Vector3 B, Vector3 Out)[] Sides(PlaceEntry place)
    {
        var a = new Vector3(place.Min.X, 0, place.Min.Y);
        var b = new Vector3(place.Max.X, 0, place.Min.Y);
        var c = new Vector3(place.Max.X, 0, place.Max.Y);
        var d = new Vector3(place.Min.X, 0, place.Max.Y);
        return [(a, b, -Vector3.UnitZ), (b, c, Vector3.UnitX), (c, d, Vector3.UnitZ), (d, a, -Vector3.UnitX)];
    }

    /// <summary>A piece along a side: an object at <paramref name="at"/> turned so its local x runs along the side and −z faces the yard.</summary>
    private static SceneObject Along(Scene scene, string name, Vector3 at, Vector3 outward)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.SetPositionAndRotation(at, Rotations.LookRotation(outward, Vector3.UnitY));
        return obj;
    }

    private static void CarParkEdge(Scene scene, PlaceEntry place)
    {
        foreach (var (a, b, outward) in Sides(place))
        {
            float length = Vector3.Distance(a, b);
            var wall = Along(scene, "Wall", (a + b) / 2, outward);
            LevelSet.Part(wall, ShapeKind.Box, new Vector3(length + 0.7f, 1.1f, 0.35f), Brick, new Vector3(0, 0.55f, 0.18f));
            LevelSet.Part(wall, ShapeKind.Box, new Vector3(length + 0.8f, 0.08f, 0.45f), Capping, new Vector3(0, 1.14f, 0.18f));
            int pillars = Math.Max(2, (int)(length / 7f));
            for (int i = 0; i <= pillars; i++)
                LevelSet.Part(wall, ShapeKind.Box, new Vector3(0.55f, 1.35f, 0.55f), Brick.Scaled(0.9f), new Vector3(-length / 2 + i * length / pillars, 0.67f, 0.18f));
            LevelSet.Part(wall, ShapeKind.Box, new Vector3(length + 3.2f, 1.6f, 1.3f), HedgeGreen, new Vector3(0, 0.8f, 1.4f));
        }
        Trees(scene, place, 9f, 16f, seed: 11);
    }

    private static void QuayEdge(Scene scene, PlaceEntry place)
    {
        var sides = Sides(place);
        for (int s = 0; s < sides.Length; s++)
        {
            var (a, b, outward) = sides[s];
            float length = Vector3.Distance(a, b);
            var edge = Along(scene, s == 2 ? "Quay Edge" : "Fence", (a + b) / 2, outward);
            if (s == 2)
            {
                // The water side: the quay's edge with a safety line, a kerb of barriers and bollards, the sea beyond.
                LevelSet.Part(edge, ShapeKind.Box, new Vector3(length, 0.8f, 0.6f), Capping, new Vector3(0, 0.4f, 0.3f));
                LevelSet.Paint(edge, new Vector3(0, 0, -0.6f), new Vector2(length, 0.3f), SafetyYellow);
                int bollards = (int)(length / 8f);
                for (int i = 0; i <= bollards; i++)
                    LevelSet.Part(edge, ShapeKind.Cylinder, new Vector3(0.5f, 0.7f, 0.5f), Color.FromHex("#30343b"), new Vector3(-length / 2 + i * length / bollards, 1.15f, 0.3f));
                // Clear of the grass under it, so the two never fight in the distance.
                LevelSet.Part(edge, ShapeKind.Box, new Vector3(length + 200f, 0.02f, 120f), Water, new Vector3(0, 0.05f, 61.2f));
                Ship(scene, (a + b) / 2 + outward * 24f, outward);
                continue;
            }
            int posts = Math.Max(2, (int)(length / 3f));
            for (int i = 0; i <= posts; i++)
                LevelSet.Part(edge, ShapeKind.Box, new Vector3(0.1f, 2.4f, 0.1f), FenceGrey, new Vector3(-length / 2 + i * length / posts, 1.2f, 0.1f));
            LevelSet.Part(edge, ShapeKind.Box, new Vector3(length, 0.08f, 0.08f), FenceGrey, new Vector3(0, 2.36f, 0.1f));
            LevelSet.Part(edge, ShapeKind.Box, new Vector3(length, 0.08f, 0.08f), FenceGrey, new Vector3(0, 0.2f, 0.1f));
            LevelSet.Part(edge, ShapeKind.Box, new Vector3(length, 2.1f, 0.03f), FenceGrey.WithAlpha(0.35f), new Vector3(0, 1.25f, 0.1f));
            // Container stacks beyond the fence.
            int stacks = (int)(length / 7f);
            for (int i = 0; i < stacks; i++)
            {
                if ((i * 7 + s * 3) % 5 == 0) continue;
                var at = new Vector3(-length / 2 + 3.5f + i * 7f, 0, 6f);
                int high = 1 + (i * 5 + s) % 3;
                for (int k = 0; k < high; k++)
                    LevelSet.Part(edge, ShapeKind.Box, new Vector3(6.1f, 2.6f, 2.5f), StackColours[(i * 3 + k + s) % StackColours.Length], at + new Vector3(0, 1.3f + k * 2.62f, 0));
            }
            if (s == 1 || s == 3) Crane(scene, (a + b) / 2 + outward * 16f, outward);
        }
    }

    private static void StreetEdge(Scene scene, PlaceEntry place)
    {
        var sides = Sides(place);
        for (int s = 0; s < sides.Length; s++)
        {
            var (a, b, outward) = sides[s];
            float length = Vector3.Distance(a, b);
            var edge = Along(scene, "Pavement Edge", (a + b) / 2, outward);
            // The footway along the buildings, its kerb facing the yard.
            LevelSet.Part(edge, ShapeKind.Box, new Vector3(length + 8f, 0.16f, 4f), Sidewalk, new Vector3(0, 0.08f, 2f));
            LevelSet.Part(edge, ShapeKind.Box, new Vector3(length + 7.6f, 0.18f, 0.25f), Capping, new Vector3(0, 0.09f, 0.1f));
            // Bollards along the kerb: what stops a vehicle at the edge of the road is seen.
            int posts = (int)(length / 4f);
            for (int i = 0; i <= posts; i++)
                LevelSet.Part(edge, ShapeKind.Cylinder, new Vector3(0.22f, 0.9f, 0.22f), Color.FromHex("#2b2e33"), new Vector3(-length / 2 + i * length / posts, 0.45f, 0.35f));
            // Each side's row runs on past its end to cover the corner; the next side's starts at it.
            float x = -length / 2;
            int n = 0;
            while (x < length / 2 + 14f)
            {
                float width = 8f + (n * 7 + s * 3) % 5;
                float height = 7f + (n * 11 + s * 5) % 4 * 2.5f;
                ShopFront(edge, new Vector3(x + width / 2, 0, 4f), new Vector3(width - 0.2f, height, 10f), n + s * 7, place.Dusk);
                x += width;
                n++;
            }
        }
    }

    /// <summary>A shop front building on the footway (front at local −z): windows in rows, a glass shop window under an awning, a sign.</summary>
    public static void ShopFront(SceneObject edge, Vector3 frontCentre, Vector3 size, int index, bool dusk)
    {
        var colour = BuildingColours[index % BuildingColours.Length];
        var body = frontCentre + new Vector3(0, size.Y / 2, size.Z / 2);
        LevelSet.Part(edge, ShapeKind.Box, size, colour, body);
        // The roof's overhang reaches over the gap to the next building's: a height of its own keeps the two apart.
        LevelSet.Part(edge, ShapeKind.Box, new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), colour.Scaled(0.75f), body + new Vector3(0, size.Y / 2 + 0.2f + index % 4 * 0.013f, 0));
        float front = frontCentre.Z - 0.03f;
        var shop = LevelSet.Part(edge, ShapeKind.Box, new Vector3(size.X - 1.6f, 2.4f, 0.06f), dusk ? WindowLit.Scaled(0.9f) : WindowDark, new Vector3(frontCentre.X, 1.6f, front));
        shop.Unlit = dusk;
        var awning = AwningColours[index % AwningColours.Length];
        LevelSet.Part(edge, ShapeKind.Box, new Vector3(size.X - 1.2f, 0.18f, 1.4f), awning, new Vector3(frontCentre.X, 3.2f, front - 0.7f));
        var sign = LevelSet.Part(edge, ShapeKind.Box, new Vector3(size.X * 0.5f, 0.6f, 0.08f), dusk ? awning.Scaled(1.3f) : Color.White, new Vector3(frontCentre.X, 3.8f, front));
        sign.Unlit = dusk;
        int floors = (int)((size.Y - 4.5f) / 2.6f);
        int columns = Math.Max(2, (int)(size.X / 2.6f));
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < columns; c++)
            {
                bool lit = dusk && (index * 3 + f * 5 + c * 7) % 3 != 0;
                var w = LevelSet.Part(edge, ShapeKind.Box, new Vector3(1.2f, 1.4f, 0.06f), lit ? WindowLit : WindowDark,
                    new Vector3(frontCentre.X - size.X / 2 + (c + 0.5f) * size.X / columns, 5.6f + f * 2.6f, front));
                w.Unlit = lit;
            }
    }

    private static void Lamps(LevelScene level, PlaceEntry place)
    {
        var scene = level.Scene;
        var sides = Sides(place);
        for (int s = 0; s < sides.Length; s++)
        {
            // Lamps along the two long sides, just inside the edge, heads over the yard.
            var (a, b, outward) = sides[s];
            float length = Vector3.Distance(a, b);
            bool longSide = length >= (s % 2 == 0 ? Vector3.Distance(sides[1].A, sides[1].B) : Vector3.Distance(sides[0].A, sides[0].B));
            if (!longSide) continue;
            int count = Math.Max(2, (int)(length / 20f));
            var dir = Vector3.Normalize(b - a);
            for (int i = 0; i < count; i++)
            {
                var at = a + dir * ((i + 0.5f) * length / count) - outward * 0.8f;
                float yaw = MathF.Atan2(-outward.X, -outward.Z) * 180f / MathF.PI;
                LevelSet.LampPost(scene, at, yaw, place.Dusk);
            }
        }
    }

    private static void Trees(Scene scene, PlaceEntry place, float from, float to, int seed)
    {
        var random = new Random(seed);
        foreach (var (a, b, outward) in Sides(place))
        {
            float length = Vector3.Distance(a, b);
            var dir = Vector3.Normalize(b - a);
            for (float d = 4f; d < length; d += 9f + (float)random.NextDouble() * 5f)
            {
                var at = a + dir * d + outward * (from + (float)random.NextDouble() * (to - from));
                Scenery.Tree(scene, at, 5.5f + (float)random.NextDouble() * 2.5f);
            }
        }
    }

    /// <summary>A quay crane beyond the edge: two legged portals and a boom out over the water.</summary>
    private static void Crane(Scene scene, Vector3 at, Vector3 outward)
    {
        var crane = Along(scene, "Crane", at, outward);
        var yellow = Color.FromHex("#e8b730");
        foreach (float x in (ReadOnlySpan<float>)[-5f, 5f])
            foreach (float z in (ReadOnlySpan<float>)[-4f, 4f])
                LevelSet.Part(crane, ShapeKind.Box, new Vector3(0.6f, 18f, 0.6f), yellow, new Vector3(x, 9f, z));
        LevelSet.Part(crane, ShapeKind.Box, new Vector3(11f, 1.2f, 9f), yellow.Scaled(0.85f), new Vector3(0, 18.4f, 0));
        LevelSet.Part(crane, ShapeKind.Box, new Vector3(1.6f, 1.2f, 34f), yellow, new Vector3(0, 19.6f, 6f));
        LevelSet.Part(crane, ShapeKind.Box, new Vector3(3f, 2.4f, 3f), Color.FromHex("#e8e8e8"), new Vector3(0, 20.8f, -3f));
    }

    private static void Ship(Scene scene, Vector3 at, Vector3 outward)
    {
        var ship = Along(scene, "Ship", at, outward);
        ship.Transform.Rotation = Rotations.LookRotation(new Vector3(outward.Z, 0, -outward.X), Vector3.UnitY);
        LevelSet.Part(ship, ShapeKind.Box, new Vector3(18f, 7f, 120f), Color.FromHex("#2b3e55"), new Vector3(0, 1.5f, 0));
        LevelSet.Part(ship, ShapeKind.Box, new Vector3(18.2f, 1.2f, 120.2f), Color.FromHex("#b33a2e"), new Vector3(0, -1.4f, 0));
        LevelSet.Part(ship, ShapeKind.Box, new Vector3(14f, 10f, 12f), Color.FromHex("#eeeeea"), new Vector3(0, 10f, -48f));
        for (int i = 0; i < 9; i++)
            for (int k = 0; k < 2; k++)
                LevelSet.Part(ship, ShapeKind.Box, new Vector3(15f, 2.6f, 6.1f), StackColours[(i + k * 2) % StackColours.Length], new Vector3(0, 6.3f + k * 2.62f, -30f + i * 8f));
    }
}
