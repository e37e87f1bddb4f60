namespace BayDriver.Packages.Ads;

/// <summary>Settings for every request; nothing set means the service's defaults.</summary>
public sealed record RequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
