using System.Collections;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Timing;

/// <summary>
/// Delayed actions and delayed calls of every component, resumed in frame order once their game
/// time has come. Actions started during a resume pass wait for a later pass.
/// </summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _snapshot = [];

    internal Scheduler(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count(r => !r.IsFinished);

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, null, 0);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"Delayed action not started: '{owner.SceneObject.Name}' is inactive.");
            routine.IsFinished = true;
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal Routine StartCall(Behaviour owner, Action call, float seconds)
    {
        var routine = new Routine(owner, null, call, _engine.Clock.Time + Math.Max(0f, seconds))
        {
            NotBeforeFrame = _engine.Clock.FrameCount + 1,
        };
        _routines.Add(routine);
        return routine;
    }

    /// <summary>Deactivation: iterator actions stop at their next wait; delayed calls stay.</summary>
    internal void StopRoutinesOf(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsCall) r.IsFinished = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsCall) r.IsFinished = true;
    }

    internal void DropAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    internal void RunDue()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        var now = _engine.Clock.Time;
        var frame = _engine.Clock.FrameCount;
        foreach (var r in _snapshot)
        {
            if (r.IsFinished || r.WakeAt > now + 1e-9 || r.NotBeforeFrame > frame) continue;
            if (r.Owner.IsDestroyed) { r.IsFinished = true; continue; }
            if (r.Call is not null)
            {
                r.IsFinished = true;
                _engine.Call(r.Owner, _ => r.Call(), "delayed call");
            }
            else
            {
                Advance(r);
            }
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void Advance(Routine r)
    {
        bool more = false;
        _engine.Call(r.Owner, _ => more = r.Body!.MoveNext(), "delayed action");
        if (!more || r.IsFinished)
        {
            r.IsFinished = true;
            return;
        }
        float wait = r.Body!.Current switch
        {
            Wait w => w.Seconds,
            null => 0f,
            float f => f,
            int i => i,
            _ => 0f,
        };
        r.WakeAt = _engine.Clock.Time + Math.Max(0f, wait);
        r.NotBeforeFrame = _engine.Clock.FrameCount + 1;
    }
}
