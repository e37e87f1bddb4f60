namespace BayDriver.Packages.Ads;

/// <summary>
/// A test's answers: loads of each format take the outcomes queued for it in turn, then
/// <see cref="Otherwise"/>. Initialisation results are queued the same way.
/// </summary>
public sealed class ScriptedAdOutcomes : IAdOutcomes
{
    private readonly Dictionary<AdFormat, Queue<LoadOutcome>> _loads = [];
    private readonly Queue<bool> _inits = new();

    public float Latency { get; set; } = 0.1f;
    public float? AutoCloseSeconds { get; set; }
    public ConsentRequirement Consent { get; set; } = ConsentRequirement.NotRequired;

    /// <summary>What a load gets once its format's queue is empty.</summary>
    public LoadOutcome Otherwise { get; set; } = LoadOutcome.Fill;

    public ScriptedAdOutcomes Then(AdFormat format, LoadOutcome outcome, int times = 1)
    {
        if (!_loads.TryGetValue(format, out var q)) _loads[format] = q = new Queue<LoadOutcome>();
        for (int i = 0; i < times; i++) q.Enqueue(outcome);
        return this;
    }

    public ScriptedAdOutcomes ThenInit(bool succeeds)
    {
        _inits.Enqueue(succeeds);
        return this;
    }

    public bool InitializationSucceeds() => _inits.Count == 0 || _inits.Dequeue();

    public LoadOutcome NextLoad(AdFormat format, string unitId) =>
        _loads.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : Otherwise;
}
