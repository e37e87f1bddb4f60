/*
 * Fixes the format to interstitial and shows without a reward callback, so the close button works
 * at once.
 */
namespace BayDriver.Packages.Ads;

/// <summary>A loaded interstitial.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdService service, string unitId, ResponseInfo response) : base(service, AdFormat.Interstitial, unitId, response) { }

    public void Show() => ShowAd(null);
}
