namespace BayDriver.Packages.Ads;

/// <summary>What initialisation reports: each adapter by name, in the order they started.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterState>> adapters) => Adapters = adapters;

    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get; }
}
