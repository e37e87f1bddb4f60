using System.Collections;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Timing;

/// <summary>
/// Delayed actions and delayed calls of every component, resumed in the order they were started
/// once their game time has come. Whatever is started or woken during a resume pass waits for a
/// later pass, so nothing resumes twice in one frame.
/// </summary>
public sealed class Scheduler
{
    // Frame durations are floats summed into a double clock: sixty frames of 1/60 s can fall a
    // few 1e-7 s short of one second. A wait that is due within this much game time is due now.
    private const double DueTolerance = 1e-6;

    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _snapshot = [];

    // Made with the scheduler: a lambda's delegate is made on its first call, in a frame.
    private readonly Predicate<Routine> _finished = static r => r.IsFinished;

    internal Scheduler(GameEngine engine) => _engine = engine;

    /// <summary>Delayed actions and calls that have not finished.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines)
                if (!r.IsFinished) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body) => Start(Prepare(owner, body));

    /// <summary>A delayed action made now, to be started later: the frame that starts it makes nothing.</summary>
    internal static Routine Prepare(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new Routine(owner, body, null, 0);
    }

    /// <summary>Room for <paramref name="count"/> actions and calls at once, so starting one in a frame grows nothing.</summary>
    internal void Reserve(int count)
    {
        _routines.EnsureCapacity(count);
        _snapshot.EnsureCapacity(count);
    }

    internal Routine Start(Routine routine)
    {
        if (routine.Started || routine.IsCall) throw new InvalidOperationException("A delayed action is started once.");
        routine.Started = true;
        var owner = routine.Owner;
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
        ArgumentNullException.ThrowIfNull(call);
        var routine = new Routine(owner, null, call, _engine.Clock.Time + Math.Max(0f, seconds))
        {
            NotBeforeFrame = _engine.Clock.FrameCount + 1,
        };
        if (owner.IsDestroyed) routine.IsFinished = true;
        else _routines.Add(routine);
        return routine;
    }

    /// <summary>Deactivation: iterator actions stop at their next wait; delayed calls stay.</summary>
    internal void StopRoutinesOf(Behaviour owner) => StopAll(owner);

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsCall) r.IsFinished = true;
    }

    internal void CancelCalls(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.IsCall) r.IsFinished = true;
    }

    internal void DropAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    internal void RunDue()
    {
        _snapshot.AddRange(_routines);
        var due = _engine.Clock.Time + DueTolerance;
        var frame = _engine.Clock.FrameCount;
        try
        {
            foreach (var r in _snapshot)
            {
                if (r.IsFinished || r.WakeAt > due || r.NotBeforeFrame > frame) continue;
                if (r.WaitingFor is { IsFinished: false }) continue;
                // Destroyed with its scene (or alone), or left behind in a scene that unloaded.
                if (r.Owner.IsDestroyed || r.Owner.Scene.IsUnloaded) { r.IsFinished = true; continue; }
                if (r.Call is not null)
                {
                    r.IsFinished = true;
                    Invoke(r);
                }
                else
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            _snapshot.Clear();
            _routines.RemoveAll(_finished);
        }
    }

    private void Invoke(Routine r)
    {
        if (_engine.RethrowComponentErrors)
        {
            r.Call!();
            return;
        }
        try
        {
            r.Call!();
        }
        catch (Exception ex)
        {
            _engine.ReportFailure(r.Owner, "delayed call", ex);
        }
    }

    /// <summary>Runs the action up to its next wait and sets when it resumes.</summary>
    private void Advance(Routine r)
    {
        r.WaitingFor = null;
        bool more;
        if (_engine.RethrowComponentErrors)
        {
            more = MoveNext(r);
        }
        else
        {
            try
            {
                more = MoveNext(r);
            }
            catch (Exception ex)
            {
                _engine.ReportFailure(r.Owner, "delayed action", ex);
                more = false;
            }
        }
        // Stopped during its own step (its object was hidden): the step finished, no more.
        if (!more || r.IsFinished)
        {
            r.IsFinished = true;
            return;
        }
        float wait = 0f;
        switch (r.Body!.Current)
        {
            case Wait w:
                wait = w.Seconds;
                break;
            case float f:
                wait = f;
                break;
            case int i:
                wait = i;
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                // Runs at once up to its own first wait; this action resumes after it ends.
                r.WaitingFor = Start(r.Owner, nested);
                break;
        }
        r.WakeAt = _engine.Clock.Time + Math.Max(0f, wait);
        r.NotBeforeFrame = _engine.Clock.FrameCount + 1;
    }

    private static bool MoveNext(Routine r) => !r.IsFinished && r.Body!.MoveNext();
}
