/*
 * Checks the main menu from its first frame to the ways out of it: camera viewpoints, cash, music,
 * banner, store links and the Escape key on several screens. Loading a scene runs no frame, so a
 * test can place ads or start music before the menu's first frame acts. Clicks and key presses
 * then go through the engine's own UI and input, and RunUntil steps frames until a panel appears,
 * failing after ten seconds. Viewpoint 0 belongs to the menu and viewpoint 1 to the garage and the
 * level selection.
 */
using BayDriver.Engine.Audio;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Tests.Screens;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. These tests need that because state such
/// as ViewHandler.Instance is shared by the whole process.
/// </summary>
[Collection("Statics")]
public class MainMenuTests
{
    /// <summary>
    /// Position and rotation are compared without tolerance, so a camera still gliding towards its
    /// viewpoint fails. The object "Truck" has to be shown at viewpoint 0 and hidden at any other.
    /// </summary>
    private static void AssertCameraOn(ScreensHarness h, int viewpoint)
    {
        var view = h.Obj("View " + viewpoint).Transform;
        var camera = h.Obj("ShowroomCamera").Transform;
        Assert.Equal((view.Position, view.Rotation), (camera.Position, camera.Rotation));
        Assert.Equal(viewpoint == 0, h.Shown("Truck"));
    }

    [Fact]
    public void Loading_the_menu_frames_the_truck_shows_the_cash_and_starts_the_music_and_banner()
    {
        using var h = new ScreensHarness();
        h.Prefs.SetInt("TotalEarning", 2500);
        h.Load("MainMenu");
        // Must come before the first frame, which is when the menu asks for its banner; installed
        // later, the counts below would stay 0.
        var ads = h.InstallAds();
        var music = h.Obj("Music").GetComponent<AudioSource>()!;
        h.Frame();
        Assert.Same(h.The<ViewHandler>(), ViewHandler.Instance);
        AssertCameraOn(h, 0);
        Assert.Equal("2500", h.The<MenuScript>().CoinsText.Text);
        Assert.True(music.IsPlaying);
        Assert.Equal((1, 1), (ads.MenuBannerLoads, ads.BannerShows));
        // Changed behind the menu's back: the label has to follow the store within one frame,
        // without a reload.
        h.Prefs.SetInt("TotalEarning", 3000);
        h.Frame();
        Assert.Equal("3000", h.The<MenuScript>().CoinsText.Text);
    }

