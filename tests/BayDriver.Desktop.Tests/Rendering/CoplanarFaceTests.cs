/*
 * Guards the scenery of the levels and the vehicles against z-fighting. The theories load a scene
 * in a fresh engine, collect its shapes and pass them to FindClashes, which must return an empty
 * list; a last test feeds it a known clash to show that the search can fail. FindClashes turns
 * shapes into world-space triangles, sorts them by plane offset, compares near neighbours and
 * leaves the exact overlap to OverlapArea. Nothing is kept between calls, but the engine must
 * still be alive while its shapes are read.
 */
using System.Numerics;
using BayDriver.Desktop.Rendering;
using BayDriver.Engine;
using BayDriver.Engine.Rendering;
using BayDriver.Game;
using BayDriver.Game.Scenes;

namespace BayDriver.Desktop.Tests.Rendering;

/// <summary>
/// The baked scenery of every level, triangle by triangle as the renderer bakes it: no two faces
/// of different colours lie in one plane and overlap. Such a pair flickers in stripes as the
/// camera moves (the depth test cannot tell which is in front).
/// </summary>
[Collection(GameBuildCollection.Name)]
public sealed class CoplanarFaceTests
{
    /// <summary>Faces nearer than this count as one plane: less than the depth buffer resolves a few dozen metres out.</summary>
    private const float PlaneTolerance = 0.002f;

    /// <summary>Overlaps smaller than this (square metres) are edges that merely touch.</summary>
    private const float AreaTolerance = 1e-4f;

