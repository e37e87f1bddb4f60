/*
 * Fills an ad manager with the game's fixed ad unit ids, banner kinds and positions, and the
 * privacy policy address, replacing whatever those fields held. The same instance is returned, so
 * the call can be chained.
 */
using BayDriver.Packages.Ads;

namespace BayDriver.Game.Ads;

/// <summary>The ad manager's settings as the game's scenes fill them in: its ad unit ids, positions and banner kinds.</summary>
public static class AdSetup
{
    public static AdManager Configure(AdManager manager)
    {
        // Checked before the first assignment, so a null manager fails here by name.
        ArgumentNullException.ThrowIfNull(manager);
        // Shares the build-time constant, so the address is edited in one place.
        manager.privacyPolicyLink = BuildSettings.PrivacyPolicyAddress;
        manager.appOpenAdIds = ["bd-app-open-1", "bd-app-open-2", "bd-app-open-3"];
        manager.bannerAdIds = ["bd-banner-menu", "bd-banner-gameplay"];
        manager.interstitalAdIds = ["bd-interstitial-1", "bd-interstitial-2", "bd-interstitial-3"];
        manager.rewardedAdIds = ["bd-rewarded-1", "bd-rewarded-2", "bd-rewarded-3"];
        manager.rectangleAdId = ["bd-rectangle-1", "bd-rectangle-2"];
        manager.bannerAdPositionMainMenu = AdPosition.Top;
        manager.mainMenuBannerType = BannerAdType.SimpleBanner;
        manager.gamePlayBannerAdPosition = AdPosition.Top;
        manager.gamePlayBannerType = BannerAdType.SimpleBanner;
        manager.rectangleAdPosition = AdPosition.BottomLeft;
        manager.useTestAds = false;
        return manager;
    }
}
