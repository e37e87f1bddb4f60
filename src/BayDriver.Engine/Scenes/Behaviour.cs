using System.Collections;
using System.Reflection;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Platform;
using BayDriver.Engine.Storage;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Scenes;

/// <summary>
/// Base of every component. The engine calls the hooks below, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> — once: when its scene goes live with the object active in
/// hierarchy, else on the object's first activation (also for components added to a live,
/// active object). Single instances register themselves here.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> — on every activation and
/// deactivation of the object (and change of <see cref="Enabled"/>) after creation.</item>
/// <item><see cref="OnSceneReady"/> — once, at the end of the load that built its scene, when
/// every component live in it has been created and enabled (not for components that come later):
/// first-use work (caches, lists sized to the scene, measurements) goes here, so that the scene's
/// frames build nothing.</item>
/// <item><see cref="OnScenePrepared"/> — once, only in a scene built ahead of its load
/// (<see cref="SceneLoader.Prepare"/>), right after its builder, before anything in it is created:
/// first-use work that reads only what the builder made (lists sized, lookups asked), so the
/// load that swaps the scene in finds it done. <see cref="OnSceneReady"/> still follows at that load.</item>
/// <item><see cref="OnFirstFrame"/> — once, at the start of the first frame in which it is live,
/// before its first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnFixedStep"/> — every physics step, before the world steps; then trigger and
/// collision hooks from that step.</item>
/// <item><see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/> — every frame while live.</item>
/// <item><see cref="OnGui"/> — when the immediate-mode GUI is drawn, last in the frame.</item>
/// <item><see cref="OnApplicationQuit"/>, <see cref="OnDestroy"/>.</item>
/// </list>
/// "Live" means: created, enabled, object active in hierarchy, not destroyed. Steps run over a
/// snapshot in hierarchy order then order of adding; anything that goes dead during a step is
/// skipped from that moment on, anything added joins from the next step.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameEngine Engine => SceneObject.Scene.Engine;

    // What a component reaches the engine through; the scene hands these out, never statics.
    public Clock Time => Engine.Clock;
    public InputState Input => Engine.Input;
    public PrefsStore Prefs => Engine.Prefs;
    public SceneLoader Scenes => Engine.Scenes;
    public Log Log => Engine.Log;
    public AppServices App => Engine.App;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLiveState();
        }
    }

    public bool IsCreated { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool EnableDelivered { get; private set; }
    internal bool FirstFrameDone { get; set; }
    internal bool SceneReadyDone { get; set; }

    /// <summary>Created, enabled, on an object active in hierarchy.</summary>
    public bool IsLive => EnableDelivered && !IsDestroyed;

    public bool IsActiveAndEnabled => IsLive;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnSceneReady() { }
    protected internal virtual void OnScenePrepared() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnGui(Gui gui) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    // Physics reports; the other party's collider and the report of a contact.
    /// <summary>Which of the trigger and collision reports this component's type overrides, by the physics' bits; -1 until asked.</summary>
    internal int ReportHooks = -1;

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollision(Physics.Collision collision) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a delayed action. Code up to the first wait runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine);

    /// <summary>
    /// A delayed action made now and started later with <see cref="StartRoutine(Routine)"/>, once:
    /// made at the load, the frame that starts it makes nothing. Nothing of it runs until then.
    /// </summary>
    public Routine PrepareRoutine(IEnumerator routine) => Timing.Scheduler.Prepare(this, routine);

    /// <summary>Starts a delayed action made by <see cref="PrepareRoutine"/>; code up to its first wait runs now.</summary>
    public Routine StartRoutine(Routine prepared) => Engine.Scheduler.Start(prepared);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => Engine.Scheduler.StartCall(this, action, seconds);

    /// <summary>Cancels this component's pending delayed calls (its delayed actions go on).</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelCalls(this);

    /// <summary>Runs the parameterless operation named <paramref name="operation"/> after a delay of game time.</summary>
    public Routine Invoke(string operation, float seconds)
    {
        var method = GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, operation);
        // Unwrapped, so the log names the operation's own exception.
        return Invoke(() => method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null), seconds);
    }

    /// <summary>Detaches and destroys this component alone.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var owner = SceneObject;
        DestroyNow();
        owner.RemoveComponent(this);
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    // The hooks' calls, made with the type rather than at each call's first run: a process's
    // first unload would make the destroy hook's then, inside the frame that loads the next scene.
    private static readonly Action<Behaviour> CreateHook = static b => b.OnCreate(),
        EnableHook = static b => b.OnEnable(),
        DisableHook = static b => b.OnDisable(),
        DestroyHook = static b => b.OnDestroy();

    /// <summary>Brings the hooks in line with the current flags: create, enable or disable.</summary>
    internal void RefreshLiveState()
    {
        if (IsDestroyed) return;
        var obj = SceneObject;
        bool present = obj.Scene.IsLive && obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (present && !IsCreated)
        {
            IsCreated = true;
            Engine.Call(this, CreateHook, "OnCreate");
            if (IsDestroyed) return;
            present = obj.Scene.IsLive && obj.ActiveInHierarchy && !obj.IsDestroyed;
        }
        bool run = present && _enabled && IsCreated;
        if (run && !EnableDelivered)
        {
            EnableDelivered = true;
            if (this is UI.UiElement) UI.UiElement.PointerLayoutChanged();
            obj.Scene.BehaviourWentLive(this);
            Engine.Call(this, EnableHook, "OnEnable");
        }
        else if (!run && EnableDelivered)
        {
            EnableDelivered = false;
            if (this is UI.UiElement) UI.UiElement.PointerLayoutChanged();
            Engine.Call(this, DisableHook, "OnDisable");
        }
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            Engine.Scheduler.StopRoutinesOf(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is UI.UiElement) UI.UiElement.PointerLayoutChanged();
        if (EnableDelivered)
        {
            EnableDelivered = false;
            Engine.Call(this, DisableHook, "OnDisable");
        }
        IsDestroyed = true;
        Scene.Index.Remove(this);
        Engine.Scheduler.DropAll(this);
        if (IsCreated)
            Engine.Call(this, DestroyHook, "OnDestroy");
    }
}
