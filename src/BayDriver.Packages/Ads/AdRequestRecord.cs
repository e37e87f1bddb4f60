namespace BayDriver.Packages.Ads;

/// <summary>One load the service was asked for, in order (tests and diagnostics read them).</summary>
public sealed record AdRequestRecord(AdFormat Format, string UnitId, AdRequest Request, double UnscaledTime);
