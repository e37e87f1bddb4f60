/*
 * Measures managed allocations by rerunning the engine's frame by hand, reading the current
 * thread's allocated-byte counter before and after each piece of work. Run reaches non-public
 * engine and physics methods through delegates and calls them in a fixed order: pending load,
 * first-frame hooks, fixed steps with physics, update, queues, late update, GUI. Each difference
 * goes to Note, which adds it up by label; the Jitter step and the structure flush before the
 * fixed steps also record which stores grew. All of this shares one frame counter, and Bind must
 * run again when the scene's physics world changes.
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
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>
    /// Frame length in seconds, used by both the warming run and the traced one.
    /// </summary>
    public static float Dt { get; set; } = 1f / 60f;

    /// <summary>Plays the level once untraced first, so what the process does once only (type set-up) is out of the way.</summary>
    public static bool Warm { get; set; }

    public static int Run(int level, int from)
    {
        // A set ALLOC_WARM_LEVELS takes precedence over Warm: "1,3" plays levels 1 and 3 first,
        // and an entry that is not a number throws. With the variable unset, Warm plays just the
        // traced level, or nothing when it is false.
        foreach (int w in Environment.GetEnvironmentVariable("ALLOC_WARM_LEVELS") is { } levels ? levels.Split(',').Select(int.Parse) : Warm ? [level] : [])
        {
            using var first = Rigs.Level(w, warmFrames: 0, autopilot: true);
            var scene = first.ActiveScene;
            // Stops when the active scene changes or after 24,000 frames, which is 400 seconds at
            // the default Dt.
            for (int i = 0; i < 60 * 400 && first.ActiveScene == scene; i++)
            {
                first.Update(Dt);
                first.RunGui(first.HeadlessGui);
            }
        }
        var engine = Rigs.Level(level, warmFrames: 0, autopilot: true);
        // Bound once before the loop, so the reflection work and the delegates stay out of the
        // readings.
        var applyLoad = Method<Action>(engine, "ApplyPendingLoad");
        var drain = Method<Action>(engine, "DrainMainThreadQueue");
        var start = engine.ActiveScene;
        var totals = new Dictionary<string, (long Bytes, int Frames, int First)>();
        var at = new Dictionary<string, List<int>>();
        int frame = 0;
        void Note(string what, long bytes)
        {
            // Frames before the threshold still run in full; only their bytes are dropped here.
            if (bytes <= 0 || frame < from) return;
            totals.TryGetValue(what, out var t);
            totals[what] = (t.Bytes + bytes, t.Frames + 1, t.Frames == 0 ? frame : t.First);
            if (!at.TryGetValue(what, out var frames)) at[what] = frames = [];
            // Keeps at most eight distinct frame numbers per label. The frame counter never goes
            // back, so comparing with the last entry is enough to catch a repeat.
            if (frames.Count < 8 && (frames.Count == 0 || frames[^1] != frame)) frames.Add(frame);
        }
        // The bytes since a reading, taken before the note's own label is made.
        void Spent(string of, string what, long since)
        {
            long used = GC.GetAllocatedBytesForCurrentThread() - since;
            Note(of + what, used);
        }
        // The caller builds the label before this is entered, so joining the strings is not
        // charged to the phase.
        void Phase(string what, Action a)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            a();
            Note(what, GC.GetAllocatedBytesForCurrentThread() - b);
        }
        var scratch = new List<Behaviour>(256);
        var gui = engine.HeadlessGui;
        // Captures gui, so it is made once here instead of on each frame.
        Action<Behaviour> guiHook = b => b.OnGui(gui);
        // Runs one hook over the scene's components and charges each call separately. The set is
        // copied first, so a hook that adds or removes components cannot disturb the loop.
        void Hooks(Scene scene, Hook hook, Action<Behaviour> call)
        {
            var set = scene.Index.Of(hook);
            var list = scratch;
            list.Clear();
            for (int i = 0; i < set.Count; i++) if (set[i].IsLive && set[i].FirstFrameDone) list.Add(set[i]);
            foreach (var c in list)
            {
                // Checked again because a hook called earlier in this pass may have ended this
                // component.
                if (!c.IsLive) continue;
                long b = GC.GetAllocatedBytesForCurrentThread();
                engine.Call(c, call, "");
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                // The label is built after the reading and only for a call that allocated. Its
                // scene prefix appears once the active scene is no longer the starting one.
                if (used > 0) Note($"{(scene != start ? scene.Name + ": " : "")}{hook} {c.GetType().Name} on '{c.SceneObject.Name}'", used);
            }
        }
        var world = typeof(BayDriver.Engine.Physics.PhysicsWorld);
        var stepCount = world.GetProperty("StepCount")!;
        // A Jitter step that allocated says which of the library's stores grew.
        var jitterStatics = typeof(Jitter2.World).Assembly.GetTypes().Where(t => t.Name is "IslandHelper" or "DynamicTree").ToArray();
        var grown = new Dictionary<int, string>();
        // Within the step: bytes between Jitter's own step and substep callbacks.
        var marks = new List<(string, long)>();
        // Room reserved up front, since growing the list inside a callback would count as bytes of
        // the step being measured. Clear keeps this capacity.
        marks.Capacity = 64;
        BayDriver.Engine.Physics.PhysicsWorld physics = null!;
        Action flush = null!, pull = null!, triggers = null!, collisions = null!;
        Action<float> push = null!, handlers = null!;
        // These read push and handlers when called, not when created, so they follow a later Bind
        // to the new world.
        Action pushStep = () => push(0.02f), handlerStep = () => handlers(0.02f);
        // Points every physics delegate at one world and hooks its step callbacks. It has to run
        // before the first physics phase, as the delegates are null until then.
        void Bind(BayDriver.Engine.Physics.PhysicsWorld p)
        {
            physics = p;
            flush = Method<Action>(physics, "FlushStructure");
            push = Method<Action<float>>(physics, "PushPoses");
            handlers = Method<Action<float>>(physics, "RunHandlers");
            pull = Method<Action>(physics, "PullPoses");
            triggers = Method<Action>(physics, "DeliverTriggerReports");
            collisions = Method<Action>(physics, "DeliverCollisions");
            var jw = physics.JitterWorld;
            jw.PreStep += _ => marks.Add(("pre-step", GC.GetAllocatedBytesForCurrentThread()));
            jw.PreSubStep += _ => marks.Add(("pre-substep", GC.GetAllocatedBytesForCurrentThread()));
            jw.PostSubStep += _ => marks.Add(("post-substep", GC.GetAllocatedBytesForCurrentThread()));
            jw.PostStep += _ => marks.Add(("post-step", GC.GetAllocatedBytesForCurrentThread()));
        }
        Bind(start!.Physics);
        void JitterStep(string of)
        {
            // Taken before the counter is read, so the snapshot's own allocations stay out of the
            // step's figure.
            var before = StorageSizes.Of(physics.JitterWorld, jitterStatics);
            marks.Clear();
            long b = GC.GetAllocatedBytesForCurrentThread();
            // The false keeps the step on this thread; the counter covers the current thread only
            // and would miss bytes allocated by workers.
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
                // Turns running readings into gaps. With b at 1000, pre-step at 1000 and
                // pre-substep at 1240, the only part is "240 B before pre-substep".
                foreach (var (what, at) in marks)
                {
                    if (at - last > 0) parts.Add($"{at - last} B before {what}");
                    last = at;
                }
                long end = b + used;
                if (end - last > 0) parts.Add($"{end - last} B after the last");
                grown[frame] = string.Join(", ", parts) + $" | ";
            }
            Note(of + "physics: Jitter step", used);
            if (used > 0 && frame >= from)
            {
                string g = StorageSizes.Grown(before, StorageSizes.Of(physics.JitterWorld, jitterStatics));
                grown[frame] = (grown.TryGetValue(frame, out var was) ? was : "") + $"{used} B: " + (g.Length > 0 ? g : "no store grew");
            }
        }
        // Order matters: index 0 is the list the engine is waiting on, index 1 the spare batch.
        var firstFrameLists = new[] { "_awaitingFirstFrame", "_firstFrameBatch" }.Select(n => typeof(GameEngine).GetField(n, Private)!).ToArray();
        void FirstFrames(string of)
        {
            // Each component's first-frame hook on its own, as the engine runs them.
            // The two lists change places, as the engine's do, so their growth shows as it would.
            var waiting = (List<Behaviour>)firstFrameLists[0].GetValue(engine)!;
            if (waiting.Count == 0) return;
            // Swapped before any hook runs, so a component queued by a hook lands in the other
            // list and waits for the next frame instead of changing the batch being walked.
            firstFrameLists[0].SetValue(engine, firstFrameLists[1].GetValue(engine));
            firstFrameLists[1].SetValue(engine, waiting);
            var batch = waiting;
            foreach (var c in batch)
            {
                if (c.FirstFrameDone || !c.IsLive) continue;
                // Set before the call; Hooks skips components without it, so this one joins the
                // later hooks of the same frame.
                c.FirstFrameDone = true;
                long b = GC.GetAllocatedBytesForCurrentThread();
                engine.Call(c, static x => x.OnFirstFrame(), "");
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                if (used > 0) Note($"{of}FirstFrame {c.GetType().Name} on '{c.SceneObject.Name}'", used);
            }
            // Emptied because this list becomes the waiting one again at the next swap.
            batch.Clear();
        }
        Action<Behaviour> fixedHook = static b => b.OnFixedStep(), updateHook = static b => b.OnUpdate(), lateHook = static b => b.OnLateUpdate();
        // The frame that loads the results runs the load with its parts and hooks named, then
        // the results scene's own first frame, all of it counted as that frame's.
        var loadProbe = new BayDriver.Engine.Diagnostics.AllocationProbe { Note = Note };
        bool switched = false;
        while (frame < 60 * 400)
        {
            // Attached only around the load, so the engine reports through Note what it allocates
            // there and nothing from the rest of the frame.
            engine.Allocations = loadProbe;
            applyLoad();
            engine.Allocations = null;
            if (engine.ActiveScene != start)
            {
                if (switched) break;
                switched = true;
                // A scene with nothing physical makes no world; asking for it would make one.
                if (engine.ActiveScene!.HasPhysics) Bind(engine.ActiveScene.Physics);
            }
            var scene = engine.ActiveScene!;
            string of = switched ? $"{scene.Name}: " : "";
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            engine.Input.BeginFrame();
            engine.Clock.BeginFrame(Dt);
            Spent(of, "input and clock", b1);
            FirstFrames(of);
            if (scene.HasPhysics)
            {
                // The structure the first frames left (bodies shown, hidden, moved) goes in here,
                // on its own, before anything else can flush it.
                var before = StorageSizes.Of(physics.JitterWorld, jitterStatics);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                flush();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                Note(of + "physics: structure after the first frames", used);
                if (used > 0 && frame >= from)
                    grown[frame] = (grown.TryGetValue(frame, out var was) ? was : "") + $"structure {used} B: " + StorageSizes.Grown(before, StorageSizes.Of(physics.JitterWorld, jitterStatics)) + " | ";
            }
            // Can be zero or several. At 60 frames a second, steps of 0.02 s come to five for
            // every six frames.
            int steps = engine.Clock.TakeFixedSteps();
            for (int i = 0; i < steps; i++)
            {
                engine.Clock.InFixedStep = true;
                Hooks(scene, Hook.FixedStep, fixedHook);
                if (scene.HasPhysics)
                {
                    Phase(of + "physics: structure", flush);
                    Phase(of + "physics: push poses", pushStep);
                    Phase(of + "physics: step handlers", handlerStep);
                    // Flushed again because the handlers ran after the first flush and may have
                    // changed bodies. Both flushes share a label and add into one total.
                    Phase(of + "physics: structure", flush);
                    JitterStep(of);
                    Phase(of + "physics: pull poses", pull);
                    // The Jitter world is stepped directly here, so the physics world's own count
                    // has to be moved on by hand, before the reports are delivered.
                    stepCount.SetValue(physics, physics.StepCount + 1);
                    Phase(of + "physics: trigger reports", triggers);
                    Phase(of + "physics: collision reports", collisions);
                }
                engine.Clock.InFixedStep = false;
                engine.Clock.AdvanceFixedTime();
            }
            Hooks(scene, Hook.Update, updateHook);
            long pb = GC.GetAllocatedBytesForCurrentThread();
            engine.Ui.ProcessPointer(scene);
            Spent(of, "pointer", pb);
            Phase(of + "main-thread queue", drain);
            Phase(of + "delayed work", engine.Scheduler.RunDue);
            Hooks(scene, Hook.LateUpdate, lateHook);
            long g = GC.GetAllocatedBytesForCurrentThread();
            gui.Begin();
            Spent(of, "GUI begin", g);
            Hooks(scene, Hook.Gui, guiHook);
            g = GC.GetAllocatedBytesForCurrentThread();
            gui.End();
            Spent(of, "GUI end", g);
            // Leaves after one whole frame of the new scene and before the increment. If the load
            // happens in frame 5000, the level ran frames 0 to 4999 and the summary says 5000.
            if (switched) break;
            frame++;
        }
        Console.WriteLine($"lvl {level}: {frame} frames to \"{engine.Scenes.ActiveSceneName}\"; bytes from frame {from} on, by hook or phase:");
        foreach (var (what, t) in totals.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"  {t.Bytes,9} B in {t.Frames,4} frames (#{string.Join(" #", at[what])}{(t.Frames > at[what].Count ? " …" : "")})  {what}");
        foreach (var (f, what) in grown) Console.WriteLine($"  Jitter in #{f}: {what}");
        return 0;
    }

    /// <summary>
    /// Binds a non-public instance method, looked up on the target's runtime type, to a delegate.
    /// Renaming the method or changing its signature still compiles but makes this throw at run
    /// time.
    /// </summary>
    private static T Method<T>(object target, string name) where T : Delegate =>
        target.GetType().GetMethod(name, Private)!.CreateDelegate<T>(target);
}
