using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Ads;

/// <summary>Shows a fresh medium rectangle each time its object is shown, and hides it when the object is hidden (a pause panel).</summary>
public class ShowHideRectangleAds : Behaviour
{
    protected override void OnEnable() => AdManager.Instance?.RequestRectangleAd();

    protected override void OnDisable() => AdManager.Instance?.HideRectangle();
}
