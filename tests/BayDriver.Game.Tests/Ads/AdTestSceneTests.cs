/*
 * Opens the ad test scene and works its controls as a player would: the immediate-mode toast panel
 * through queued clicks, the scene's buttons by name, and overlay buttons through TryClick. Open
 * prepares the scene for each test with the app-open ad already closed. The tests then check the
 * panel's layout and texts, the life of the rectangle banner as its panel closes and reopens, and
 * the path from the demo buttons to the manager's rewarded ad and its reward.
 */
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Ads;
using BayDriver.Packages.Toasts;

namespace BayDriver.Game.Tests.Ads;

[Collection("Statics")]
public class AdTestSceneTests
{
    /// <summary>
    /// The scene must be registered before it is loaded by name. The one-second run lets the
    /// app-open ad come up so that it can be closed. The caller owns the harness and disposes it.
    /// </summary>
    private static AdHarness Open()
    {
        var h = new AdHarness(load: false);
        h.Engine.Scenes.Register(AdTestScene.Name, AdTestScene.Build);
        h.Engine.LoadImmediately(AdTestScene.Name);
        h.Run(1f);
        h.Service.CloseShownAd();
        h.Frames(2);
        return h;
    }

    /// <summary>
    /// Width is half the screen less 20 and height a fifth of it, with rows 10 apart: 1080 / 5 =
    /// 216, so the second row is at 10 + 216 + 10 = 236. The odd width 1281 shows that the half is
    /// cut to whole pixels: 640, not 640.5.
    /// </summary>
    [Theory]
    // screen; button width and height; the five positions
    [InlineData(1920, 1080, 940, 216, new float[] { 10, 10, 960, 10, 10, 236, 960, 236, 10, 462 })]
    [InlineData(1281, 720, 620, 144, new float[] { 10, 10, 640, 10, 10, 164, 640, 164, 10, 318 })]
    public void The_toast_panel_sizes_its_five_buttons_from_the_screen_every_frame(int width, int height, float w, float bh, float[] xy)
    {
        using var h = Open();
        h.Engine.App.ScreenWidth = width;
        h.Engine.App.ScreenHeight = height;
        h.Frames();
        var gui = h.Engine.HeadlessGui;
        h.Engine.RunGui(gui);

        var buttons = gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).ToList();
        Assert.Equal(["Short Toast", "Long Toast", "Dialog Box With One Button", "Dialog Box With Two Buttons", "Dialog Box With Three Buttons"], buttons.Select(b => b.Text));
        // The positions are x, y pairs, so button 3 reads entries 6 and 7.
        for (int i = 0; i < 5; i++) Assert.Equal(new RectF(xy[2 * i], xy[2 * i + 1], w, bh), buttons[i].Rect);
    }

    [Fact]
    public void The_toast_panel_buttons_call_the_facility_with_their_texts_and_tags()
    {
        using var h = Open();
        var toasts = ToastService.For(h.Engine);
        var tags = new List<string>();
        // The toast closes no dialog, so exactly three tags are expected at the end.
        toasts.DialogClosed += r => tags.Add(r.Tag);
        var gui = h.Engine.HeadlessGui;
        foreach (var caption in new[] { "Dialog Box With One Button", "Dialog Box With Two Buttons", "Dialog Box With Three Buttons" })
        {
            h.Engine.RunGui(gui);
            gui.QueueClick(caption);
            h.Engine.RunGui(gui);
            // Single throws unless exactly one dialog is open, so each must be closed below before
            // the next caption is clicked.
            var d = toasts.Dialogs.Single();
            Assert.Equal(("Test Title", "Test Message"), (d.Title, d.Message));
            h.Engine.Overlays.TryClick(DialogOverlay.PositiveName, out _);
        }
        gui.QueueClick("Long Toast");
        h.Engine.RunGui(gui);
        Assert.Equal(("Test Message", ToastLength.Long), (toasts.CurrentToast!.Message, toasts.CurrentToast.Length));
        Assert.Equal(["Tag 001", "Tag 002", "Tag 003"], tags);
    }

    [Fact]
    public void Reopening_the_rectangle_panel_destroys_the_hidden_rectangle_and_shows_a_new_one()
    {
        using var h = Open();
        var panel = h.Engine.ActiveScene!.Find("RectanglePanel")!;
        h.Engine.Ui.ClickByName("OpenRectanglePanel");
        h.Run(0.5f);
        var first = h.Manager.rectangleAdBannerView!;
        Assert.True(first.IsVisible);

        h.Engine.Ui.ClickByName("CloseRectanglePanel");
        Assert.False(panel.ActiveSelf);
        // Closing the panel only hides the banner; it is destroyed when the panel opens again.
        Assert.False(first.IsVisible || first.IsDestroyed);
        h.Engine.Ui.ClickByName("OpenRectanglePanel");
        Assert.True(first.IsDestroyed);
        h.Run(0.5f);
        Assert.NotSame(first, h.Manager.rectangleAdBannerView);
        Assert.True(h.Manager.rectangleAdBannerView!.IsVisible);
    }

    [Fact]
    public void The_demo_buttons_reach_the_manager_and_its_load_keeps_the_rewarded_index()
    {
        using var h = Open();
        int index = h.Manager.rewardedIndex;
        int loads = h.Requests(AdFormat.Rewarded).Count;
        h.Engine.Ui.ClickByName(nameof(DemoADS.RequestRewarded));
        // Unlike a retry, a load from the demo button stays on the current id.
        Assert.Equal(index, h.Manager.rewardedIndex);
        Assert.Equal(loads + 1, h.Requests(AdFormat.Rewarded).Count);
        Assert.Equal(h.Manager.rewardedAdIds[index], h.Requests(AdFormat.Rewarded)[^1].UnitId);

        h.Run(0.5f);
        int rewards = 0;
        h.Manager.onRewardedAdComplete += () => rewards++;
        h.Engine.Ui.ClickByName(nameof(DemoADS.ShowRewarded));
        h.Frames();
        // TryClick returns the reason for a refusal, or null when the click went through.
        Assert.Equal("it is not enabled yet", h.Engine.Overlays.TryClick("AdClose", out _));
        h.Run(AdService.RewardCountdownSeconds + 0.2f);
        Assert.Null(h.Engine.Overlays.TryClick("AdClose", out _));
        // The reward is counted a few frames after the close, and must come once only.
        h.Frames(3);
        Assert.Equal(1, rewards);
        Assert.Contains("Rewarded ad granted a reward: 10", h.Lines());
    }
}
