using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Storage;
using BayDriver.Game;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>
/// `targets`: each figure beside its baseline in the same run, interleaved, as medians and ratios,
/// with the bound it is held to. Numbers are microseconds of one frame with one physics step.
/// </summary>
internal static class Targets
{
    /// <summary>
    /// Shared by all the checks and not reset, so it counts the misses of one process run.
    /// </summary>
    private static int _missed;

    public static int Run(bool quick)
    {
        int blocks = quick ? 7 : 21;
        Console.WriteLine($"BayDriver targets ({(quick ? "quick" : "full")} run, {blocks} interleaved blocks a figure, medians; .NET {Environment.Version})");
        Console.WriteLine();
        Console.WriteLine("frame of a level, one physics step: engine vs the level's own Jitter world stepped bare, blocks of each in turn on the same world");
        for (int level = 1; level <= 3; level++)
        {
            // The compiler is warmed on a copy of its own, so the measured one starts from the
            // level's opening (after a long warm-up, level 2's car, held on gas and full lock, is
            // stuck on an obstacle and asleep). Both sides step the same world in turn.
            var (warmEngine, warmBare) = LevelAndBare(level);
            Measure.WarmUp(() =>
            {
                Rigs.HoldClock(warmEngine);
                Measure.Time(() => warmEngine.Update(Rigs.Step), 100);
                Measure.Time(() => warmBare.Step(Rigs.Step), 100);
            });
            warmEngine.Dispose();
            var (engine, bare) = LevelAndBare(level);
            int awake = 0, rays = 0;
            var p = Measure.Interleaved(() => engine.Update(Rigs.Step), () => bare.Step(Rigs.Step), 100, blocks, () =>
            {
                Rigs.HoldClock(engine);
                awake += Awake(engine);
                rays += bare.RaysLastStep;
            }, warm: false);
            Report($"  lvl {level}", p, $"{bare.WheelCount} wheels, {(double)rays / (blocks + 1):0.#} rays and {(double)awake / (blocks + 1):0.#} bodies awake a step", 1.3);
            engine.Dispose();
        }

        Console.WriteLine();
        Console.WriteLine("frame with N vehicles driving on a lot: engine vs the same Jitter world stepped bare");
        var lots = new Dictionary<int, GameEngine>();
        foreach (int n in new[] { 12, 50, 200 })
        {
            // Both sides step the same world in turn, as for the levels: the same bodies in the
            // same places and sleep states at every moment (a copy stepped bare drifts away from
            // the engine's, its cars circling under other forces until some of them collide).
            var engine = Rigs.Lot(n);
            var bare = new BareVehicleWorld(engine.ActiveScene!);
            int per = n >= 200 ? 20 : 100;
            var p = Measure.Interleaved(() => engine.Update(Rigs.Step), () => bare.Step(Rigs.Step), per, blocks);
            Report($"  {n,3} vehicles", p, $"{bare.WheelCount} wheels, {bare.RaysLastStep} rays and {Awake(engine)} bodies awake at the end", 1.3);
            lots[n] = engine;
        }

        Console.WriteLine();
        Console.WriteLine("the frame after one change to the object tree (a small object moved to another parent) vs a steady frame");
        foreach (var (n, engine) in lots)
        {
            var scene = engine.ActiveScene!;
            var mover = scene.Find("Mover")!;
            var left = scene.Find("Left")!;
            var right = scene.Find("Right")!;
            void Change() => mover.SetParent(mover.Parent == left ? right : left);
            int per = n >= 200 ? 20 : 100;
            var p = Measure.Interleaved(() => { Change(); engine.Update(Rigs.Step); }, () => engine.Update(Rigs.Step), per, blocks);
            long bytes = Measure.Bytes(() => { Change(); engine.Update(Rigs.Step); }, 50);
            double extra = p.MedianA - p.MedianB;
            double change = Measure.Median([.. Enumerable.Range(0, blocks).Select(_ => Measure.Time(Change, 1000))]);
            bool met = extra < 50 && bytes == 0;
            if (!met) _missed++;
            Console.WriteLine($"  {n,3} vehicles: frame {p.MedianA:0.0} vs {p.MedianB:0.0} µs, +{extra:0.0} µs (the move itself {change:0.00} µs), {bytes} B allocated   target +50 µs and 0 B: {(met ? "met" : "MISSED")}");
            engine.Dispose();
        }

        Console.WriteLine();
        Console.WriteLine("a whole level on the autopilot, every frame from the first to the results scene (1/60 s frames)");
        // What the figures above left behind (lots of 200 vehicles, tens of thousands of tree
        // moves: nothing a player's process holds) is collected and finalised first. Left
        // pending, a late level's early frame read 0.3 to 7 KB in about half the runs (lvl 12 or
        // 13; 5 of 5 quick runs in a row), which neither `targets whole-level` alone (15 levels in
        // one process, each disposed after it) nor this part after a collection ever showed.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int level = 1; level <= 15; level++)
            WholeLevel(level);

        Console.WriteLine();
        Console.WriteLine(_missed == 0 ? "every target met" : $"{_missed} target(s) missed");
        return 0;
    }

    private static (GameEngine Engine, BareVehicleWorld Bare) LevelAndBare(int level)
    {
        var engine = Rigs.Level(level);
        return (engine, new BareVehicleWorld(engine.ActiveScene!));
    }

