using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;
using BayDriver.Game;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>
/// `window-alloc [FRAMES] [LEVEL…]`: each level in the real window (drawing, widgets and the GUI
/// pass included) on the autopilot, the bytes the frame thread allocated in every frame after the
/// load's first frames, so garbage the drawing makes shows frame by frame. Needs a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/BayDriver.Benchmarks -- window-alloc
/// </summary>
internal static class WindowAllocation
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        var levels = args.Skip(1).Select(int.Parse).ToList();
        if (levels.Count == 0) levels = [.. Enumerable.Range(1, LevelCatalog.LevelCount)];
        var log = new Log();
        using var window = new GameWindow(new WindowSettings { Width = 1280, Height = 720, FpsCap = 0, Msaa = false }, log);
        window.SceneRenderer.AdaptiveShadows = false;
        Console.WriteLine($"window frames of each level on the autopilot, {frames} frames after the first two, bytes allocated on the frame thread");
        int missed = 0;
        foreach (int level in levels)
        {
            using var engine = new GameEngine(new MemoryPrefsStore(), log);
            engine.Services.Set(new AutopilotOptions { Enabled = true });
            GameBuild.Register(engine);
            engine.LoadImmediately(SceneFlow.LevelScene(level));
            var scene = engine.ActiveScene;
            // The load's first frame (first-frame hooks, the bodies into the world) and the
            // renderer's first sight of the scene (the bake, the meshes uploaded).
            window.RunFrame(engine);
            window.RunFrame(engine);
            var allocating = new List<(int Frame, long Bytes)>();
            int played = 0;
            for (; played < frames && engine.ActiveScene == scene; played++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.RunFrame(engine);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (used > 0) allocating.Add((played, used));
            }
            long total = allocating.Sum(a => a.Bytes);
            bool met = total == 0;
            if (!met) missed++;
            Console.WriteLine($"  lvl {level,2}: {allocating.Count} of {played} frames allocate, {total} B"
                + (allocating.Count > 0 ? " (" + string.Join(", ", allocating.Take(8).Select(a => $"#{a.Frame} {a.Bytes} B")) + (allocating.Count > 8 ? " …" : "") + ")" : "")
                + $"   target 0 B: {(met ? "met" : "MISSED")}");
        }
        Console.WriteLine(missed == 0 ? "every level's window frames allocate nothing" : $"{missed} level(s) allocate in the window");
        return 0;
    }
}
