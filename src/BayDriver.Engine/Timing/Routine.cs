using System.Collections;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Timing;

/// <summary>
/// A running delayed action or delayed call of a component. A delayed action may yield a
/// <see cref="Wait"/> (seconds of game time), null (the next frame), a number of seconds, another
/// routine or an iterator (resume when it has ended).
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator? body, Action? call, double wakeAt)
    {
        Owner = owner;
        Body = body;
        Call = call;
        WakeAt = wakeAt;
    }

    public Behaviour Owner { get; }
    internal IEnumerator? Body { get; }
    internal Action? Call { get; }
    internal double WakeAt { get; set; }
    internal long NotBeforeFrame { get; set; }

    /// <summary>Another action this one waits for (it yielded it).</summary>
    internal Routine? WaitingFor { get; set; }

    /// <summary>True for a delayed call (runs one operation), false for an iterator action.</summary>
    public bool IsCall => Call is not null;

    public bool IsFinished { get; internal set; }

    /// <summary>Handed to the scheduler (a prepared action is not, until it is started).</summary>
    internal bool Started { get; set; }

    public void Stop() => IsFinished = true;
}
