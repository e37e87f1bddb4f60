using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BayDriver.Desktop.Rendering;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Engine.UI;
using BayDriver.Game;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Vehicles;
using Raylib_cs;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Benchmarks;

/// <summary>
/// `window`: what a player sees in the real window, unthrottled — the menu, the garage, the
/// settings, every level's first seconds with the autopilot driving, a level's pause panel and the
/// results — in interleaved blocks of three kinds of frame: the game's whole frame, the same frame
/// with the widgets left out (the 3D alone), and a bare raylib loop drawing the scene's live shapes,
/// one call each, from the same camera. Prints the frame rates, the widgets' cost over the 3D alone
/// (the median of the blockwise ratios) against its 5 % bound, the same cost in processor time
/// of the whole process (the GL driver's drawing threads included; steadier than the wall clock
/// when other work shares the machine), and the whole frame over the bare loop. `--uncached` adds a fourth kind, every widget drawn afresh (no settled panel kept as
/// pixels); `--shots DIR` saves each view's first frame there, and the next one drawn
/// afresh beside it; further arguments pick
/// views by name ("menu", "lvl 3"). Needs a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/BayDriver.Benchmarks -- window [--quick] [--uncached] [--shots DIR] [VIEW…]
/// </summary>
public static class WindowBenchmark
{
    private const double Bound = 0.05;

    public static int Run(string[] args)
    {
        int blocks = args.Contains("--quick") ? 15 : 41;
        bool uncachedToo = args.Contains("--uncached");
        // --shots DIR saves the whole frame of each view there, to see what was measured.
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        const int perBlock = 8;
        var views = new List<string> { "menu", "garage", "settings" };
        for (int level = 1; level <= LevelCatalog.LevelCount; level++) views.Add(SceneFlow.LevelScene(level));
        views.Add("pause");
        views.Add("results");
        var picked = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (shotsAt < 0 || i != shotsAt + 1)).ToArray();
        if (picked.Length > 0) views = [.. views.Where(picked.Contains)];

        var log = new Log();
        using var window = new GameWindow(new WindowSettings { Width = 1280, Height = 720, FpsCap = 0, Msaa = false }, log);
        // The shadow map keeps its size, so a slow patch does not change what the rest is measured on.
        window.SceneRenderer.AdaptiveShadows = false;
        Console.WriteLine($"window frames, 1280×720, default settings, {blocks} interleaved blocks of {perBlock} frames a kind, medians");
        Console.WriteLine($"{"view",-9} {"whole fps",9} {"3D alone",9} {"UI cost",8}  {"≤ 5 %",-6} {"its CPU",8} {"bare fps",9} {"whole/bare",10}" + (uncachedToo ? $" {"uncached",9} {"its cost",8}" : ""));
        int missed = 0;
        foreach (var view in views)
        {
            using var engine = new GameEngine(new MemoryPrefsStore(), log);
            engine.Services.Set(new AutopilotOptions { Enabled = true });
            GameBuild.Register(engine);
            Open(window, engine, view);
            if (shots is not null)
            {
                // The frame as drawn, and the next one with every widget drawn afresh, to compare.
                window.RequestScreenshot(Path.Combine(shots, view + ".png"));
                window.RunFrame(engine);
                window.CachePanels = false;
                window.RequestScreenshot(Path.Combine(shots, view + "-afresh.png"));
                window.RunFrame(engine);
                window.CachePanels = true;
            }
            // A second of both kinds first: paths a view is the first to take (the settings card's
            // cover, the shade) run unoptimised until the runtime's tiers have compiled them,
            // which is the first second's cost, not the view's.
            long warm = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0)
            {
                Time(perBlock, () => window.RunFrame(engine));
                window.DrawWidgets = false;
                Time(perBlock, () => window.RunFrame(engine));
                window.DrawWidgets = true;
            }
            var whole = new double[blocks];
            var alone = new double[blocks];
            var bare = new double[blocks];
            var uiRatio = new double[blocks];
            var bareRatio = new double[blocks];
            var uncached = new double[blocks];
            var uncachedRatio = new double[blocks];
            var cpuRatio = new double[blocks];
            for (int b = 0; b < blocks; b++)
            {
                var cpu0 = ProcessorTime();
                whole[b] = Time(perBlock, () => window.RunFrame(engine));
                var cpu1 = ProcessorTime();
                window.DrawWidgets = false;
                alone[b] = Time(perBlock, () => window.RunFrame(engine));
                window.DrawWidgets = true;
                cpuRatio[b] = (cpu1 - cpu0) / Math.Max(1e-9, ProcessorTime() - cpu1);
                bare[b] = Time(perBlock, () => BareFrame(engine));
                if (uncachedToo)
                {
                    window.CachePanels = false;
                    uncached[b] = Time(perBlock, () => window.RunFrame(engine));
                    window.CachePanels = true;
                    uncachedRatio[b] = uncached[b] / alone[b];
                }
                uiRatio[b] = whole[b] / alone[b];
                bareRatio[b] = whole[b] / bare[b];
            }
            double w = Measure.Median(whole), a = Measure.Median(alone), r = Measure.Median(bare);
            double cost = Measure.Median(uiRatio) - 1;
            bool met = cost <= Bound;
            if (!met) missed++;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{view,-9} {1000 / w,9:0} {1000 / a,9:0} {cost * 100,7:0.0}%  {(met ? "met" : "MISSED"),-6} {(Measure.Median(cpuRatio) - 1) * 100,7:0.0}% {1000 / r,9:0} {Measure.Median(bareRatio),9:0.00}×");
            if (uncachedToo)
                line += string.Create(CultureInfo.InvariantCulture, $" {1000 / Measure.Median(uncached),9:0} {(Measure.Median(uncachedRatio) - 1) * 100,7:0.0}%");
            Console.WriteLine(line);
        }
        Console.WriteLine(missed == 0
            ? $"the widgets cost within 5 % of the 3D alone in all {views.Count} views: met"
            : $"the widgets cost more than 5 % of the 3D alone in {missed} of {views.Count} views: MISSED");
        if (File.Exists("/proc/loadavg"))
            Console.WriteLine($"(load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores)");
        return 0;
    }

    /// <summary>Brings the engine to a view as a player reaches it, then past the warm-up (shaders, the bake, first contacts).</summary>
    private static void Open(GameWindow window, GameEngine engine, string view)
    {
        engine.LoadImmediately(view switch
        {
            "menu" or "garage" or "settings" => "MainMenu",
            "pause" => SceneFlow.LevelScene(1),
            "results" => "GameOver",
            _ => view,
        });
        for (int i = 0; i < 20; i++) window.RunFrame(engine);
        string? button = view switch
        {
            "garage" => "Play",
            "settings" => "OpenSettings",
            "pause" => "Pause_Fun",
            _ => null,
        };
        if (button is null) return;
        var scene = engine.ActiveScene!;
        var target = scene.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == button && b.IsLive)
            ?? throw new InvalidOperationException($"The {view} view has no live button \"{button}\".");
        target.Click();
        // The garage comes after the camera's move to it (a second and a half of game time).
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < (view == "garage" ? 2.2 : 0.6)) window.RunFrame(engine);
    }

    /// <summary>Processor time of the whole process, the GL driver's drawing threads included, in ms.</summary>
    private static double ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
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
