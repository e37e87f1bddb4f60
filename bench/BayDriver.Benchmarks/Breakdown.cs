using BayDriver.Engine;
using BayDriver.Engine.Scenes;

namespace BayDriver.Benchmarks;

/// <summary>`breakdown`: where a level frame's time goes, part by part (each part run on its own, so only roughly additive).</summary>
internal static class Breakdown
{
    private static Action Private(object target, string method, float? dt)
    {
        var m = target.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        return dt is float d ? m.CreateDelegate<Action<float>>(target) is var f ? () => f(d) : null! : m.CreateDelegate<Action>(target);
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
                ("  world: push poses", Private(scene.Physics, "PushPoses", Rigs.Step)),
                ("  world: step handlers (vehicles)", Private(scene.Physics, "RunHandlers", Rigs.Step)),
                ("  world: Jitter step", () => scene.Physics.JitterWorld.Step(Rigs.Step, false)),
                ("  world: pull poses", Private(scene.Physics, "PullPoses", null)),
                ("  world: trigger reports", Private(scene.Physics, "DeliverTriggerReports", null)),
                ("  world: collision reports", Private(scene.Physics, "DeliverCollisions", null)),
            };
            Console.WriteLine($"{(lot ? $"lot of {count}" : $"lvl {level}")}: {scene.Index.Of(Hook.Update).Count} every-frame, {scene.Index.Of(Hook.LateUpdate).Count} after-update, {scene.Index.Of(Hook.FixedStep).Count} fixed-step components");
            // The whole frame until the tiered compiler has settled, so every part runs optimised code.
            Measure.WarmUp(() => { Rigs.HoldClock(engine); Measure.Time(parts[0].Run, 100); });
            foreach (var (name, run) in parts)
            {
                for (int i = 0; i < 2000; i++) { Rigs.HoldClock(engine); run(); }
                var t = Enumerable.Range(0, 9).Select(_ => { Rigs.HoldClock(engine); return Measure.Time(run, 200); }).ToArray();
                Console.WriteLine($"  {name,-40} {Measure.Median(t),7:0.0} µs");
            }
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
