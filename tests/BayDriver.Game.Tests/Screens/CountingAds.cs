using BayDriver.Game.Ads;

namespace BayDriver.Game.Tests.Screens;

/// <summary>An ad manager that only counts what the screens ask of it.</summary>
internal sealed class CountingAds : AdManager
{
    public int Interstitials;
    public int InterstitialLoads;
    public int RewardedLoads;
    public int MenuBannerLoads;
    public int BannerShows;

    // Counts only: no consent step, no service, no requests of its own.
    protected override void OnFirstFrame() { }

    public override void ShowInterstitial() => Interstitials++;
    public override void RequestInterstitial() => InterstitialLoads++;
    public override void CreateAndLoadRewardedAd() => RewardedLoads++;
    public override void RequestBannerAdMainMenu() => MenuBannerLoads++;
    public override void ShowBanner() => BannerShows++;
}
