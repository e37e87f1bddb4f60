/*
 * Drives the ad service without a real ad network: ScriptedAdOutcomes decides how loads and
 * consent requests end, and time passes only when a test calls engine.Update. The engine tests
 * follow one path: install the service on a fresh GameEngine, start a load or a consent request,
 * step some frames so the answer can arrive, then look at the ad object and at engine.Overlays,
 * where banners, full-screen ads and the consent form appear. The policy test needs no engine and
 * asks a parsed AdPolicy directly. Each test builds its own engine or policy, so nothing carries
 * over between them.
 */
using BayDriver.Engine;
using BayDriver.Engine.UI;
using BayDriver.Packages.Ads;

namespace BayDriver.Packages.Tests.Ads;

public class AdServiceTests
{
    /// <summary>
    /// One step at 60 frames a second, so the loop counts below are durations: 10 frames are about
    /// 0.17 s and 70 about 1.17 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    // position, window size, where the standard banner lands (window pixels)
    [InlineData(AdPosition.Top, 1280, 720, 480, 0, 320, 50)]
    [InlineData(AdPosition.Bottom, 1280, 720, 480, 670, 320, 50)]
    [InlineData(AdPosition.TopLeft, 1280, 720, 0, 0, 320, 50)]
    [InlineData(AdPosition.TopRight, 1280, 720, 960, 0, 320, 50)]
    [InlineData(AdPosition.BottomLeft, 1280, 720, 0, 670, 320, 50)]
    [InlineData(AdPosition.BottomRight, 1280, 720, 960, 670, 320, 50)]
    [InlineData(AdPosition.Center, 1280, 720, 480, 335, 320, 50)]
    [InlineData(AdPosition.Bottom, 1920, 1080, 720, 1005, 480, 75)]   // scaled with the window's height
    public void A_loaded_banner_shows_itself_at_its_position_at_the_window_scale(AdPosition position, int width, int height, float x, float y, float w, float h)
    {
        // The window size is set before the banner is created, since the expected bounds depend on
        // it. At 1920 x 1080 the 320 x 50 banner is scaled by 1080 / 720 = 1.5 to 480 x 75; at the
        // bottom it then starts at x = (1920 - 480) / 2 = 720 and y = 1080 - 75 = 1005.
        var engine = new GameEngine();
        engine.App.ScreenWidth = width;
        engine.App.ScreenHeight = height;
        var service = AdService.Install(engine, new ScriptedAdOutcomes());
        var view = service.CreateBanner("unit", AdSize.Banner, position);
        view.LoadAd(new AdRequest());
        // LoadAd does not finish within the call: the banner stays hidden until later updates
        // deliver the ad, and then it appears without a call to Show.
        Assert.False(view.IsVisible);
        for (int i = 0; i < 10; i++) engine.Update(Frame);

        Assert.True(view.IsVisible);
        Assert.Equal(new RectF(x, y, w, h), view.Overlay.Bounds);
        view.Hide();
        Assert.False(view.IsVisible);
        view.Show();
        Assert.True(view.IsVisible);
        view.Destroy();
        // No update runs between Destroy and this check, so the overlay has to leave the list
        // within the call itself.
        Assert.Empty(engine.Overlays.Items);
    }

    [Fact]
    public void The_seeded_policy_fills_its_share_the_same_way_every_run()
    {
        // Each call parses a new policy, so the draws start again from the seed; the 200 results
        // become a string of 1s and 0s that can be compared position by position.
        static string Run(string settings)
        {
            var policy = AdPolicy.Parse(settings);
            return string.Concat(Enumerable.Range(0, 200).Select(_ => policy.NextLoad(AdFormat.Interstitial, "x").Kind == LoadResultKind.Fill ? '1' : '0'));
        }
        var a = Run("fill=0.3,seed=7");
        Assert.Equal(a, Run("fill=0.3,seed=7"));
        Assert.NotEqual(a, Run("fill=0.3,seed=8"));
        // A share of 0.3 over 200 loads gives 60 fills on average. The band of 40 to 80 leaves
        // room for the spread, and the fixed seed makes the count the same on each run.
        Assert.InRange(a.Count(c => c == '1'), 40, 80);
        Assert.DoesNotContain('1', Run("none"));
        // Settings that leave out the fill share must fill every load.
        Assert.DoesNotContain('0', Run("latency=0"));
        // The stray spaces are deliberate: keys and values have to parse with blanks around them.
        // The word "fail" for init must come out as InitOk being false.
        var p = AdPolicy.Parse(" fill = 0.5 , latency=0.4,consent=required,init=fail,autoclose=2.5");
        Assert.Equal((0.5f, 0.4f, ConsentRequirement.Required, false, 2.5f), (p.Fill, p.Latency, p.Consent, p.InitOk, p.AutoCloseSeconds));
    }

