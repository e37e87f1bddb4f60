using System.Diagnostics;

namespace BayDriver.Engine.Physics;

/// <summary>The phases of one world step, in their order.</summary>
internal enum StepPhase
{
    PushPoses,
    Handlers,
    Jitter,
    PullPoses,
    Triggers,
    Collisions,
}

/// <summary>
/// Stopwatch ticks spent in each phase of the world's steps, summed while the world carries it:
/// timed inside real steps, so every phase sees the state the others leave it.
/// </summary>
internal sealed class StepPhaseTimes
{
    private readonly long[] _ticks = new long[Enum.GetValues<StepPhase>().Length];
    private long _last;

    public int Steps { get; private set; }

    public void Start()
    {
        Steps++;
        _last = Stopwatch.GetTimestamp();
    }

    public void Mark(StepPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - _last;
        _last = now;
    }

    /// <summary>Mean microseconds a step spent in <paramref name="phase"/>.</summary>
    public double Microseconds(StepPhase phase) => Steps == 0 ? 0 : _ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Steps;

    public void Clear()
    {
        Array.Clear(_ticks);
        Steps = 0;
    }
}
