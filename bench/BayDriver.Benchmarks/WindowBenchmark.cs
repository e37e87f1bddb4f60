using System.Diagnostics;
using System.Numerics;
using BayDriver.Desktop.Rendering;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Game;
using BayDriver.Packages.Vehicles;
using Raylib_cs;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Benchmarks;

/// <summary>
/// `window`: the menu's and each level's first seconds in the real window, unthrottled, in
/// interleaved blocks of four kinds of frame: the game's whole frame, the same frame drawing every
/// widget afresh (no settled panel kept as pixels), the same frame with the widgets left out (the
/// 3D alone), and a bare raylib loop drawing the scene's live shapes, one call each, from the same
/// camera. Prints the frame rates and the ratios (medians of the blockwise ratios). Needs a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/BayDriver.Benchmarks -- window
/// </summary>
public static class WindowBenchmark
{
    public static int Run(string[] args)
    {
        int blocks = args.Contains("--quick") ? 15 : 41;
        const int perBlock = 8;
        var log = new Log();
        using var window = new GameWindow(new WindowSettings { Width = 1280, Height = 720, FpsCap = 0, Msaa = false }, log);
        Console.WriteLine($"window frames, 1280×720, {blocks} interleaved blocks of {perBlock} frames a kind, medians");
        Console.WriteLine($"{"scene",-9} {"whole fps",10} {"uncached",9} {"3D alone",9} {"bare fps",9}   {"UI cost",8} {"uncached",9}   {"whole/bare",10}");
        int missed = 0;
        foreach (var scene in new[] { "MainMenu", "lvl 1", "lvl 2", "lvl 3" })
        {
            using var engine = new GameEngine(new MemoryPrefsStore(), log);
            engine.Services.Set(new AutopilotOptions { Enabled = true });
            GameBuild.Register(engine);
            engine.LoadImmediately(scene);
            for (int i = 0; i < 20; i++) window.RunFrame(engine); // shaders, the bake, first contacts
            var whole = new double[blocks];
            var alone = new double[blocks];
            var bare = new double[blocks];
            var uiRatio = new double[blocks];
            var uncached = new double[blocks];
            var uncachedRatio = new double[blocks];
            var bareRatio = new double[blocks];
            for (int b = 0; b < blocks; b++)
            {
                whole[b] = Time(perBlock, () => window.RunFrame(engine));
                window.CachePanels = false;
                uncached[b] = Time(perBlock, () => window.RunFrame(engine));
                window.CachePanels = true;
                window.DrawWidgets = false;
                alone[b] = Time(perBlock, () => window.RunFrame(engine));
                window.DrawWidgets = true;
                bare[b] = Time(perBlock, () => BareFrame(engine));
                uiRatio[b] = whole[b] / alone[b];
                uncachedRatio[b] = uncached[b] / alone[b];
                bareRatio[b] = whole[b] / bare[b];
            }
            double w = Measure.Median(whole), a = Measure.Median(alone), r = Measure.Median(bare);
            double uiCost = Measure.Median(uiRatio) - 1;
            if (uiCost > 0.05) missed++;
            double u = Measure.Median(uncached);
            Console.WriteLine($"{scene,-9} {1000 / w,10:0} {1000 / u,9:0} {1000 / a,9:0} {1000 / r,9:0}   {uiCost * 100,7:0.0}% {(Measure.Median(uncachedRatio) - 1) * 100,8:0.0}%   {Measure.Median(bareRatio),9:0.00}×");
        }
        Console.WriteLine(missed == 0 ? "the UI costs within 5 % of the 3D alone everywhere" : $"the UI costs more than 5 % of the 3D alone in {missed} scene(s)");
        return 0;
    }

    private static double Time(int frames, Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    /// <summary>The baseline frame: clear, the scene's live shapes one raylib call each from its live camera, swap.</summary>
    private static void BareFrame(GameEngine engine)
    {
        var scene = engine.ActiveScene!;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(142, 201, 240, 255));
        EngineCamera? cam = null;
        foreach (var c in scene.FindObjectsOfType<EngineCamera>())
            if (c.IsLive) { cam = c; break; }
        if (cam is not null)
        {
            var t = cam.Transform;
            var fwd = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
            var camera = new Camera3D(SceneRenderer.Mirror(t.Position), SceneRenderer.Mirror(t.Position + fwd), SceneRenderer.Mirror(up),
                cam.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginMode3D(camera);
            foreach (var s in scene.FindObjectsOfType<Shape>())
            {
                if (!s.IsLive) continue;
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(SceneRenderer.RaylibMatrix(s)));
                var color = new Color((byte)(s.Color.R * 255), (byte)(s.Color.G * 255), (byte)(s.Color.B * 255), (byte)(s.Color.A * 255));
                switch (s.Kind)
                {
                    case ShapeKind.Sphere: Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 8, 10, color); break;
                    case ShapeKind.Cylinder: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 12, color); break;
                    case ShapeKind.Cone: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0f, 0.5f, 1f, 12, color); break;
                    case ShapeKind.Plane: Raylib.DrawPlane(Vector3.Zero, Vector2.One, color); break;
                    default: Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, color); break;
                }
                Rlgl.PopMatrix();
            }
            Raylib.EndMode3D();
        }
        Raylib.EndDrawing();
    }
}
