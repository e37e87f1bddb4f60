namespace BayDriver.Packages.Ads;

/// <summary>What the consent step finds (a setting of the simulated service).</summary>
public enum ConsentRequirement
{
    NotRequired,
    Required,

    /// <summary>The consent information cannot be updated: gathering ends with an error.</summary>
    Error,
}
