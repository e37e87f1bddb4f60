namespace BayDriver.Packages.Ads;

/// <summary>The kinds of ad the service serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
}
