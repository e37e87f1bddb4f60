/*
 * Replays a level frame by frame, doing the work of the engine's update itself so that each slice
 * can sit between two readings of the thread's allocation counter. Run binds non-public engine and
 * physics methods to delegates and calls them in a fixed order: pending load, first frames, fixed
 * steps, update hooks, pointer, queued and delayed work, late hooks, GUI. Phase measures a whole
 * stage and Hooks one component call at a time; both report to Note, which sums the bytes by
 * label. The sums are printed, largest first, once the scene changes or the frame limit is
 * reached.
 */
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
    /// <summary>
    /// Finds non-public instance methods only, so making a bound method public breaks its lookup as
    /// surely as renaming it.
    /// </summary>
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>
    /// Simulated seconds per frame, given to the clock in place of real time; it has to be set
    /// before Run.
    /// </summary>
    public static float Dt { get; set; } = 1f / 60f;

    public static int Run(int level, int from)
    {
        var engine = Rigs.Level(level, warmFrames: 0, autopilot: true);
        var applyLoad = Method<Action>(engine, "ApplyPendingLoad");
        var firstFrames = Method<Action>(engine, "RunFirstFrames");
        var drain = Method<Action>(engine, "DrainMainThreadQueue");
        var start = engine.ActiveScene;
        var totals = new Dictionary<string, (long Bytes, int Frames, int First)>();
        var at = new Dictionary<string, List<int>>();
        int frame = 0;
        void Note(string what, long bytes)
        {
            // Labels that allocated nothing never enter the table, nor does anything before the
            // first traced frame.
            if (bytes <= 0 || frame < from) return;
            totals.TryGetValue(what, out var t);
            totals[what] = (t.Bytes + bytes, t.Frames + 1, t.Frames == 0 ? frame : t.First);
            if (!at.TryGetValue(what, out var frames)) at[what] = frames = [];
            // Keeps the first eight distinct frame numbers; a label noted twice in one frame, like
            // the structure flush, is listed once.
            if (frames.Count < 8 && (frames.Count == 0 || frames[^1] != frame)) frames.Add(frame);
        }
        void Phase(string what, Action a)
        {
            // The counter covers this thread alone, so allocations on worker threads do not show.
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
            // Copies the eligible components first, because a hook may change the live set while
            // it is being walked.
            for (int i = 0; i < set.Count; i++) if (set[i].IsLive && set[i].FirstFrameDone) list.Add(set[i]);
            foreach (var c in list)
            {
                // An earlier call in this same pass may have ended the component.
                if (!c.IsLive) continue;
                long b = GC.GetAllocatedBytesForCurrentThread();
                engine.Call(c, call, "");
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                // The label is built after the second reading, so its own string is not charged to
                // the component.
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
        // Created once, ahead of the loop, and tied to the starting scene's physics, so they are
        // valid only while that scene is active.
        Action pushStep = () => push(0.02f), handlerStep = () => handlers(0.02f), jitterStep = () => physics.JitterWorld.Step(0.02f, false);
        Action<Behaviour> fixedHook = static b => b.OnFixedStep(), updateHook = static b => b.OnUpdate(), lateHook = static b => b.OnLateUpdate();
        while (engine.ActiveScene == start && frame < 60 * 400)
        {
            Phase("scene load", applyLoad);
            // The load may just have swapped the scene; its bytes are already noted, and the
            // physics delegates belong to the old one.
            if (engine.ActiveScene != start) break;
            var scene = engine.ActiveScene!;
            engine.Input.BeginFrame();
            engine.Clock.BeginFrame(Dt);
            Phase("first frames", firstFrames);
            int steps = engine.Clock.TakeFixedSteps();
            for (int i = 0; i < steps; i++)
            {
                engine.Clock.InFixedStep = true;
                Hooks(scene, Hook.FixedStep, fixedHook);
                Phase("physics: structure", flush);
                Phase("physics: push poses", pushStep);
                Phase("physics: step handlers", handlerStep);
                Phase("physics: structure", flush);
                Phase("physics: Jitter step", jitterStep);
                Phase("physics: pull poses", pull);
                // Setting by reflection boxes the number, so this stays outside the measured
                // phases.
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
            // The delegate made here is created before Phase takes its first reading, so it is not
            // counted.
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
        return 0;
    }

    /// <summary>
    /// Typed delegates avoid the argument arrays that a reflective Invoke would add to the measured
    /// bytes.
    /// </summary>
    private static T Method<T>(object target, string name) where T : Delegate =>
        target.GetType().GetMethod(name, Private)!.CreateDelegate<T>(target);
}
