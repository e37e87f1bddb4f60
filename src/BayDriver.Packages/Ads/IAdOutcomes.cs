namespace BayDriver.Packages.Ads;

/// <summary>
/// Decides what the simulated service answers: the seeded policy of <c>--ads</c>
/// (<see cref="AdPolicy"/>) or a test's script (<see cref="ScriptedAdOutcomes"/>). Asked in
/// the order requests are made, so a fixed clock gives the same run every time.
/// </summary>
public interface IAdOutcomes
{
    /// <summary>Real seconds from a request to its answer (loads, initialisation, consent).</summary>
    float Latency { get; }

    /// <summary>Real seconds after which a shown full-screen ad closes by itself; null: it waits for the player.</summary>
    float? AutoCloseSeconds { get; }

    ConsentRequirement Consent { get; }

    bool InitializationSucceeds();

    LoadOutcome NextLoad(AdFormat format, string unitId);
}