    /// <summary>
    /// Yields one case per level that has a catalog record, numbers without one being skipped, plus
    /// the main menu, which is not numbered as a level.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
            if (LevelCatalog.RecordFor(level) is { } record) data.Add(record.Name);
        data.Add(Game.Scenes.MainMenuScene.Name);
        return data;
    }

    /// <summary>
    /// The scene is read after one frame, so whatever its components change in that frame is
    /// checked too. Only static, live and practically opaque shapes count. The NotEmpty check
    /// matters: with no shapes FindClashes returns an empty list and the test would pass without
    /// having looked at anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void No_two_baked_faces_of_different_colours_share_a_plane(string sceneName)
    {
        using var engine = new GameEngine { RethrowComponentErrors = true };
        GameBuild.Register(engine);
        engine.LoadImmediately(sceneName);
        engine.Update(1f / 60f);
        var shapes = engine.ActiveScene!.FindObjectsOfType<Shape>()
            .Where(s => s.IsStatic && s.IsLive && s.Color.A >= 0.999f).ToList();
        Assert.NotEmpty(shapes);

        var clashes = FindClashes(shapes);
        Assert.True(clashes.Count == 0, $"{clashes.Count} coplanar overlaps, e.g.:\n" + string.Join("\n", clashes.Take(40)));
    }

    /// <summary>
    /// Pairs a kind with an index from 0 up to that kind's count, so a look or truck added to the
    /// factory's counts is tested without a change here.
    /// </summary>
    public static TheoryData<string, int> Vehicles()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i < Packages.Vehicles.VehicleFactory.CarLookCount; i++) data.Add("car", i);
        for (int i = 0; i < Packages.Vehicles.VehicleFactory.TruckCount; i++) data.Add("truck", i);
        return data;
    }

    /// <summary>
    /// Unlike the level test this keeps shapes that are not static or not opaque. Trucks are built
    /// with both ramps, so the ramps' faces are compared with the body as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void No_two_faces_of_a_vehicle_of_different_colours_share_a_plane(string kind, int index)
    {
        using var engine = new GameEngine { RethrowComponentErrors = true };
        engine.Scenes.Register("t", s =>
        {
            if (kind == "car") Packages.Vehicles.VehicleFactory.BuildCar(s, index, Vector3.Zero, 0f);
            else Packages.Vehicles.VehicleFactory.BuildTruck(s, index, Vector3.Zero, 0f, ramps: Packages.Vehicles.TruckRamps.Lower | Packages.Vehicles.TruckRamps.Upper);
        });
        engine.LoadImmediately("t");
        var clashes = FindClashes([.. engine.ActiveScene!.FindObjectsOfType<Shape>().Where(s => s.IsLive)]);
        Assert.True(clashes.Count == 0, $"{clashes.Count} coplanar overlaps, e.g.:\n" + string.Join("\n", clashes.Take(40)));
    }

    /// <summary>
    /// The slab's top lies at 0.01 + 0.02 / 2 = 0.02 and the flush stripe's at 0.015 + 0.01 / 2 =
    /// 0.02, so they clash. The lifted stripe spans 0.025 to 0.035, well over the tolerance away.
    /// Several triangle pairs overlap on the flush stripe, yet one entry is expected because a pair
    /// of shapes is reported once.
    /// </summary>
    [Fact]
    public void The_check_finds_a_stripe_painted_flush_with_its_pavement_and_passes_a_lifted_one()
    {
        using var engine = new GameEngine();
        engine.Scenes.Register("t", s =>
        {
            var slab = s.CreateObject("Slab");
            Shape.Add(slab, ShapeKind.Box, new Vector3(4, 0.02f, 4), Engine.Mathematics.Color.FromHex("#444444"), new Vector3(0, 0.01f, 0), isStatic: true);
            var flush = s.CreateObject("Flush");
            Shape.Add(flush, ShapeKind.Box, new Vector3(0.2f, 0.01f, 2), Engine.Mathematics.Color.White, new Vector3(0, 0.015f, 0), isStatic: true);
            var lifted = s.CreateObject("Lifted");
            Shape.Add(lifted, ShapeKind.Box, new Vector3(0.2f, 0.01f, 2), Engine.Mathematics.Color.White, new Vector3(1, 0.03f, 0), isStatic: true);
        });
        engine.LoadImmediately("t");
        var clashes = FindClashes(engine.ActiveScene!.FindObjectsOfType<Shape>().ToList());
        Assert.Single(clashes);
        Assert.Contains("Flush", clashes[0]);
    }

    /// <summary>
    /// A world-space triangle with its unit normal. Offset is the plane's signed distance from the
    /// origin along that normal, and Shape is an index into the list given to FindClashes.
    /// </summary>
    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, float Offset, int Shape, Engine.Mathematics.Color Color, bool Unlit);

    /// <summary>
    /// Returns one line of text for each pair of shapes that clashes, or for a mesh that clashes
    /// with itself.
    /// </summary>
    private static List<string> FindClashes(List<Shape> shapes)
    {
        var faces = new List<Face>();
        for (int i = 0; i < shapes.Count; i++)
        {
            var m = SceneRenderer.RaylibMatrix(shapes[i]);
            var tris = shapes[i].Kind == ShapeKind.Mesh ? MeshTriangles(shapes[i].Mesh!) : ShapeGeometry.Triangles(shapes[i].Kind).ToArray();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = Vector3.Transform(tris[t], m);
                var b = Vector3.Transform(tris[t + 1], m);
                var c = Vector3.Transform(tris[t + 2], m);
                var n = Vector3.Cross(b - a, c - a);
                float area2 = n.Length();
                // The cross product's length is twice the triangle's area. Slivers are dropped
                // before the division below, which would give NaN for a zero area.
                if (area2 < 2 * AreaTolerance) continue;
                n /= area2;
                // The undersides of things standing on the ground are never seen: the camera stays above it.
                if (n.Y < -0.999f && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < PlaneTolerance) continue;
                // A mesh carries colour and unlit flag per triangle, so the vertex index t becomes
                // the triangle index t / 3; other kinds use the shape's own.
                var mesh = shapes[i].Mesh;
                faces.Add(mesh is null
                    ? new Face(a, b, c, n, Vector3.Dot(n, a), i, shapes[i].Color, shapes[i].Unlit)
                    : new Face(a, b, c, n, Vector3.Dot(n, a), i, mesh.Colors[t / 3], mesh.Unlit[t / 3]));
            }
        }
        // Sort by plane offset, so only neighbours within the tolerance need a look.
        faces.Sort((x, y) => x.Offset.CompareTo(y.Offset));
        var found = new List<string>();
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            for (int j = i + 1; j < faces.Count && faces[j].Offset - f.Offset <= PlaneTolerance; j++)
            {
                // Equal offsets alone do not mean one plane, so the normals must agree too. Faces
                // turned opposite ways fail this test and are not compared.
                var g = faces[j];
                // A primitive's own faces never overlap; a mesh's may.
                if ((g.Shape == f.Shape && shapes[f.Shape].Kind != ShapeKind.Mesh) || Vector3.Dot(f.Normal, g.Normal) < 0.9999f) continue;
                if (f.Color == g.Color && f.Unlit == g.Unlit) continue;
                var key = (Math.Min(f.Shape, g.Shape), Math.Max(f.Shape, g.Shape));
                // The pair is marked only once an overlap is confirmed, so a first pair of
                // triangles that miss each other does not hide a later one that overlaps.
                if (seen.Contains(key)) continue;
                if (OverlapArea(f, g) <= AreaTolerance) continue;
                seen.Add(key);
                var sf = shapes[f.Shape];
                var sg = shapes[g.Shape];
                found.Add($"\"{sf.SceneObject.Name}\" {sf.Kind} {f.Color} and \"{sg.SceneObject.Name}\" {sg.Kind} {g.Color} at {f.Offset:F3} along {f.Normal:F2}");
            }
        }
        return found;
    }

    /// <summary>
    /// Unrolls the mesh to three vertices per triangle, the layout FindClashes steps through.
    /// </summary>
    private static Vector3[] MeshTriangles(ShapeMesh mesh)
    {
        var list = new Vector3[mesh.Positions.Length];
        for (int t = 0; t < mesh.TriangleCount; t++)
            for (int k = 0; k < 3; k++) list[3 * t + k] = MeshCache.RaylibVertex(mesh, t, k);
        return list;
    }

    /// <summary>Area of the overlap of two coplanar triangles: one clipped against the other's edges.</summary>
    private static float OverlapArea(Face f, Face g)
    {
        // A 2D frame in the plane.
        var u = Vector3.Normalize(f.B - f.A);
        var v = Vector3.Cross(f.Normal, u);
        Vector2 P(Vector3 p) => new(Vector3.Dot(p - f.A, u), Vector3.Dot(p - f.A, v));
        var poly = new List<Vector2> { P(g.A), P(g.B), P(g.C) };
        var clip = new[] { P(f.A), P(f.B), P(f.C) };
        // The clipping below takes the left of each edge as inside, which holds only for a
        // counter-clockwise triangle.
        if (Cross(clip[1] - clip[0], clip[2] - clip[0]) < 0) Array.Reverse(clip);
        if (SignedArea(poly) < 0) poly.Reverse();
        // Each pass keeps the part of the polygon on the inner side of one edge, adding a point
        // where its outline crosses. With dp = -1 and dc = 3 the crossing lies at -1 / (-1 - 3) =
        // 0.25 of the way from prev to cur. An empty polygon ends the loop early.
        for (int e = 0; e < 3 && poly.Count > 0; e++)
        {
            var p0 = clip[e];
            var p1 = clip[(e + 1) % 3];
            var input = poly;
            poly = [];
            for (int k = 0; k < input.Count; k++)
            {
                var cur = input[k];
                var prev = input[(k + input.Count - 1) % input.Count];
                float dc = Cross(p1 - p0, cur - p0), dp = Cross(p1 - p0, prev - p0);
                if (dc >= 0)
                {
                    if (dp < 0) poly.Add(prev + (cur - prev) * (dp / (dp - dc)));
                    poly.Add(cur);
                }
                else if (dp >= 0) poly.Add(prev + (cur - prev) * (dp / (dp - dc)));
            }
        }
        return poly.Count < 3 ? 0f : MathF.Abs(SignedArea(poly));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Shoelace formula, positive for counter-clockwise order: (0,0), (1,0), (0,1) sums to 1 and
    /// gives 0.5.
    /// </summary>
    private static float SignedArea(List<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Count; i++) s += Cross(p[i], p[(i + 1) % p.Count]);
        return s / 2;
    }
}
