using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Ads;

/// <summary>
/// The long-lived advertising manager. Screens and the loading-mode controller call it through
/// <see cref="Instance"/>; until a scene holds one, the accessor is null and calls do nothing.
/// </summary>
public class AdManager : Behaviour
{
    public static AdManager? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    public virtual void RequestInterstitial() { }
    public virtual void ShowInterstitial() { }
    public virtual void CreateAndLoadRewardedAd() { }
    public virtual void RequestBannerAdMainMenu() { }
    public virtual void RequestBannerAdGamePlay() { }
    public virtual void ShowBanner() { }
    public virtual void RequestRectangleAd() { }
    public virtual void HideRectangle() { }
}
