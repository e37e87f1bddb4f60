namespace BayDriver.Engine.Timing;

/// <summary>
/// The engine's clock. <see cref="TimeScale"/> is global and survives scene loads. Game time
/// advances by the scaled frame duration; inside a physics step <see cref="DeltaTime"/> reads the
/// fixed step, as a component stepping from a trigger report expects.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest real frame the engine accepts; a stall beyond it is not replayed.</summary>
    public const float MaxUnscaledDelta = 1f / 3f;

    public const float DefaultFixedStep = 0.02f;

    // A frame runs as many physics steps as its game time holds, up to the longest frame's worth
    // (the clamp times the time scale): a slow machine plays fewer, longer frames of the same
    // world rather than a slower world. A frame of game time is at most the clamp times the time scale; beyond this many steps
    // (a huge time scale) the backlog is dropped.
    private const int StepCeiling = 1000;

    private float _timeScale = 1f;
    private float _frameDelta;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
    }

    /// <summary>Scaled duration of this frame, or the fixed step while physics steps.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : _frameDelta;

    /// <summary>Scaled duration of this frame, whatever is running.</summary>
    public float FrameDeltaTime => _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedStep { get; set; } = DefaultFixedStep;

    /// <summary>Scaled game time since the engine started, in seconds.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled game time at the start of the current physics step (advances by the fixed step).</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time not yet consumed by physics steps, as a fraction of a step (for interpolation).</summary>
    public float FixedStepAlpha => FixedStep > 0 ? (float)(_accumulator / FixedStep) : 0f;

    private double _accumulator;

    /// <summary>
    /// Game seconds carried toward the next physics step. A replay starts its playback with the
    /// backlog the recorded level started with, so its steps fall in the same frames.
    /// </summary>
    public double StepBacklog
    {
        get => _accumulator;
        set => _accumulator = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A step backlog is finite and not negative.");
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaxUnscaledDelta);
        _frameDelta = UnscaledDeltaTime * _timeScale;
        Time += _frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        _accumulator += _frameDelta;
    }

    /// <summary>How many fixed steps this frame runs; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        int most = StepsToCover();
        // A small epsilon keeps 0.02 accumulated from float frames from missing its step.
        while (_accumulator + 1e-7 >= FixedStep && steps < most)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == most && _accumulator >= FixedStep)
            _accumulator %= FixedStep;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    /// <summary>Steps enough for the longest frame at the current time scale, plus one for the backlog.</summary>
    private int StepsToCover()
    {
        if (FixedStep <= 0f) return 0;
        double frame = MaxUnscaledDelta * Math.Max(1f, _timeScale);
        return (int)Math.Min(StepCeiling, Math.Ceiling(frame / FixedStep - 1e-6));
    }

    internal void AdvanceFixedTime() => FixedTime += FixedStep;
}
