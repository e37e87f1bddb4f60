namespace BayDriver.Game.Ads;

/// <summary>The size kind of a banner: the standard 320 × 50, or an anchored adaptive banner at the full width.</summary>
public enum BannerAdType
{
    SimpleBanner = 0,
    SmartBanner = 1,
}
