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
/// `window-alloc [FRAMES|whole] [LEVEL…]`: each level in the real window (drawing, widgets and
/// the GUI pass included) on the autopilot, at the headless clock's 1/60 s a frame, and the bytes
/// the frame thread allocated in every frame: from the level's first frame (its load made outside
/// a frame, as in `targets whole-level`) to the frame that switches to the results scene and the
/// results' own first frame, or the first FRAMES frames only. Each frame's bytes are split into
/// the engine's (its update and the GUI pass's hooks, what a headless frame allocates too) and the
/// window's own (input, sound, the 3D, the widgets, the GUI's drawing; getting ready for a scene
/// at a load inside a frame counts as the window's too). Ten frames of the main menu go first, as
/// in the game, so a process's one-time set-up of the window is not a level's. Needs a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/BayDriver.Benchmarks -- window-alloc
/// </summary>
internal static class WindowAllocation
{
    public static int Run(string[] args)
    {
        int limit = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 0;
        var levels = args.Skip(1).Select(int.Parse).ToList();
        if (levels.Count == 0) levels = [.. Enumerable.Range(1, LevelCatalog.LevelCount)];
        var log = new Log();
        using var window = new GameWindow(new WindowSettings { Width = 1280, Height = 720, FpsCap = 0, Msaa = false }, log);
        window.SceneRenderer.AdaptiveShadows = false;
        window.FixedFrameTime = 1f / 60f;
        Console.WriteLine(limit > 0
            ? $"window frames of each level on the autopilot (1/60 s frames), its first {limit}, bytes allocated on the frame thread: the window's own, and the engine's"
            : "window frames of each level on the autopilot (1/60 s frames), from its first to the results scene's first, bytes allocated on the frame thread: the window's own, and the engine's");
        // The window's first frames of the process (its input tables, its shaders' first use, the
        // native calls' first marshalling) are the menu's in the game: a few frames of it go first.
        using (var menu = new GameEngine(new MemoryPrefsStore(), log))
        {
            GameBuild.Register(menu);
            window.Follow(menu);
            menu.LoadImmediately(SceneFlow.MainMenu);
            for (int i = 0; i < 10; i++) window.RunFrame(menu);
        }
        int missed = 0;
        foreach (int level in levels)
        {
            using var engine = new GameEngine(new MemoryPrefsStore(), log);
            engine.Services.Set(new AutopilotOptions { Enabled = true });
            GameBuild.Register(engine);
            // The window gets each scene ready at its load, as when a frame of the game loads one.
            window.Follow(engine);
            engine.LoadImmediately(SceneFlow.LevelScene(level));
            var scene = engine.ActiveScene;
            var own = new List<long>();
            var inEngine = new List<long>();
            int change = -1;
            // The level's frames, the one that switches to the next scene, and that scene's first.
            while ((limit <= 0 || own.Count < limit) && (change < 0 || own.Count <= change + 1) && own.Count < 60 * 400)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.RunFrame(engine);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                own.Add(used - window.LastEngineBytes);
                inEngine.Add(window.LastEngineBytes);
                if (change < 0 && engine.ActiveScene != scene) change = own.Count - 1;
            }
            long total = own.Sum();
            bool met = total == 0;
            if (!met) missed++;
            var allocating = own.Select((b, i) => (b, i)).Where(x => x.b != 0).ToList();
            string where = change >= 0 ? $"{own.Count} frames, to \"{engine.Scenes.ActiveSceneName}\" and its first" : $"{own.Count} frames";
            Console.WriteLine($"  lvl {level,2}: {where}: the window's own {allocating.Count} frames, {total} B"
                + (allocating.Count > 0 ? " (" + string.Join(", ", allocating.Take(8).Select(a => $"{Name(a.i, change)} {a.b} B")) + (allocating.Count > 8 ? " …" : "") + ")" : "")
                + $"; the engine's {EngineSummary(inEngine, change)}   target 0 B: {(met ? "met" : "MISSED")}");
        }
        Console.WriteLine(missed == 0 ? "the window allocates nothing of its own in any frame of any level" : $"{missed} level(s) allocate in the window");
        return 0;
    }

    private static string Name(int frame, int change) =>
        frame == change ? "the switch" : change >= 0 && frame == change + 1 ? "next scene's first" : $"#{frame}";

    private static string EngineSummary(List<long> bytes, int change)
    {
        long first = bytes.Count > 0 ? bytes[0] : 0;
        var later = bytes.Select((b, i) => (b, i)).Where(x => x.i > 0 && x.i != change && x.i != change + 1 && x.b != 0).ToList();
        string s = $"#0 {first} B, {later.Count} later frames {later.Sum(x => x.b)} B";
        if (change >= 0) s += $", the switch {bytes[change]} B" + (change + 1 < bytes.Count ? $", next scene's first {bytes[change + 1]} B" : "");
        return s;
    }
}
