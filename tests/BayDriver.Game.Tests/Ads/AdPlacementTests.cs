/*
 * Runs the ad manager in an AdHarness against scripted load outcomes, then checks the service's
 * request records, the manager's counters and flags, and the log. The retry tests let minutes of
 * game time pass so that the whole back-off plays out; Loads picks out one kind's requests and
 * Gaps turns their times into waits. The other tests cover test ids, consent extras, the order of
 * queued bookkeeping, the shared banner slot, showing an interstitial in each of its states, and
 * garbage per frame. Each test builds and disposes its own harness.
 */
using BayDriver.Game.Ads;
using BayDriver.Packages.Ads;

namespace BayDriver.Game.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// classes marked "Statics".
/// </summary>
[Collection("Statics")]
public class AdPlacementTests
{
    /// <summary>Game seconds between one request of a kind and the next, less the service's latency.</summary>
    private static List<double> Gaps(IReadOnlyList<AdRequestRecord> loads, float latency) =>
        loads.Skip(1).Select((l, i) => Math.Round(l.UnscaledTime - loads[i].UnscaledTime - latency)).ToList();

    /// <summary>
    /// Rectangles share the Banner format with the ordinary banners, so they are told apart by id
    /// prefix or, when test ids replace the ids, by the "npa" extra, which ordinary banners do not
    /// carry. Any kind not named here is read as rewarded.
    /// </summary>
    private static IReadOnlyList<AdRequestRecord> Loads(AdHarness h, string kind) => kind switch
    {
        "rectangle" => h.Service.Requests.Where(r => r.UnitId.StartsWith("bd-rectangle", StringComparison.Ordinal) || (r.Format == AdFormat.Banner && r.Request.Extra("npa") is not null)).ToList(),
        "interstitial" => h.Requests(AdFormat.Interstitial),
        _ => h.Requests(AdFormat.Rewarded),
    };