    [Fact]
    public void Music_that_already_plays_is_not_restarted()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        var music = h.Obj("Music").GetComponent<AudioSource>()!;
        // Started by hand before the first frame, which counts as play 1. A menu that started it
        // again during the next 30 frames would make it 2.
        music.Play();
        h.Run(0.5f);
        Assert.Equal(1, music.PlayCount);
    }

    [Fact]
    public void Play_and_the_garage_Back_jump_between_the_two_viewpoints_in_the_same_frame()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        h.Frame();
        h.Click("Play");
        AssertCameraOn(h, 1);
        h.RunUntil(() => h.Shown("Vehicle"));
        AssertCameraOn(h, 1);
        h.Frame();
        h.Click("Next");
        h.RunUntil(() => h.Shown("Level"));
        AssertCameraOn(h, 1);
        h.Click("Back");
        h.RunUntil(() => h.Shown("Vehicle"));
        h.Click("Back");
        AssertCameraOn(h, 0);

        // Two moves without a frame between them: the last call wins and is in place at once.
        ViewHandler.Instance!.CameraTarget(1);
        ViewHandler.Instance.CameraTarget(0);
        AssertCameraOn(h, 0);
    }

    [Fact]
    public void The_store_links_open_the_addresses_of_the_build()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        h.Frame();
        h.Click("RateUs");
        h.Click("MoreApps");
        h.Click("OpenLink");
        Assert.Equal(
            [BuildSettings.StorePageAddress, BuildSettings.MakerPageAddress, BuildSettings.PrivacyPolicyAddress],
            h.Engine.App.OpenedAddresses);
        Assert.True(h.Obj("Click").GetComponent<AudioSource>()!.PlayCount >= 3);
    }

    [Theory]
    [InlineData("RateUs", null, "Opening the store page…")]
    [InlineData("OpenLink", null, "Opening the privacy policy…")]
    [InlineData("MoreApps", "no browser launcher (xdg-open) is installed", "Could not open the store page: no browser launcher (xdg-open) is installed.")]
    public void A_link_logs_its_address_or_why_it_failed_and_tells_the_player(string button, string? failure, string message)
    {
        using var h = new ScreensHarness();
        // The opener answers null for success or the reason for a failure. The reason ends up
        // inside the player's message, as in "Could not open the store page: " followed by it and
        // a full stop.
        h.Engine.App.Opener = _ => failure;
        h.Load("MainMenu");
        h.Frame();
        h.Click(button);
        Assert.Equal(message, h.Obj("MenuScript").GetComponent<MenuScript>()!.LinkMessage);
        Assert.Equal(message, BayDriver.Packages.Toasts.ToastService.For(h.Engine).CurrentToast?.Message);
        // Holds for the failing row too: an address is recorded when it is asked for, not when it
        // opens.
        var address = h.Engine.App.OpenedAddresses.Single();
        // A success is looked for among the info lines and a failure among the errors, where one
        // line must carry both the address and the reason.
        var lines = h.Recorder.Lines(failure is null ? LogLevel.Info : LogLevel.Error);
        Assert.Contains(lines, l => l.Contains(address) && (failure is null || l.Contains(failure)));
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_before_quitting()
    {
        using var h = new ScreensHarness();
        h.Load("MainMenu");
        h.Frame();
        h.PressKey(Key.Escape);
        Assert.True(h.Shown("QuitConfirm"));
        Assert.False(h.Engine.App.QuitRequested);
        // Escape toggles the question: the second press closes it, and the third brings it back so
        // that Quit is live for the click.
        h.PressKey(Key.Escape);
        Assert.False(h.Shown("QuitConfirm"));
        h.PressKey(Key.Escape);
        h.Click("Quit");
        Assert.True(h.Engine.App.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_garage_dialog_on_top_before_it_goes_back()
    {
        using var h = new ScreensHarness();
        h.OpenGarage();
        h.Click("RightButtonFun");
        h.Click("Next");
        // Nothing marks vehicle 1 as owned, so Next stops at the dialog.
        Assert.True(h.Shown("Unlock"));
        h.PressKey(Key.Escape);
        Assert.False(h.Shown("Unlock"));
        Assert.True(h.Shown("Vehicle"));
        Assert.False(h.Shown("Loading"));

        // With the dialog gone, the same key now means Back and starts the loading panel.
        h.PressKey(Key.Escape);
        Assert.True(h.Shown("Loading"));
        // While the loading panel covers the screen, Escape does nothing more.
        h.PressKey(Key.Escape);
        h.RunUntil(() => h.Shown("Menu"));
        // An Escape remembered during loading would open the quit question as soon as the menu
        // appears.
        Assert.False(h.Shown("QuitConfirm"));
    }

    [Fact]
    public void Escape_on_the_level_selection_goes_back_to_the_garage()
    {
        using var h = new ScreensHarness();
        h.OpenLevelSelection();
        h.PressKey(Key.Escape);
        h.RunUntil(() => h.Shown("Vehicle"));
        Assert.False(h.Shown("Level"));
    }

    [Fact]
    public void Escape_on_the_results_screen_goes_to_the_menu()
    {
        using var h = new ScreensHarness();
        h.Prefs.SetString("GameOver", "TimeUp");
        h.Load("GameOver");
        h.Frame();
        h.PressKey(Key.Escape);
        Assert.True(h.Shown("Loading"));
        h.RunUntilScene("MainMenu");
    }
}