    private static int Awake(GameEngine engine) => engine.ActiveScene!.Physics.JitterWorld.RawData.ActiveRigidBodies.Length;

    /// <summary>`targets whole-level`: only the whole-level allocation lines.</summary>
    public static int RunWholeLevel()
    {
        Console.WriteLine("a whole level on the autopilot, every frame from the first to the results scene (1/60 s frames)");
        for (int level = 1; level <= 15; level++)
            WholeLevel(level);
        Console.WriteLine(_missed == 0 ? "every target met" : $"{_missed} target(s) missed");
        return 0;
    }

    /// <summary>
    /// `targets whole-level --sqlite`: each level on the autopilot with the program's store on a
    /// temporary file, to the results scene and its first frames (the settle); the frames that
    /// allocate or write, with their bytes and times.
    /// </summary>
    public static int RunWholeLevelSqlite()
    {
        Console.WriteLine("a whole level on the autopilot with the store on disk (SqlitePrefsStore), to the results' third frame (1/60 s frames)");
        var dir = Directory.CreateTempSubdirectory("baydriver-bench-");
        try
        {
            for (int level = 1; level <= 15; level++)
                WholeLevelSqlite(level, Path.Combine(dir.FullName, $"prefs-{level}.db"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        Console.WriteLine(_missed == 0 ? "every target met" : $"{_missed} target(s) missed");
        return 0;
    }

    private static void WholeLevelSqlite(int level, string path)
    {
        var log = new Log();
        using var store = new SqlitePrefsStore(path, log);
        var engine = new GameEngine(store, log);
        engine.Services.Set(new AutopilotOptions { Enabled = true });
        GameBuild.Register(engine);
        engine.LoadImmediately("lvl " + level);
        var frames = new List<(int Frame, long Bytes, double Ms, int Saves)>();
        var startScene = engine.ActiveScene;
        int after = -1;
        long total = 0;
        double slowest = 0;
        for (int i = 0; i < 60 * 400 && after < 3; i++)
        {
            int saves = store.SavesHanded;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            engine.Update(1f / 60f);
            engine.RunGui(engine.HeadlessGui);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i > 0 && used > 0)
            {
                frames.Add((i, used, ms, store.SavesHanded - saves));
                total += used;
            }
            else if (i > 0 && store.SavesHanded != saves) frames.Add((i, 0, ms, store.SavesHanded - saves));
            if (i > 0) slowest = Math.Max(slowest, ms);
            if (after >= 0 || engine.ActiveScene != startScene) after++;
        }
        store.Flush();
        bool met = total == 0;
        if (!met) _missed++;
        Console.WriteLine($"  lvl {level,2}: to \"{engine.Scenes.ActiveSceneName}\"; {frames.Count(f => f.Bytes > 0)} frames after the first allocate, {total} B; {frames.Count(f => f.Saves > 0)} frames save ({store.Saves} committed)"
            + (frames.Count > 0 ? " (" + string.Join(", ", frames.Take(8).Select(f => $"#{f.Frame} {f.Bytes} B {f.Ms:0.00} ms{(f.Saves > 0 ? " saved" : "")}")) + (frames.Count > 8 ? " …" : "") + ")" : "")
            + $"; slowest frame {slowest:0.00} ms   target 0 B: {(met ? "met" : "MISSED")}");
        engine.Dispose();
    }

    private static void Report(string what, Measure.Pair p, string note, double bound)
    {
        // The bound itself still passes: with 1.3, a ratio of 1.30 is met and 1.31 is missed.
        bool met = p.Ratio <= bound;
        if (!met) _missed++;
        Console.WriteLine($"{what}: {p.MedianA,7:0.0} vs {p.MedianB,7:0.0} µs = {p.Ratio:0.00}×  ({note})   target {bound}×: {(met ? "met" : "MISSED")}");
    }

    private static void WholeLevel(int level)
    {
        var engine = Rigs.Level(level, warmFrames: 0, autopilot: true);
        var bytes = new List<long>();
        int frames = 0;
        var startScene = engine.ActiveScene;
        // Until the results scene is loaded, its load frame included.
        while (engine.ActiveScene == startScene && frames < 60 * 400)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Update(1f / 60f);
            engine.RunGui(engine.HeadlessGui);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            frames++;
        }
        string end = engine.Scenes.ActiveSceneName;
        // Frame 0 finishes the load (the first-frame hooks; the bodies go into the physics world
        // after them), the last one builds the results scene; the level is everything between.
        long first = bytes.Count > 0 ? bytes[0] : 0;
        long change = bytes.Count > 1 ? bytes[^1] : 0;
        var inLevel = bytes.Select((b, i) => (b, i)).Where(x => x.i > 0 && x.i < bytes.Count - 1 && x.b > 0).ToList();
        long levelBytes = inLevel.Sum(x => x.b);
        bool met = levelBytes == 0 && change == 0;
        if (!met) _missed++;
        Console.WriteLine($"  lvl {level,2}: {frames} frames to \"{end}\"; the load's first frame {first} B; {inLevel.Count} later frames allocate, {levelBytes} B"
            + (inLevel.Count > 0 ? " (" + string.Join(", ", inLevel.Take(6).Select(x => $"#{x.i} {x.b} B")) + (inLevel.Count > 6 ? " …" : "") + ")" : "")
            + $"; {change} B in the frame that builds \"{end}\"   target 0 B: {(met ? "met" : "MISSED")}");
        engine.Dispose();
    }
}