    /// <summary>
    /// The wait doubles from 2 s up to a ceiling of 64 s, and each retry takes the next id,
    /// wrapping at the end of the list.
    /// </summary>
    [Theory]
    // the kind that fails every load; the ids its requests go to in turn; its give-up line
    [InlineData("rectangle", new[] { 0, 1, 0 }, null)]
    [InlineData("interstitial", new[] { 0, 1, 2, 0 }, "Interstitail is not available Right Now")]
    [InlineData("rewarded", new[] { 1, 2, 0, 1 }, "Rewarded is not available Right Now")]
    public void Every_load_failing_retries_after_2_4_8_16_32_64_64_seconds_through_the_ids_and_the_21st_failure_stops(string kind, int[] ids, string? gaveUp)
    {
        // No outcome is queued, so every load falls through to Otherwise and fails.
        var outcomes = new ScriptedAdOutcomes { Otherwise = LoadOutcome.NoFill, Latency = 0.1f };
        using var h = new AdHarness(outcomes);
        h.Frames(2);
        h.Manager.AcceptGDPRConsent();
        // The start-up requests include an interstitial and a rewarded ad but no rectangle, so
        // that one has to be asked for.
        if (kind == "rectangle") h.Manager.RequestRectangleAd();
        // Twenty waits add up to 62 + 15 × 64 = 1022 s, plus about 2 s of latency, so 1200 s
        // leaves more than another 64 s in which a wrong 22nd request would show.
        h.Run(1200f, 0.05f);

        var loads = Loads(h, kind);
        Assert.Equal(21, loads.Count);
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], Gaps(loads, outcomes.Latency).Take(8));
        Assert.All(Gaps(loads, outcomes.Latency).Skip(5), g => Assert.Equal(64, g));
        var list = kind switch { "rectangle" => h.Manager.rectangleAdId, "interstitial" => h.Manager.interstitalAdIds, _ => h.Manager.rewardedAdIds };
        // Rewarded starts from index 1, the other two from 0; with three ids it goes 1, 2, 0 and
        // back to 1.
        Assert.Equal(ids.Select(i => list[i]), loads.Take(ids.Length).Select(l => l.UnitId));
        var (counter, stopped) = kind switch
        {
            "rectangle" => (h.Manager.rectangleFailedCounter, h.Manager.isRectangleStopped),
            "interstitial" => (h.Manager.interstitialFailedCounter, h.Manager.isInterstitialStopped),
            _ => (h.Manager.rewardedFailedCounter, h.Manager.isRewardedStopped),
        };
        Assert.Equal((21, true), (counter, stopped));
        // The rectangle row has null here, so no give-up line is checked for it.
        if (gaveUp is not null) Assert.Equal(1, h.Count(gaveUp));

        // Stopped: an explicit request still goes out; its failure is neither counted nor retried.
        if (kind == "rectangle") h.Manager.RequestRectangleAd();
        else if (kind == "interstitial") h.Manager.RequestInterstitial();
        else h.Manager.CreateAndLoadRewardedAd();
        // 200 s is over three times the longest wait, so a retry of the explicit request would
        // raise the count above 22.
        h.Run(200f, 0.05f);
        Assert.Equal(22, Loads(h, kind).Count);
    }

    /// <summary>
    /// Giving up takes 21 counted failures. The interstitial's count restarts at its load, so it
    /// needs 21 more; the rewarded ad keeps its 15, so 15 + 6 = 21 stops it and 15 + 5 = 20 does
    /// not.
    /// </summary>
    [Theory]
    // failures before the one success, failures after it, whether the kind gave up at the end
    [InlineData("interstitial", 15, 21, true)]
    [InlineData("interstitial", 15, 20, false)]
    [InlineData("rewarded", 15, 6, true)]
    [InlineData("rewarded", 15, 5, false)]
    public void Only_the_interstitial_counts_its_failures_afresh_after_a_load(string kind, int before, int after, bool stopped)
    {
        var format = kind == "interstitial" ? AdFormat.Interstitial : AdFormat.Rewarded;
        // Outcomes are used up in the order queued: the first failures, one fill, the later
        // failures, and a last fill that is reached only if the manager has not given up.
        var outcomes = new ScriptedAdOutcomes { Latency = 0.1f }
            .Then(format, LoadOutcome.NoFill, before).Then(format, LoadOutcome.Fill).Then(format, LoadOutcome.NoFill, after).Then(format, LoadOutcome.Fill);
        using var h = new AdHarness(outcomes);
        h.Run(1f);
        h.Service.CloseShownAd();     // the app-open ad
        // Fifteen failures cost 62 + 10 × 64 = 702 s of waiting before the request that fills,
        // well within 1100 s.
        h.Run(1100f, 0.05f);
        Assert.Equal(before + 1, Loads(h, kind).Count);

        // Shown and closed, the ad reloads, and the failures begin again.
        if (format == AdFormat.Interstitial) h.Manager.ShowInterstitial();
        else h.Manager.ShowRewardedAd();
        h.Frames(2);
        h.Service.CloseShownAd();
        h.Run(1500f, 0.05f);

        Assert.Equal(kind == "interstitial" ? h.Manager.isInterstitialStopped : h.Manager.isRewardedStopped, stopped);
        // Both rows of a kind give the same total, 15 + 1 + 21 = 15 + 1 + 20 + 1 = 37 for the
        // interstitial and 22 for rewarded, so it is the stopped flag above that tells them apart.
        int expected = before + 1 + after + (stopped ? 0 : 1);
        Assert.Equal(expected, Loads(h, kind).Count);
        if (kind == "interstitial")
        {
            // Once one has loaded, every retry goes to the id that worked.
            var worked = Loads(h, kind)[before].UnitId;
            // Skipping the first failures starts the check at the request that filled.
            Assert.All(Loads(h, kind).Skip(before), l => Assert.Equal(worked, l.UnitId));
        }
    }

    /// <summary>
    /// App-open requests are the exception: they keep their own ids even with test ads on.
    /// </summary>
    [Fact]
    public void With_test_ads_every_request_uses_the_test_id_while_the_indexes_still_advance()
    {
        var outcomes = new ScriptedAdOutcomes { Otherwise = LoadOutcome.NoFill, Latency = 0.1f };
        using var h = new AdHarness(outcomes, load: false);
        // The flag has to be set as the scene loads, before the first frame makes any request, so
        // the harness is built without loading and the handler is attached ahead of
        // LoadImmediately.
        h.Engine.SceneLoaded += s => s.FindObjectOfType<AdManager>()!.useTestAds = true;
        h.Engine.LoadImmediately("Boot");
        h.Run(1f);
        h.Manager.RequestRectangleAd();
        // With waits of 2, 4 and 8 s about four requests of each kind fit in; the next wait, 16 s,
        // runs past the end.
        h.Run(20f);

        Assert.All(h.Requests(AdFormat.Interstitial), r => Assert.Equal(AdManager.TestInterstitialId, r.UnitId));
        Assert.All(h.Requests(AdFormat.Rewarded), r => Assert.Equal(AdManager.TestRewardedId, r.UnitId));
        Assert.All(h.Requests(AdFormat.Banner), r => Assert.Equal(AdManager.TestBannerId, r.UnitId));
        Assert.Equal(["bd-app-open-1", "bd-app-open-2"], h.Requests(AdFormat.AppOpen).Take(2).Select(r => r.UnitId));
        // Each retry moved its index on by one, round the list.
        int interstitials = h.Requests(AdFormat.Interstitial).Count;
        int rectangles = h.Requests(AdFormat.Banner).Count(r => r.Request.Extra("npa") is not null);
        Assert.True(interstitials >= 3 && rectangles >= 3);
        // The first request uses index 0, so n requests make n - 1 moves: four interstitials leave
        // (4 - 1) % 3 = 0, and four rectangles leave (4 - 1) % 2 = 1.
        Assert.Equal((interstitials - 1) % 3, h.Manager.initAdIndex);
        Assert.Equal((rectangles - 1) % 2, h.Manager.rectangleIndex);
    }

    /// <summary>
    /// In Google's ad requests "npa" = "1" asks for non-personalised ads. Pressing nothing must
    /// give the same value as refusing.
    /// </summary>
    [Theory]
    // the consent dialog's button pressed before the requests; the "npa" they carry
    [InlineData("AcceptGDPRConsent", "0")]
    [InlineData("DoNotAcceptGDPRConsenet", "1")]
    [InlineData(null, "1")]
    public void Requests_are_personalised_only_after_accept_in_this_run(string? button, string npa)
    {
        using var h = new AdHarness();
        h.Frames(2);
        if (button is not null) h.Engine.Ui.ClickByName(button);
        h.Run(1f);
        h.Manager.RequestRectangleAd();
        h.Manager.RequestInterstitial();
        h.Manager.CreateAndLoadRewardedAd();

        var withExtras = h.Service.Requests.Where(r => r.Format is AdFormat.Interstitial or AdFormat.Rewarded || r.UnitId.StartsWith("bd-rectangle", StringComparison.Ordinal)).ToList();
        // Initialisation's interstitial and rewarded, then the three asked for here.
        Assert.Equal(5, withExtras.Count);
        // Comparing the whole list also proves that "npa" is the only extra sent.
        Assert.All(withExtras, r => Assert.Equal([new KeyValuePair<string, string>("npa", npa)], r.Request.Extras));
        Assert.All(h.Service.Requests.Where(r => r.Format == AdFormat.AppOpen || r.UnitId.StartsWith("bd-banner", StringComparison.Ordinal)), r => Assert.Empty(r.Request.Extras));
    }

    /// <summary>
    /// Frames are stepped singly so that the test halts on the frame in which the interstitial
    /// appears, before the queue is worked off.
    /// </summary>
    [Fact]
    public void Load_bookkeeping_and_its_lines_come_a_frame_after_the_result_in_queue_order()
    {
        using var h = new AdHarness();
        while (h.Manager.interstitial is null) h.Frames();
        // The result has been handled; its bookkeeping waits in the queue.
        Assert.False(h.Manager.initLoaded);
        Assert.DoesNotContain("Interstitial ad loaded.", h.Lines());
        int from = h.Recorder.Entries.Count;
        h.Frames();
        Assert.True(h.Manager.initLoaded);
        var lines = h.Lines(from);
        Assert.True(lines.IndexOf("Interstitial ad loaded.") < lines.IndexOf("HandleInterstitialLoaded event received"));
        // The rewarded result is queued behind the interstitial's, so its line follows directly
        // after the interstitial's last one.
        Assert.Equal("Rewarded ad loaded.", lines[lines.IndexOf("HandleInterstitialLoaded event received") + 1]);
    }

    [Fact]
    public void Banner_requests_share_one_slot_and_the_rewarded_ad_without_a_load_says_so_in_a_toast()
    {
        // The first rewarded load fails and its retry waits 2 s; only 1.5 s pass before the null
        // check below, so no rewarded ad can be there yet.
        using var h = new AdHarness(new ScriptedAdOutcomes().Then(AdFormat.Rewarded, LoadOutcome.NoFill, 2));
        h.Run(1f);
        // Held in a local because the next request puts a new view in the manager's field.
        var menu = h.Manager.bannerView!;
        Assert.True(menu.IsVisible);
        h.Manager.RequestBannerAdGamePlay();
        Assert.True(menu.IsDestroyed);
        Assert.Equal("bd-banner-gameplay", h.Manager.bannerView!.UnitId);
        h.Run(0.5f);
        Assert.True(h.Manager.bannerView.IsVisible);
        // The destroyed menu banner must also have left the service's list.
        Assert.Single(h.Service.Banners);

        Assert.Null(h.Manager.rewardedAd);
        h.Manager.ShowRewardedAd();
        Assert.Equal(AdManager.NoVideoMessage, BayDriver.Packages.Toasts.ToastService.For(h.Engine).CurrentToast!.Message);
        // The toast is up as soon as the call returns, whereas the log line is looked for after
        // two more frames.
        h.Frames(2);
        Assert.Contains("Rewarded ad is not ready yet.", h.Lines());
        Assert.False(h.Manager.IsRewardedAvailable());
    }

    [Theory]
    // the interstitial's state when a screen asks for it: what happens
    [InlineData("none loaded", false, false)]
    [InlineData("ready", true, false)]
    [InlineData("shown before", false, true)]
    public void ShowInterstitial_shows_a_ready_ad_asks_again_for_a_spent_one_and_does_nothing_without_one(string state, bool shows, bool asksAgain)
    {
        // Half a second of latency keeps the reload after a close in flight while the "shown
        // before" row asks again.
        var outcomes = new ScriptedAdOutcomes { Latency = 0.5f };
        // Over the 4 s run only two loads are tried, at about 0 and 2.5 s, so five failures are
        // more than enough to keep the slot empty.
        if (state == "none loaded") outcomes.Then(AdFormat.Interstitial, LoadOutcome.NoFill, 5);
        using var h = new AdHarness(outcomes);
        h.Run(2f);
        h.Service.CloseShownAd();
        h.Run(2f);
        if (state == "shown before")
        {
            h.Manager.ShowInterstitial();
            h.Frames();
            h.Service.CloseShownAd();
            h.Frames(2);    // the close has reached the manager; the reload is still in flight
        }
        // Taken after the close, so the reload already in flight is not mistaken for the request
        // made by the call under test.
        int loads = h.Requests(AdFormat.Interstitial).Count;
        int from = h.Recorder.Entries.Count;

        h.Manager.ShowInterstitial();

        Assert.Equal(shows, h.Manager.interstitial?.IsShowing ?? false);
        Assert.Equal(asksAgain, h.Lines(from).Contains("Interstital is Not Avaliable Requesting Again*****"));
        // No frame runs after the call, so the new request must go out within ShowInterstitial
        // itself.
        Assert.Equal(loads + (asksAgain ? 1 : 0), h.Requests(AdFormat.Interstitial).Count);
    }

    [Fact]
    public void A_frame_with_a_banner_and_the_rectangle_up_and_the_pointer_on_them_allocates_nothing()
    {
        using var h = new AdHarness();
        h.Run(1f);
        h.Service.CloseShownAd();
        h.Manager.RequestRectangleAd();
        h.Run(2f);
        Assert.True(h.Manager.bannerView!.IsVisible && h.Manager.rectangleAdBannerView!.IsVisible);
        // Puts the pointer over the banner so that hover handling is part of what is measured.
        h.Engine.Input.PointerPosition = h.Manager.bannerView.Overlay.Bounds.Center;
        h.Frames(5);
        // Steady garbage shows in every block of frames; a lone allocation may be the runtime's
        // own (it tiers a hot method up on this thread, on a busy machine late), so a block with
        // bytes is run again, up to three times.
        long bytes = 0;
        for (int block = 0; block < 3; block++)
        {
            // The counter covers this thread only, so work on other threads cannot disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                h.Frames();
                h.Engine.RunGui(h.Engine.HeadlessGui);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
        }
        Assert.Equal(0, bytes);
    }
}
