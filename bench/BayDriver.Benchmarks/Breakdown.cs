using BayDriver.Engine;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Benchmarks;

/// <summary>`breakdown`: where a level frame's time goes, part by part (each part run on its own, so only roughly additive).</summary>
internal static class Breakdown
{
    /// <summary>
    /// The world step's phases timed inside real frames (a phase run alone would not see the
    /// state the others leave: Jitter stepped without wheels lets every car fall asleep), beside
    /// the bare twin's two parts, interleaved.
    /// </summary>
    private static void WorldPhases(GameEngine engine, GameEngine twinEngine)
    {
        var scene = engine.ActiveScene!;
        var bare = new BareVehicleWorld(twinEngine.ActiveScene!) { TimeParts = true };
        var phases = new StepPhaseTimes();
        scene.Physics.Phases = phases;
        int per = scene.Physics.BodyCount > 300 ? 50 : 200;
        var names = Enum.GetValues<StepPhase>();
        var engineTimes = names.Select(_ => new double[9]).ToArray();
        var bareWheels = new double[9];
        var bareJitter = new double[9];
        for (int block = -3; block < 9; block++)
        {
            phases.Clear();
            bare.WheelTicks = bare.JitterTicks = 0;
            for (int i = 0; i < per; i++)
            {
                Rigs.HoldClock(engine);
                engine.Update(Rigs.Step);
            }
            for (int i = 0; i < per; i++) bare.Step(Rigs.Step);
            if (block < 0) continue;
            for (int k = 0; k < names.Length; k++) engineTimes[k][block] = phases.Microseconds(names[k]);
            bareWheels[block] = bare.WheelTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / per;
            bareJitter[block] = bare.JitterTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / per;
        }
        scene.Physics.Phases = null;
        Console.WriteLine($"  world step, phase by phase inside real frames (bare twin: {bare.WheelCount} wheel rays)");
        for (int k = 0; k < names.Length; k++)
        {
            string twin = names[k] switch
            {
                StepPhase.Handlers => $"   bare wheels {Measure.Median(bareWheels),7:0.0} µs",
                StepPhase.Jitter => $"   bare Jitter {Measure.Median(bareJitter),7:0.0} µs",
                _ => "",
            };
            Console.WriteLine($"    {names[k],-36} {Measure.Median(engineTimes[k]),7:0.0} µs{twin}");
        }
        twinEngine.Dispose();
    }

    public static int Run(string[] args)
    {
        // `breakdown lot N`: the lot of N driving vehicles instead of the levels.
        bool lot = args.Length > 1 && args[1] == "lot";
        int count = lot && args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;
        foreach (int level in lot ? [0] : new[] { 1, 2, 3 })
        {
            var engine = lot ? Rigs.Lot(count) : Rigs.Level(level);
            var scene = engine.ActiveScene!;
            var parts = new (string Name, Action Run)[]
            {
                ("whole frame", () => engine.Update(Rigs.Step)),
                ("world step (handlers, Jitter, reports)", () => scene.Physics.Step(Rigs.Step)),
                ("fixed-step hooks", () => engine.Step(scene, Hook.FixedStep, static b => b.OnFixedStep(), "")),
                ("every-frame hooks", () => engine.Step(scene, Hook.Update, static b => b.OnUpdate(), "")),
                ("after-update hooks", () => engine.Step(scene, Hook.LateUpdate, static b => b.OnLateUpdate(), "")),
                ("pointer", () => engine.Ui.ProcessPointer(scene)),
                ("delayed work", () => engine.Scheduler.RunDue()),
                ("GUI pass", () => engine.RunGui(engine.HeadlessGui)),
            };
            Console.WriteLine($"{(lot ? $"lot of {count}" : $"lvl {level}")}: {scene.Index.Of(Hook.Update).Count} every-frame, {scene.Index.Of(Hook.LateUpdate).Count} after-update, {scene.Index.Of(Hook.FixedStep).Count} fixed-step components");
            foreach (var (name, run) in parts)
            {
                for (int i = 0; i < 2000; i++) { Rigs.HoldClock(engine); run(); }
                var t = Enumerable.Range(0, 9).Select(_ => { Rigs.HoldClock(engine); return Measure.Time(run, 200); }).ToArray();
                Console.WriteLine($"  {name,-40} {Measure.Median(t),7:0.0} µs");
            }
            WorldPhases(engine, lot ? Rigs.Lot(count) : Rigs.Level(level));
            // The dearest components, each hook called on its own.
            var costs = new List<(double Us, string What)>();
            foreach (var (hook, call) in new (Hook, Action<Behaviour>)[] { (Hook.Update, static b => b.OnUpdate()), (Hook.LateUpdate, static b => b.OnLateUpdate()) })
            {
                var set = scene.Index.Of(hook);
                for (int i = 0; i < set.Count; i++)
                {
                    var c = set[i];
                    if (!c.IsLive) continue;
                    Action run = () => engine.Call(c, call, "");
                    Measure.Time(run, 500);
                    costs.Add((Measure.Median([.. Enumerable.Range(0, 7).Select(_ => Measure.Time(run, 200))]), $"{hook} {c.GetType().Name} on '{c.SceneObject.Name}'"));
                }
            }
            foreach (var (us, what) in costs.OrderByDescending(c => c.Us).Take(6))
                Console.WriteLine($"    {us,7:0.00} µs  {what}");
            engine.Dispose();
        }
        return 0;
    }
}
