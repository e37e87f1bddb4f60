using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Ads;

/// <summary>Button handlers that trigger each ad operation (the "Ad Test" scene's buttons).</summary>
public class DemoADS : Behaviour
{
    public void RequestBannerAd() => AdManager.Instance?.RequestBannerAdMainMenu();

    public void RequestInterstial() => AdManager.Instance?.RequestInterstitial();

    public void ShowInterstial() => AdManager.Instance?.ShowInterstitial();

    /// <summary>Loads without advancing the rewarded index (not the manager's own <c>RequestRewarded</c>).</summary>
    public void RequestRewarded() => AdManager.Instance?.CreateAndLoadRewardedAd();

    public void ShowRewarded() => AdManager.Instance?.ShowRewardedAd();

    public void ShowRecatngle() => AdManager.Instance?.RequestRectangleAd();
}