    [Fact]
    public void A_full_screen_ad_shows_once_takes_the_input_reports_in_order_and_autocloses_when_asked()
    {
        var engine = new GameEngine();
        var service = AdService.Install(engine, new ScriptedAdOutcomes { AutoCloseSeconds = 1f });
        var events = new List<string>();
        InterstitialAd? ad = null;
        service.LoadInterstitial("unit", new AdRequest(), (a, _) => ad = a);
        for (int i = 0; i < 10; i++) engine.Update(Frame);
        // The load callback must have run within the ten frames, or ad is still null here. The
        // handlers are attached before Show so that the opening events are caught too.
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += _ => events.Add("paid");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed: " + e.Message);

        Assert.True(ad.CanShowAd());
        ad.Show();
        Assert.True(ad.IsShowing);
        Assert.NotNull(engine.Overlays.TopModal);
        // TryClick answers null when the click goes through; the "clicked" entry in the final list
        // confirms that it reached the ad.
        Assert.Null(engine.Overlays.TryClick(FullScreenAdOverlay.CreativeName, out _));
        // A second Show while the ad is up must only report a failure. It comes before any time
        // passes, which is why "failed" stands ahead of "closed" in the expected order.
        ad.Show();
        // 70 frames pass the 1 s autoclose with about 0.17 s to spare.
        for (int i = 0; i < 70; i++) engine.Update(Frame);

        Assert.False(ad.IsShowing);
        Assert.False(ad.CanShowAd());
        Assert.Equal(["opened", "impression", "paid", "clicked", "failed: The ad has already been shown.", "closed"], events);
        Assert.Empty(engine.Overlays.Items);
    }

    [Theory]
    // the policy's consent setting, how the form is answered; the error text, whether ads may be requested after
    [InlineData(ConsentRequirement.NotRequired, null, null, true)]
    [InlineData(ConsentRequirement.Required, ConsentFormOverlay.AcceptName, null, true)]
    [InlineData(ConsentRequirement.Required, ConsentFormOverlay.DeclineName, null, true)]
    [InlineData(ConsentRequirement.Required, "Escape", null, true)]
    [InlineData(ConsentRequirement.Error, null, "Consent information could not be updated (the test ad service was told consent=error).", false)]
    public void Gathering_consent_shows_the_form_only_when_required_and_answers_once(ConsentRequirement consent, string? answer, string? error, bool canRequest)
    {
        var engine = new GameEngine();
        AdService.Install(engine, new ScriptedAdOutcomes { Consent = consent });
        engine.Scenes.Register("s", s => s.CreateObject("consent").AddComponent<ConsentController>());
        engine.LoadImmediately("s");
        var controller = engine.ActiveScene!.FindObjectOfType<ConsentController>()!;
        var answers = new List<string?>();
        Assert.False(controller.CanRequestAds);
        controller.GatherConsent(answers.Add);
        for (int i = 0; i < 20; i++) engine.Update(Frame);
        Assert.Equal(consent == ConsentRequirement.Required, engine.Overlays.TopModal is ConsentFormOverlay);
        // Escape goes in as a key press, so it needs an update before the form can see it, while
        // TryClick acts on the named button directly.
        if (answer == "Escape")
        {
            engine.Input.SetKey(Engine.Input.Key.Escape, true);
            engine.Update(Frame);
        }
        else if (answer is not null)
        {
            Assert.Null(engine.Overlays.TryClick(answer, out _));
        }
        engine.Update(Frame);

        // Comparing with a one-element list checks two things: the callback ran exactly once, and
        // its error matches. Declining or escaping the form is no error, so those rows expect null
        // and still allow ad requests.
        Assert.Equal([error], answers);
        Assert.Equal(canRequest, controller.CanRequestAds);
        Assert.Empty(engine.Overlays.Items);
    }
}
