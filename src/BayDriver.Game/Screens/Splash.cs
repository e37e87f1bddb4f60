using System.Collections;
using BayDriver.Engine.Platform;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;

namespace BayDriver.Game.Screens;

/// <summary>The splash scene's logic: orientation, the first ad loads, and "MainMenu" after 4 s.</summary>
public class Splash : Behaviour
{
    /// <summary>Animated by the scene; this component never touches it.</summary>
    public Image fillbar = null!;

    protected override void OnFirstFrame()
    {
        Time.TimeScale = SceneFlow.NormalTimeScale;
        App.Orientation = ScreenOrientation.LandscapeLeft;
        StartRoutine(splash());
        AdManager.Instance?.RequestInterstitial();
        AdManager.Instance?.CreateAndLoadRewardedAd();
    }

    private IEnumerator splash()
    {
        yield return Wait.ForSeconds(4f);
        Scenes.Load(SceneFlow.MainMenu);
    }
}
