using System.Diagnostics;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Benchmarks;

/// <summary>
/// `breakdown`: where a level frame's time goes. The engine's frame probe marks the end of each
/// part inside real frames, so the parts add up to the frame they were taken from; the frame with
/// the probe off is timed beside it, so what the probe itself costs shows as the difference. A
/// level's bare world steps in turn with it on the same world, as in `targets`, so the state
/// measured is the one the targets measure.
/// </summary>
internal static class Breakdown
{
    private static readonly (FramePhase Phase, string Name)[] Parts =
    [
        (FramePhase.FrameStart, "frame start (input, clock, services, overlays)"),
        (FramePhase.FirstFrames, "first-frame hooks"),
        (FramePhase.FixedStepHooks, "fixed-step hooks"),
        (FramePhase.WorldStructure, "  world: structure changes"),
        (FramePhase.WorldPushPoses, "  world: push poses"),
        (FramePhase.WorldHandlers, "  world: step handlers (vehicles)"),
        (FramePhase.WorldJitter, "  world: Jitter step"),
        (FramePhase.WorldPullPoses, "  world: pull poses"),
        (FramePhase.WorldTriggers, "  world: trigger reports"),
        (FramePhase.WorldCollisions, "  world: collision reports"),
        (FramePhase.UpdateHooks, "every-frame hooks"),
        (FramePhase.Pointer, "pointer"),
        (FramePhase.QueueAndDelayed, "main-thread queue and delayed work"),
        (FramePhase.LateUpdateHooks, "after-update hooks"),
        (FramePhase.FrameEnd, "frame end (the store's frame)"),
    ];

    private static int BreakdownTop = 8;

    public static int Run(string[] args)
    {
        if (args.Contains("--all")) BreakdownTop = int.MaxValue;
        // `breakdown lot N`: the lot of N driving vehicles instead of the levels.
        bool lot = args.Length > 1 && args[1] == "lot";
        int count = lot && args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;
        const int Blocks = 9;
        foreach (int level in lot ? [0] : new[] { 1, 2, 3 })
        {
            int per = lot && count >= 100 ? 20 : 100;
            var probe = new FrameProbe();
            GameEngine Load() => lot ? Rigs.Lot(count) : Rigs.Level(level);

            // The compiler is warmed on a copy of its own, so the one measured starts from the opening.
            // A level's bare world steps in turn with the engine on the same world, as in `targets`.
            var engine = Load();
            var bare = lot ? null : new BareVehicleWorld(engine.ActiveScene!);
            double warm = Measure.WarmUp(Block);
            engine.Dispose();
            engine = Load();
            bare = lot ? null : new BareVehicleWorld(engine.ActiveScene!);
            var scene = engine.ActiveScene!;
            Block();
            probe.Reset();

            void Frame() => engine.Update(Rigs.Step);
            void Probed()
            {
                engine.Probe = probe;
                Measure.Time(Frame, per);
                engine.Probe = null;
            }
            void Bare() => bare!.Step(Rigs.Step);
            void Block()
            {
                Rigs.HoldClock(engine);
                Measure.Time(Frame, per);
                if (bare is not null) Measure.Time(Bare, per);
                Probed();
            }

            // Blocks of the plain frame and the probed one in turn.
            var plain = new double[Blocks];
            var bareTimes = new double[Blocks];
            var probed = new double[Blocks];
            var parts = new double[Parts.Length, Blocks];
            for (int i = 0; i < Blocks; i++)
            {
                Rigs.HoldClock(engine);
                plain[i] = Measure.Time(Frame, per);
                if (bare is not null) bareTimes[i] = Measure.Time(Bare, per);
                probe.Reset();
                long start = Stopwatch.GetTimestamp();
                Probed();
                probed[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / per;
                for (int p = 0; p < Parts.Length; p++)
                    parts[p, i] = Micro(probe.Ticks[(int)Parts[p].Phase]) / per;
            }
            double world = 0;
            var medians = new double[Parts.Length];
            for (int p = 0; p < Parts.Length; p++)
            {
                medians[p] = Measure.Median([.. Enumerable.Range(0, Blocks).Select(i => parts[p, i])]);
                if (Parts[p].Name.StartsWith("  world", StringComparison.Ordinal)) world += medians[p];
            }

            Console.WriteLine($"{(lot ? $"lot of {count}" : $"lvl {level}")}: {scene.Index.Of(Hook.Update).Count} every-frame, {scene.Index.Of(Hook.LateUpdate).Count} after-update, "
                + $"{scene.Index.Of(Hook.FixedStep).Count} fixed-step components, {scene.Physics.BodyCount} bodies (warm-up {warm / 1000:0.0} s)");
            Console.WriteLine($"  {"whole frame, probe off",-48} {Measure.Median(plain),7:0.0} µs");
            if (bare is not null) Console.WriteLine($"  {"the bare world's step, in turn with it",-48} {Measure.Median(bareTimes),7:0.0} µs");
            Console.WriteLine($"  {"whole frame, probe on",-48} {Measure.Median(probed),7:0.0} µs, its parts:");
            for (int p = 0; p < Parts.Length; p++)
            {
                Console.WriteLine($"  {Parts[p].Name,-48} {medians[p],7:0.0} µs");
                if (Parts[p].Phase == FramePhase.FixedStepHooks)
                    Console.WriteLine($"  {"world step (the parts below)",-48} {world,7:0.0} µs");
            }
            Console.WriteLine($"  {"sum of the parts",-48} {medians.Sum(),7:0.0} µs");

            // The dearest components and step handlers, timed inside the last block's frames.
            foreach (var ((who, hook), ticks) in probe.PerComponent.OrderByDescending(x => x.Value).Take(BreakdownTop))
            {
                string name = who is Behaviour b ? $"{b.GetType().Name} on '{b.SceneObject.Name}'" : who.GetType().Name;
                string what = hook is { } h ? $"{h} {name}" : $"step handler {name}";
                Console.WriteLine($"    {Micro(ticks) / per,7:0.00} µs  {what}");
            }
            engine.Dispose();
        }
        return 0;
    }

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
