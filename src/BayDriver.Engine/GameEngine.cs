using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Platform;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Storage;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;

namespace BayDriver.Engine;

/// <summary>
/// The headless engine: one clock, one input model, one active scene, the frame loop. Many
/// engines can run side by side (tests); nothing here is static.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private List<Behaviour> _awaitingFirstFrame = [];
    private List<Behaviour> _firstFrameBatch = [];

    // Snapshots for steps; a hook that starts another step (a component calling Quit) takes the
    // next list, so no step ever iterates a list that changes under it.
    private readonly List<List<Behaviour>> _snapshotPool = [];
    private int _stepDepth;

    // Which walked hooks each component type overrides; reflection once per type.
    private readonly Dictionary<Type, int> _hooksByType = [];

    private readonly Queue<(Action Action, long Frame)> _mainThreadQueue = new();
    private readonly object _queueLock = new();
    private readonly Gui _headlessGui;
    private readonly Action<Behaviour> _guiHook;

    // The hooks a frame calls, made with the engine: a lambda's delegate is made on its first
    // call, which would otherwise fall in the first frame of the first level.
    private readonly Action<Behaviour> _firstFrameHook = static b => b.OnFirstFrame();
    private readonly Action<Behaviour> _fixedStepHook = static b => b.OnFixedStep();
    private readonly Action<Behaviour> _updateHook = static b => b.OnUpdate();
    private readonly Action<Behaviour> _lateUpdateHook = static b => b.OnLateUpdate();
    private Gui? _guiTarget;

    public GameEngine(PrefsStore? prefs = null, Log? log = null, AppServices? app = null)
    {
        Prefs = prefs ?? new MemoryPrefsStore();
        Log = log ?? new Log();
        App = app ?? new AppServices(Log);
        Clock = new Clock();
        Input = new InputState();
        Scenes = new SceneLoader(this);
        Scheduler = new Scheduler(this);
        Ui = new UiSystem(this);
        Overlays = new OverlayLayer(App);
        _headlessGui = new Gui(Input);
        _guiHook = b => b.OnGui(_guiTarget!);
    }

    public Clock Clock { get; }
    public InputState Input { get; }
    public PrefsStore Prefs { get; }
    public Log Log { get; }
    public AppServices App { get; }
    public SceneLoader Scenes { get; }
    public Scheduler Scheduler { get; }
    public UiSystem Ui { get; }

    /// <summary>What platform services draw over the game (ads, toasts, dialogs); ahead of widgets for input.</summary>
    public OverlayLayer Overlays { get; }

    /// <summary>
    /// Raised every frame after input is sampled and the clock has advanced, before overlays take
    /// their input and before any component step: platform services (the ad service, toasts)
    /// advance their own real-time work here.
    /// </summary>
    public event Action<GameEngine>? FrameStarted;

    /// <summary>Services that packages hang on the engine (audio, ads, …), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>When true an exception in a component propagates (tests); else it is logged and the frame goes on.</summary>
    public bool RethrowComponentErrors { get; set; }

    /// <summary>Raised after a new scene has been built and made live.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>How long the last frame's logic and physics took, in milliseconds.</summary>
    public double LastUpdateMilliseconds { get; private set; }

    public Gui HeadlessGui => _headlessGui;

    /// <summary>Times the parts of each frame while set (the benchmarks' breakdown); null in play.</summary>
    internal FrameProbe? Probe { get; set; }

    /// <summary>Names the bytes of each load's parts and hooks while set (the benchmarks' allocation trace); null in play.</summary>
    internal AllocationProbe? Allocations { get; set; }

    /// <summary>
    /// Queues an action to run on the frame thread during a later frame, after the every-frame
    /// steps, in the order queued. An action queued during frame N runs in frame N + 1 at the
    /// earliest, even when it is queued by another queued action. Thread-safe.
    /// </summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_queueLock) _mainThreadQueue.Enqueue((action, Clock.FrameCount));
    }

    /// <summary>Loads the scene now, outside a frame (start-up and tests).</summary>
    public void LoadImmediately(string name)
    {
        if (!Scenes.Load(name)) throw new ArgumentException($"Unknown scene \"{name}\".", nameof(name));
        ApplyPendingLoad();
    }

    /// <summary>
    /// One frame of logic: pending scene load, input, first frames, physics steps, every-frame
    /// steps, the main-thread queue, delayed actions, after-update steps. Drawing (and the GUI) is
    /// the backend's, after this returns; a headless host calls <see cref="RunGui"/> itself.
    /// </summary>
    public void Update(float unscaledDelta)
    {
        // The frame's store writes are saved together when it ends.
        Probe?.BeginFrame();
        Prefs.BeginFrame();
        try
        {
            UpdateFrame(unscaledDelta);
        }
        finally
        {
            Prefs.EndFrame();
            Probe?.Mark(FramePhase.FrameEnd);
        }
    }

    private void UpdateFrame(float unscaledDelta)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var probe = Probe;
        ApplyPendingLoad();
        Input.BeginFrame();
        Clock.BeginFrame(unscaledDelta);
        FrameStarted?.Invoke(this);
        Overlays.ProcessInput(Input);
        probe?.Mark(FramePhase.FrameStart);
        var scene = ActiveScene;
        if (scene is not null)
        {
            RunFirstFrames();
            probe?.Mark(FramePhase.FirstFrames);
            RunPhysics(scene);
            Step(scene, Hook.Update, _updateHook, "OnUpdate");
            probe?.Mark(FramePhase.UpdateHooks);
            Ui.ProcessPointer(scene);
            probe?.Mark(FramePhase.Pointer);
            DrainMainThreadQueue();
            Scheduler.RunDue();
            probe?.Mark(FramePhase.QueueAndDelayed);
            Step(scene, Hook.LateUpdate, _lateUpdateHook, "OnLateUpdate");
            probe?.Mark(FramePhase.LateUpdateHooks);
        }
        LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Runs every live component's GUI hook with the given GUI surface.</summary>
    public void RunGui(Gui gui)
    {
        if (ActiveScene is null) return;
        var previous = _guiTarget;
        _guiTarget = gui;
        Prefs.BeginFrame();
        try
        {
            gui.Begin();
            Step(ActiveScene, Hook.Gui, _guiHook, "OnGui");
            gui.End();
        }
        finally
        {
            _guiTarget = previous;
            Prefs.EndFrame();
        }
    }

    /// <summary>Calls every live component's quit hook.</summary>
    public void Quit()
    {
        if (ActiveScene is null) return;
        Step(ActiveScene, Hook.ApplicationQuit, static b => b.OnApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>Destroys every object, those kept across loads included, then closes the preferences.</summary>
    public void Dispose()
    {
        _prepared?.Close();
        _prepared = null;
        ActiveScene?.Close();
        ActiveScene = null;
        (Prefs as IDisposable)?.Dispose();
    }

    internal void BehaviourWentLive(Behaviour b)
    {
        if (!b.FirstFrameDone) _awaitingFirstFrame.Add(b);
    }

    /// <summary>Calls a hook, logging (or rethrowing) what it throws.</summary>
    internal void Call(Behaviour b, Action<Behaviour> hook, string what)
    {
        if (Allocations is { } allocations)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Allocations = null;
            try
            {
                Call(b, hook, what);
            }
            finally
            {
                Allocations = allocations;
                allocations.Hook(b, what, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return;
        }
        if (RethrowComponentErrors)
        {
            hook(b);
            return;
        }
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            ReportFailure(b, what, ex);
        }
    }

    internal void ReportFailure(Behaviour b, string what, Exception ex) =>
        Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed in {what}: {ex}");

    /// <summary>
    /// Runs one hook over a snapshot of the live components that override it, in hierarchy order;
    /// components that die meanwhile are skipped from that moment, components that go live
    /// meanwhile join from the next step. Components that have not had their first frame are left out.
    /// </summary>
    internal void Step(Scene scene, Hook which, Action<Behaviour> hook, string what)
    {
        var set = scene.Index.Of(which);
        if (set.Count == 0) return;
        if (_stepDepth == _snapshotPool.Count) _snapshotPool.Add([]);
        var snapshot = _snapshotPool[_stepDepth++];
        try
        {
            for (int i = 0; i < set.Count; i++)
            {
                var b = set[i];
                if (b.IsLive && b.FirstFrameDone) snapshot.Add(b);
            }
            var probe = Probe;
            for (int i = 0; i < snapshot.Count; i++)
            {
                var b = snapshot[i];
                if (!b.IsLive || b.Scene != scene) continue;
                if (probe is not null)
                {
                    long t = System.Diagnostics.Stopwatch.GetTimestamp();
                    Call(b, hook, what);
                    probe.Charge(b, which, System.Diagnostics.Stopwatch.GetTimestamp() - t);
                }
                else if (RethrowComponentErrors)
                {
                    hook(b);
                }
                else
                {
                    // Call's body, here in the loop: the frame's commonest call.
                    try
                    {
                        hook(b);
                    }
                    catch (Exception ex)
                    {
                        ReportFailure(b, what, ex);
                    }
                }
            }
        }
        finally
        {
            snapshot.Clear();
            _stepDepth--;
        }
    }

    internal int HooksOf(Type type)
    {
        if (!_hooksByType.TryGetValue(type, out int mask))
        {
            mask = ComponentIndex.OverriddenHooks(type);
            _hooksByType.Add(type, mask);
        }
        return mask;
    }

    private void RunFirstFrames()
    {
        // Components that go live during a first-frame step land in the other list and get
        // theirs in the next frame.
        if (_awaitingFirstFrame.Count == 0) return;
        (_awaitingFirstFrame, _firstFrameBatch) = (_firstFrameBatch, _awaitingFirstFrame);
        try
        {
            foreach (var b in _firstFrameBatch)
            {
                // One that went dead again joins the list anew when it next goes live.
                if (b.FirstFrameDone || !b.IsLive) continue;
                b.FirstFrameDone = true;
                Call(b, _firstFrameHook, "OnFirstFrame");
            }
        }
        finally
        {
            _firstFrameBatch.Clear();
        }
    }

    private void RunPhysics(Scene scene)
    {
        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            try
            {
                Step(scene, Hook.FixedStep, _fixedStepHook, "OnFixedStep");
                Probe?.Mark(FramePhase.FixedStepHooks);
                scene.Physics.Step(Clock.FixedStep);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Clock.AdvanceFixedTime();
        }
    }

    private void DrainMainThreadQueue()
    {
        long frame = Clock.FrameCount;
        while (true)
        {
            Action next;
            lock (_queueLock)
            {
                // Frames only grow, so the first action of this frame ends the drain.
                if (!_mainThreadQueue.TryPeek(out var head) || head.Frame >= frame) return;
                next = _mainThreadQueue.Dequeue().Action;
            }
            try
            {
                next();
            }
            catch (Exception ex) when (!RethrowComponentErrors)
            {
                Log.Error($"Queued action failed: {ex}");
            }
        }
    }

    private Scene? _prepared;

    /// <summary>Room in the steps' snapshots, two deep (a hook that starts another pass), for every component of a scene.</summary>
    private void ReserveSnapshots(int components)
    {
        while (_snapshotPool.Count < 2) _snapshotPool.Add([]);
        foreach (var snapshot in _snapshotPool) snapshot.EnsureCapacity(components);
    }

    /// <summary>The scene built ahead for a later load (see <see cref="SceneLoader.Prepare"/>), not live yet; null when none.</summary>
    public Scene? PreparedScene => _prepared;

    /// <summary>Builds a scene ahead of its load (see <see cref="SceneLoader.Prepare"/>).</summary>
    internal void PrepareScene(int index)
    {
        if (_prepared?.BuildIndex == index) return;
        _prepared?.Close();
        var (name, build) = Scenes.Get(index);
        var scene = new Scene(this, name, index);
        build(scene);
        int components = scene.CountBehaviours() + (ActiveScene?.CountBehaviours(survivorsOnly: true) ?? 0) + 16;
        (_liveList ??= []).EnsureCapacity(components);
        (_loadList ??= []).EnsureCapacity(components);
        // Every one of them waits for its first frame at once.
        _awaitingFirstFrame.EnsureCapacity(_awaitingFirstFrame.Count + components);
        _firstFrameBatch.EnsureCapacity(components);
        ReserveSnapshots(components);
        // Its physics world too, if anything in it will have a body (a Jitter world is the
        // dearest part), with the bodies its load will make and room for them.
        var list = scene.ScanBehaviours(_loadList);
        if (scene.NeedsPhysics()) scene.Physics.MakeAhead(list);
        foreach (var b in list)
            if (!b.IsDestroyed) Call(b, static x => x.OnScenePrepared(), "OnScenePrepared");
        scene.ReserveTreeLists();
        list.Clear();
        _prepared = scene;
    }

    private void ApplyPendingLoad()
    {
        if (Scenes.PendingIndex is not int index) return;
        Scenes.PendingIndex = null;
        var probe = Allocations;
        probe?.Begin();
        var (name, build) = Scenes.Get(index);
        // A hook that loads another scene at once gets a list of its own.
        var survivors = _survivors ?? [];
        _survivors = null;
        ActiveScene?.Unload(survivors);
        probe?.Mark("the old scene unloaded");
        _awaitingFirstFrame.RemoveAll(b => b.IsDestroyed);
        Scene scene;
        if (_prepared is { } ready && ready.BuildIndex == index)
        {
            // Built at an earlier load: the survivors go first, as they would before a build.
            _prepared = null;
            scene = ready;
            ActiveScene = scene;
            scene.AdoptFirst(survivors);
        }
        else
        {
            scene = new Scene(this, name, index);
            ActiveScene = scene;
            foreach (var s in survivors) scene.Adopt(s);
            build(scene);
        }
        survivors.Clear();
        _survivors ??= survivors;
        probe?.Mark("the new scene built or swapped in");
        // A hook that loads another scene at once gets lists of its own.
        var live = _liveList ?? [];
        _liveList = null;
        scene.GoLive(live);
        _liveList ??= live;
        if (scene.HasPhysics) scene.Physics.DropUnclaimed();
        probe?.Mark("going live");
        // The load's own first-use work, so the scene's first frame has none.
        var components = scene.ScanBehaviours(_loadList ?? []);
        _loadList = null;
        // Components that go live during the pass (the vehicle a level controller shows) get
        // theirs in another round of it, in hierarchy order, so they too start their frames
        // with their first-use work done.
        for (int round = 0; round < 16; round++)
        {
            bool called = false;
            foreach (var b in components)
            {
                if (!b.IsLive || b.SceneReadyDone) continue; // survivors of the load had theirs
                b.SceneReadyDone = true;
                called = true;
                Call(b, static x => x.OnSceneReady(), "OnSceneReady");
            }
            if (!called) break;
            scene.ScanBehaviours(components);
        }
        // Room in both first-frame lists (they swap every frame) for every component of the
        // scene, so what goes live in the scene's first frames does not grow them.
        _awaitingFirstFrame.EnsureCapacity(components.Count);
        _firstFrameBatch.EnsureCapacity(components.Count);
        ReserveSnapshots(components.Count);
        probe?.Mark("scene-ready hooks");
        Ui.PrepareFor(scene);
        Scheduler.Reserve(32);
        probe?.Mark("UI prepared");
        scene.Index.PrepareMemberships(components);
        scene.ReserveTreeLists();
        probe?.Mark("memberships");
        if (scene.HasPhysics)
        {
            scene.Physics.PrepareReports(components);
            probe?.Mark("report masks");
            scene.Physics.ReserveStorage();
            probe?.Mark("physics storage reserved");
        }
        SceneLoaded?.Invoke(scene);
        probe?.Mark("scene-loaded listeners");
        // The scene prepared for the next load gets the lookups (the listeners' too: the window
        // asks for its kinds as a scene loads), memberships and report masks this one worked
        // out, so swapping it in finds them made.
        if (_prepared is { } next && next != scene)
        {
            next.Index.AskKindsOf(scene.Index);
            Ui.PrepareFor(next);
            next.ScanBehaviours(components);
            next.Index.PrepareMemberships(components);
            if (next.HasPhysics) next.Physics.PrepareReports(components);
        }
        components.Clear();
        _loadList ??= components;
        probe?.Mark("the next scene's lists");
    }

    // The lists a load walks its components by (going live, then the load's first-use work),
    // kept from load to load and sized when a scene is prepared, so the swap to it builds none.
    private List<Behaviour>? _liveList;
    private List<Behaviour>? _loadList;

    // The roots a load keeps, handed from the old scene to the new one.
    private List<SceneObject>? _survivors = [];
}
