using System.Diagnostics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Diagnostics;

/// <summary>The parts of a frame a <see cref="FrameProbe"/> times, in the order a frame runs them.</summary>
internal enum FramePhase
{
    /// <summary>The pending scene load, input, the clock, platform services and overlays.</summary>
    FrameStart,
    FirstFrames,
    FixedStepHooks,
    WorldStructure,
    WorldPushPoses,
    WorldHandlers,
    WorldJitter,
    WorldPullPoses,
    WorldTriggers,
    WorldCollisions,
    UpdateHooks,
    Pointer,
    QueueAndDelayed,
    LateUpdateHooks,
    FrameEnd,
}

/// <summary>
/// Times the parts of real frames as they run (benchmarks set <see cref="GameEngine.Probe"/>):
/// the engine marks the end of each part, so the parts add up to the frame, and each component
/// hook and step handler is timed on its own inside its part. Off (null) it costs a test a part.
/// </summary>
internal sealed class FrameProbe
{
    private long _last;

    public long[] Ticks { get; } = new long[Enum.GetValues<FramePhase>().Length];

    /// <summary>Ticks per component and hook, or per step handler (hook null).</summary>
    public Dictionary<(object Who, Hook? Hook), long> PerComponent { get; } = [];

    public long Frames { get; private set; }

    public void BeginFrame()
    {
        Frames++;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark goes to <paramref name="phase"/>.</summary>
    public void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)phase] += now - _last;
        _last = now;
    }

    public void Charge(object who, Hook? hook, long ticks)
    {
        var key = (who, hook);
        PerComponent[key] = PerComponent.GetValueOrDefault(key) + ticks;
    }

    public void Reset()
    {
        Array.Clear(Ticks);
        PerComponent.Clear();
        Frames = 0;
    }
}
