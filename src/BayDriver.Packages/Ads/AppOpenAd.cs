/*
 * Fixes the format for FullScreenAd, which does the showing; AdService.LoadAppOpen constructs one
 * per filled load.
 */
namespace BayDriver.Packages.Ads;

/// <summary>A loaded app-open ad.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdService service, string unitId, ResponseInfo response) : base(service, AdFormat.AppOpen, unitId, response) { }

    public void Show() => ShowAd(null);
}
