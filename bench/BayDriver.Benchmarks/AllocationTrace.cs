using System.Reflection;
using BayDriver.Engine;
using BayDriver.Engine.Scenes;

namespace BayDriver.Benchmarks;

/// <summary>
/// `alloc-trace LEVEL`: plays a level on the autopilot to the results scene with a frame that
/// mirrors the engine's own, and names the component hook or engine phase behind every byte
/// allocated (the frames before <c>--from</c> are left out).
/// </summary>
internal static class AllocationTrace
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    public static float Dt { get; set; } = 1f / 60f;

    /// <summary>Plays the level once untraced first, so what the process does once only (type set-up) is out of the way.</summary>
    public static bool Warm { get; set; }

    public static int Run(int level, int from)
    {
        if (Warm)
        {
            using var first = Rigs.Level(level, warmFrames: 0, autopilot: true);
            var scene = first.ActiveScene;
            for (int i = 0; i < 60 * 400 && first.ActiveScene == scene; i++)
            {
                first.Update(Dt);
                first.RunGui(first.HeadlessGui);
            }
        }
        var engine = Rigs.Level(level, warmFrames: 0, autopilot: true);
        var applyLoad = Method<Action>(engine, "ApplyPendingLoad");
        var drain = Method<Action>(engine, "DrainMainThreadQueue");
        var start = engine.ActiveScene;
        var totals = new Dictionary<string, (long Bytes, int Frames, int First)>();
        var at = new Dictionary<string, List<int>>();
        int frame = 0;
        void Note(string what, long bytes)
        {
            if (bytes <= 0 || frame < from) return;
            totals.TryGetValue(what, out var t);
            totals[what] = (t.Bytes + bytes, t.Frames + 1, t.Frames == 0 ? frame : t.First);
            if (!at.TryGetValue(what, out var frames)) at[what] = frames = [];
            if (frames.Count < 8 && (frames.Count == 0 || frames[^1] != frame)) frames.Add(frame);
        }
        void Phase(string what, Action a)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            a();
            Note(what, GC.GetAllocatedBytesForCurrentThread() - b);
        }
        var scratch = new List<Behaviour>(256);
        var gui = engine.HeadlessGui;
        Action<Behaviour> guiHook = b => b.OnGui(gui);
        void Hooks(Scene scene, Hook hook, Action<Behaviour> call)
        {
            var set = scene.Index.Of(hook);
            var list = scratch;
            list.Clear();
            for (int i = 0; i < set.Count; i++) if (set[i].IsLive && set[i].FirstFrameDone) list.Add(set[i]);
            foreach (var c in list)
            {
                if (!c.IsLive) continue;
                long b = GC.GetAllocatedBytesForCurrentThread();
                engine.Call(c, call, "");
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                if (used > 0) Note($"{hook} {c.GetType().Name} on '{c.SceneObject.Name}'", used);
            }
        }
        var world = typeof(BayDriver.Engine.Physics.PhysicsWorld);
        var physics = start!.Physics;
        var flush = Method<Action>(physics, "FlushStructure");
        var push = Method<Action<float>>(physics, "PushPoses");
        var handlers = Method<Action<float>>(physics, "RunHandlers");
        var pull = Method<Action>(physics, "PullPoses");
        var triggers = Method<Action>(physics, "DeliverTriggerReports");
        var collisions = Method<Action>(physics, "DeliverCollisions");
        var stepCount = world.GetProperty("StepCount")!;
        Action pushStep = () => push(0.02f), handlerStep = () => handlers(0.02f);
        // A Jitter step that allocated says which of the library's stores grew.
        var jitterStatics = typeof(Jitter2.World).Assembly.GetTypes().Where(t => t.Name is "IslandHelper" or "DynamicTree").ToArray();
        var grown = new Dictionary<int, string>();
        // Within the step: bytes between Jitter's own step and substep callbacks.
        var marks = new List<(string, long)>();
        var jw = physics.JitterWorld;
        jw.PreStep += _ => marks.Add(("pre-step", GC.GetAllocatedBytesForCurrentThread()));
        jw.PreSubStep += _ => marks.Add(("pre-substep", GC.GetAllocatedBytesForCurrentThread()));
        jw.PostSubStep += _ => marks.Add(("post-substep", GC.GetAllocatedBytesForCurrentThread()));
        jw.PostStep += _ => marks.Add(("post-step", GC.GetAllocatedBytesForCurrentThread()));
        marks.Capacity = 64;
        void JitterStep()
        {
            var before = StorageSizes.Of(physics.JitterWorld, jitterStatics);
            marks.Clear();
            long b = GC.GetAllocatedBytesForCurrentThread();
            physics.JitterWorld.Step(0.02f, false);
            long used = GC.GetAllocatedBytesForCurrentThread() - b;
            if (used > 0 && frame >= from && Environment.GetEnvironmentVariable("TRACE_STATICS") is not null)
                foreach (var t in jitterStatics)
                    foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
                        Console.WriteLine($"  #{frame} {t.Name}.{f.Name} = {f.GetValue(null)?.GetType().Name ?? "null"}");
            if (used > 0 && frame >= from)
            {
                var parts = new List<string>();
                long last = b;
                foreach (var (what, at) in marks)
                {
                    if (at - last > 0) parts.Add($"{at - last} B before {what}");
                    last = at;
                }
                long end = b + used;
                if (end - last > 0) parts.Add($"{end - last} B after the last");
                grown[frame] = string.Join(", ", parts) + $" | ";
            }
            Note("physics: Jitter step", used);
            if (used > 0 && frame >= from)
            {
                string g = StorageSizes.Grown(before, StorageSizes.Of(physics.JitterWorld, jitterStatics));
                grown[frame] = (grown.TryGetValue(frame, out var was) ? was : "") + $"{used} B: " + (g.Length > 0 ? g : "no store grew");
            }
        }
        var firstFrameLists = new[] { "_awaitingFirstFrame", "_firstFrameBatch" }.Select(n => typeof(GameEngine).GetField(n, Private)!).ToArray();
        void FirstFrames()
        {
            // Each component's first-frame hook on its own, as the engine runs them.
            var waiting = (List<Behaviour>)firstFrameLists[0].GetValue(engine)!;
            var batch = waiting.ToList();
            waiting.Clear();
            foreach (var c in batch)
            {
                if (c.FirstFrameDone || !c.IsLive) continue;
                c.FirstFrameDone = true;
                long b = GC.GetAllocatedBytesForCurrentThread();
                engine.Call(c, static x => x.OnFirstFrame(), "");
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                if (used > 0) Note($"FirstFrame {c.GetType().Name} on '{c.SceneObject.Name}'", used);
            }
        }
        Action<Behaviour> fixedHook = static b => b.OnFixedStep(), updateHook = static b => b.OnUpdate(), lateHook = static b => b.OnLateUpdate();
        while (engine.ActiveScene == start && frame < 60 * 400)
        {
            Phase("scene load", applyLoad);
            if (engine.ActiveScene != start) break;
            var scene = engine.ActiveScene!;
            engine.Input.BeginFrame();
            engine.Clock.BeginFrame(Dt);
            FirstFrames();
            {
                // The structure the first frames left (bodies shown, hidden, moved) goes in here,
                // on its own, before anything else can flush it.
                var before = StorageSizes.Of(physics.JitterWorld, jitterStatics);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                flush();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                Note("physics: structure after the first frames", used);
                if (used > 0 && frame >= from)
                    grown[frame] = (grown.TryGetValue(frame, out var was) ? was : "") + $"structure {used} B: " + StorageSizes.Grown(before, StorageSizes.Of(physics.JitterWorld, jitterStatics)) + " | ";
            }
            int steps = engine.Clock.TakeFixedSteps();
            for (int i = 0; i < steps; i++)
            {
                engine.Clock.InFixedStep = true;
                Hooks(scene, Hook.FixedStep, fixedHook);
                Phase("physics: structure", flush);
                Phase("physics: push poses", pushStep);
                Phase("physics: step handlers", handlerStep);
                Phase("physics: structure", flush);
                JitterStep();
                Phase("physics: pull poses", pull);
                stepCount.SetValue(physics, physics.StepCount + 1);
                Phase("physics: trigger reports", triggers);
                Phase("physics: collision reports", collisions);
                engine.Clock.InFixedStep = false;
                engine.Clock.AdvanceFixedTime();
            }
            Hooks(scene, Hook.Update, updateHook);
            long pb = GC.GetAllocatedBytesForCurrentThread();
            engine.Ui.ProcessPointer(scene);
            Note("pointer", GC.GetAllocatedBytesForCurrentThread() - pb);
            Phase("main-thread queue", drain);
            Phase("delayed work", engine.Scheduler.RunDue);
            Hooks(scene, Hook.LateUpdate, lateHook);
            gui.Begin();
            Hooks(scene, Hook.Gui, guiHook);
            gui.End();
            frame++;
        }
        Console.WriteLine($"lvl {level}: {frame} frames to \"{engine.Scenes.ActiveSceneName}\"; bytes from frame {from} on, by hook or phase:");
        foreach (var (what, t) in totals.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"  {t.Bytes,9} B in {t.Frames,4} frames (#{string.Join(" #", at[what])}{(t.Frames > at[what].Count ? " …" : "")})  {what}");
        foreach (var (f, what) in grown) Console.WriteLine($"  Jitter in #{f}: {what}");
        return 0;
    }

    private static T Method<T>(object target, string name) where T : Delegate =>
        target.GetType().GetMethod(name, Private)!.CreateDelegate<T>(target);
}
