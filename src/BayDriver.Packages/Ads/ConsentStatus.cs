namespace BayDriver.Packages.Ads;

/// <summary>The consent information the service holds for this run.</summary>
public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}
