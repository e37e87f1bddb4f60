/*
 * Drives a fresh install from the splash screen to the first level and checks what each screen
 * shows, saves and asks of the ads on the way. Each test builds its own harness, loads a scene,
 * then steps frames or clicks buttons by name, so the steps depend on the screen the one before
 * left open. Waits are measured in game time and compared with the expected delay.
 */
using BayDriver.Engine.Platform;
using BayDriver.Engine.UI;
using BayDriver.Game.Scenes;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Tests.Screens;

[Collection("Statics")]
public class FirstRunTests
{
    private const float Dt = ScreensHarness.Dt;

    [Fact]
    public void The_build_lists_only_the_scenes_that_exist_and_starts_at_boot_with_the_splash_at_position_1()
    {
        using var h = new ScreensHarness();
        var levels = Enumerable.Range(1, LevelCatalog.LevelCount).Where(n => LevelCatalog.BuilderFor(n) is not null).Select(n => "lvl " + n);
        // Sequences are compared in order, so a scene added, dropped or moved fails here. Splash
        // has to stay second, at index 1.
        Assert.Equal(["Boot", "Splash", "MainMenu", .. levels, "GameOver", "Proving Ground", "Ad Test"], h.Engine.Scenes.Names);
        Assert.Equal("Boot", GameBuild.FirstScene);
    }

    [Fact]
    public void Fresh_install_goes_from_the_splash_through_Play_and_Next_to_level_1()
    {
        using var h = new ScreensHarness();
        // Time scale and orientation are set to values the splash must overwrite, so the checks
        // after the first frame can't pass by default.
        h.Engine.Clock.TimeScale = 0.5f;
        h.Load(SplashScene.Name);
        var ads = h.InstallAds();
        h.Engine.App.Orientation = ScreenOrientation.Portrait;

        h.Frame();
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.Equal(ScreenOrientation.LandscapeLeft, h.Engine.App.Orientation);
        Assert.Equal((1, 1), (ads.InterstitialLoads, ads.RewardedLoads));
        // The frame already run above counts towards the four seconds, so its step is added to the
        // measured wait.
        float splash = Dt + h.RunUntilScene("MainMenu");
        ScreensHarness.AssertLasted(4f, splash);

        // The main menu: truck on show, garage and level selection hidden.
        h.Frame();
        Assert.True(h.Shown("Menu") && h.Shown("Truck"));
        Assert.False(h.Shown("Vehicle") || h.Shown("Level") || h.Shown("Loading"));

        h.Click("Play");
        Assert.Equal(1, ads.Interstitials);
        Assert.True(h.Shown("Loading"));
        Assert.False(h.Shown("Truck"));
        float play = h.RunUntil(() => h.Shown("Vehicle"));
        ScreensHarness.AssertLasted(1.5f, play);
        Assert.False(h.Shown("Menu") || h.Shown("Loading"));
        // Ownership is keyed from 0 but the selection is saved from 1, so vehicle 0 gives car0 = 1
        // and SlectedVehicle = 1.
        Assert.Equal((1, 1), (h.Prefs.GetInt("car0"), h.Prefs.GetInt("SlectedVehicle")));

        h.Frame();
        h.Click("Next");
        Assert.Equal(1, h.Prefs.GetInt("SlectedVehicle"));
        h.RunUntil(() => h.Shown("Level"));
        Assert.False(h.Shown("Vehicle") || h.Shown("Vehicle_Script") || h.Shown("Loading"));
        h.Frame();
        Assert.Equal(1, h.Prefs.GetInt("UnlockedLevel"));
        // With UnlockedLevel at 1, Level 1 must be the sole level button that takes a click.
        Assert.Equal(["Level 1"], h.Engine.Ui.LiveButtons().Where(b => b.Name.StartsWith("Level ", StringComparison.Ordinal) && b.Interactable).Select(b => b.Name));

        h.Click("Level 1");
        Assert.Equal(1, h.Prefs.GetInt("Level"));
        Assert.True(h.Recorder.Contains("LEVEL NUM: 1"));
        Assert.True(h.Shown("Loading"));
        float wait = h.RunUntilScene("lvl 1");
        ScreensHarness.AssertLasted(2f, wait);
    }

    [Fact]
    public void The_splash_bar_fills_over_the_four_seconds_though_the_splash_logic_leaves_it_alone()
    {
        using var h = new ScreensHarness();
        h.Load("Splash");
        var bar = h.The<Splash>().fillbar;
        h.Run(2f);
        // Two of the four seconds is half the bar; the margin of 0.05 allows for frame steps.
        Assert.InRange(bar.FillAmount, 0.45f, 0.55f);
        Assert.Equal(FillStyle.Horizontal, bar.FillStyle);
    }
}
