/*
 * Follows AdManager through a run: start-up, consent, the move to the next scene, and the loading,
 * showing, expiry and retry of app open ads. Each test builds an AdHarness, advances its frames,
 * and then reads the log, the service's requests or AdManager's static state. Many checks compare
 * log lines by exact text and order, so a changed message or sequence in AdManager shows up here.
 * A known consent or a replaced clock must be set before the frames that read it.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Platform;
using BayDriver.Engine.Storage;
using BayDriver.Game.Ads;
using BayDriver.Packages.Ads;

namespace BayDriver.Game.Tests.Ads;

/// <summary>
/// AdManager exposes its instance, consent and initialisation state as statics; xUnit does not run
/// tests of one collection in parallel, so they cannot disturb each other's values.
/// </summary>
[Collection("Statics")]
public class AdManagerLifecycleTests
{
    private const string Initializing = "Mobile Ads Initializing.";

    [Fact]
    public void The_accessor_registers_the_manager_during_its_creation_and_logs_when_there_is_none()
    {
        // The block disposes the first engine before the second harness begins its run on the same
        // statics.
        using (var h = new AdHarness())
        {
            Assert.NotNull(AdManager.Instance);
            Assert.Same(h.Engine.ActiveScene!.FindObjectOfType<AdManager>(), AdManager.Instance);
            Assert.Equal(0, h.Count("Cannot Find Object of TYpe AdManager"));
            Assert.NotNull(h.Manager.ConsentController);
        }
        using var empty = new AdHarness(load: false);
        empty.Engine.LoadImmediately("Next");
        Assert.Null(AdManager.Instance);
        // The one read of Instance above logs this line; going through the harness's Manager
        // property would read it again and raise the count.
        Assert.Equal(1, empty.Count("Cannot Find Object of TYpe AdManager"));
    }

    [Theory]
    // consent already allows ads at the first frame (a later launch); a consent button pressed
    // while the initialisation runs
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Every_caller_of_IntializeMobileAds_finds_the_one_initialisation_started(bool consentKnown, bool pressWhileRunning)
    {
        var outcomes = new ScriptedAdOutcomes { Latency = 0.5f };
        using var h = new AdHarness(outcomes, load: false);
        // Must precede the load, so that the manager's first frame already finds consent settled.
        if (consentKnown) h.Service.ConsentStatus = ConsentStatus.NotRequired;
        h.Engine.LoadImmediately("Boot");
        h.Frames(2);
        // IsInitialized has three states: false while an initialisation runs, true once it
        // succeeds, null after a failure. Two frames are about 0.03 s of the 0.5 s latency.
        Assert.False(AdManager.IsInitialized);
        if (pressWhileRunning) h.Manager.AcceptGDPRConsent();
        h.Run(1f);

        Assert.Equal(1, h.Service.InitializeCalls);
        Assert.Equal(1, h.Count(Initializing));
        Assert.True(AdManager.IsInitialized);
        // A later launch starts from the first frame, before the consent step; a first from the consent step.
        Assert.Equal(consentKnown ? [Initializing, "Mobile Ads gathering consent."] : ["Mobile Ads gathering consent.", Initializing], h.Lines().Take(2));
        Assert.Contains("Mobile Ads consent updated.", h.Lines());
        // The completion's lines in order, adapters first, then the requests it makes.
        var lines = h.Lines();
        int done = lines.IndexOf("Mobile Ads initialization complete.");
        Assert.Equal(["Adapter BayDriver.LocalTestAdapter is Ready", "Adapter BayDriver.MediationPlaceholder is NotReady"], lines.Skip(done - 2).Take(2));
        Assert.Equal("Loading app open ad.", lines[done + 1]);
        // The banner's request reaches the service first, even though the app open line directly
        // follows the completion in the log.
        Assert.Equal(AdFormat.Banner, h.Service.Requests[0].Format);
    }

    [Fact]
    public void A_failed_initialisation_is_tried_again_by_the_next_consent_button()
    {
        var outcomes = new ScriptedAdOutcomes().ThenInit(false).ThenInit(true);
        using var h = new AdHarness(outcomes);
        h.Run(1f);
        Assert.Null(AdManager.IsInitialized);
        Assert.Contains(h.Recorder.Entries, e => e.Level == LogLevel.Error && e.Text == "Mobile Ads initialization failed.");
        Assert.Empty(h.Service.Requests);

        // The refusing button starts the retry as well: the press matters here, not the answer.
        h.Manager.DoNotAcceptGDPRConsenet();
        h.Run(1f);
        Assert.Equal(2, h.Count(Initializing));
        Assert.True(AdManager.IsInitialized);
        Assert.NotEmpty(h.Service.Requests);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_consent_button_stores_the_choice_and_goes_on_to_position_1_and_a_relaunch_skips_the_dialog(bool accept, int stored)
    {
        var prefs = new MemoryPrefsStore();
        using (var h = new AdHarness(prefs: prefs))
        {
            var dialog = h.Manager.consentDialog!;
            h.Frames(3);
            Assert.True(dialog.ActiveSelf);
            Assert.Equal("Boot", h.Engine.Scenes.ActiveSceneName);
            // The handler runs within this call, so the dialog and the store can be checked at
            // once; the scene changes in the next frame.
            h.Engine.Ui.ClickByName(accept ? "AcceptGDPRConsent" : "DoNotAcceptGDPRConsenet");
            Assert.False(dialog.ActiveSelf);
            Assert.Equal(stored, prefs.GetInt("Consent"));
            Assert.Equal(accept, AdManager.Consent);
            h.Frames(1);
            Assert.Equal("Next", h.Engine.Scenes.ActiveSceneName);
            // The manager lives on in the next scene.
            Assert.NotNull(h.Engine.ActiveScene!.FindObjectOfType<AdManager>());
        }
        using var relaunch = new AdHarness(prefs: prefs);
        // Even an accepted choice is not read back into Consent on relaunch, yet the stored value,
        // be it 1 or 0, keeps the dialog closed.
        Assert.False(AdManager.Consent);
        Assert.False(relaunch.Manager.consentDialog!.ActiveSelf);
        relaunch.Frames(2);
        Assert.Equal("Next", relaunch.Engine.Scenes.ActiveSceneName);
        relaunch.Manager.ShowPrivacy();
        Assert.Equal([BuildSettings.PrivacyPolicyAddress], relaunch.Engine.App.OpenedAddresses);
    }

    [Fact]
    public void The_first_app_open_ad_shows_as_it_loads_and_firstOpen_is_set_even_when_that_show_fails()
    {
        using (var h = new AdHarness())
        {
            h.Run(1f);
            Assert.True(AdManager.FirstOpen);
            Assert.True(h.Manager.AppOpenAd!.IsShowing);
            var lines = h.Lines();
            Assert.Equal("Showing app open ad.", lines[lines.FindIndex(l => l.StartsWith("App open ad loaded with response : ", StringComparison.Ordinal)) + 1]);
        }
        // The local clock jumps past the lifetime between the load and the show.
        using var late = new AdHarness(load: false);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        int calls = 0;
        // The first reading, taken as the ad loads, gives noon and later ones 17:00, beyond the
        // 4-hour lifetime. Setting the clock in SceneLoaded puts it in place before the first
        // frame.
        late.Engine.SceneLoaded += s => s.FindObjectOfType<AdManager>()!.LocalNow = () => calls++ == 0 ? now : now.AddHours(5);
        late.Engine.LoadImmediately("Boot");
        while (late.Manager.AppOpenAd is null) late.Frames();
        Assert.True(AdManager.FirstOpen);
        Assert.Equal(1, late.Count("App open ad is not ready yet."));
    }

    /// <summary>
    /// The limit is exclusive: after 3.99 hours the ad still shows, after exactly 4.0 it does not.
    /// </summary>
    [Theory]
    // hours between the load and the return to the foreground; shown
    [InlineData(0.5, true)]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    [InlineData(5.0, false)]
    public void A_return_to_the_foreground_shows_the_held_app_open_ad_for_4_hours(double hours, bool shown)
    {
        using var h = new AdHarness();
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // The delegate reads the local variable, so moving now later moves the manager's clock; it
        // is set before the first load so that the load time comes from it too.
        h.Manager.LocalNow = () => now;
        h.Run(1f);
        // The first ad of the run shows by itself; closing it makes the manager load the one that
        // is then held.
        h.Service.CloseShownAd();
        h.Run(1f);
        var held = h.Manager.AppOpenAd!;
        int loads = h.Requests(AdFormat.AppOpen).Count;
        int from = h.Recorder.Entries.Count;

        h.Engine.App.SetState(ApplicationState.Background);
        now = now.AddHours(hours);
        h.Engine.App.SetState(ApplicationState.Foreground);
        h.Frames(2);

        var lines = h.Lines(from);
        Assert.Equal("App State changed to : Background", lines[0]);
        Assert.Equal("App State changed to : Foreground", lines[1]);
        Assert.Equal(shown ? "Showing app open ad." : "App open ad is not ready yet.", lines[2]);
        Assert.Equal(shown, held.IsShowing);
        Assert.Same(held, h.Manager.AppOpenAd);
        // The return to the foreground requests no new ad, even when the held one has expired.
        Assert.Equal(loads, h.Requests(AdFormat.AppOpen).Count);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Failed_app_open_loads_retry_after_1_to_10_seconds_with_the_next_id_until_the_11th(int failures, bool thenLoads)
    {
        var outcomes = new ScriptedAdOutcomes { Latency = 0.1f }.Then(AdFormat.AppOpen, LoadOutcome.NoFill, failures);
        using var h = new AdHarness(outcomes);
        // The waits add up to 1 + 2 + ... + 10 = 55 s, plus 11 latencies of 0.1 s; the rest of the
        // 80 s would reveal a twelfth request.
        h.Run(80f);

        var loads = h.Requests(AdFormat.AppOpen);
        // Ten retries after ten failures, then either the ad or nothing more.
        Assert.Equal(11, loads.Count);
        var ids = h.Manager.appOpenAdIds;
        // Attempt i uses id i % ids.Count, so the list wraps when it is shorter than the number of
        // attempts.
        Assert.Equal(loads.Select((_, i) => ids[i % ids.Count]), loads.Select(l => l.UnitId));
        for (int k = 1; k < loads.Count; k++)
        {
            // The retry waits k s of game time after the failure arrives (latency plus a frame or two).
            double gap = loads[k].UnscaledTime - loads[k - 1].UnscaledTime - outcomes.Latency;
            Assert.InRange(gap, k, k + 4 * AdHarness.Dt);
        }
        Assert.Equal(failures, h.Count("App open ad failed to load an ad with error : " + AdError.NoFill()));
        // A load that succeeds leaves the counter at 0; without one it stays at 11, past the last
        // retry.
        Assert.Equal(thenLoads ? 0 : 11, h.Manager.appOpenFailedCounter);
        Assert.Equal(thenLoads, h.Manager.AppOpenAd is not null);
        // Ten failures moved the index ten places, wrapping at the end of the list; the success
        // left it there.
        if (thenLoads) Assert.Equal(10 % ids.Count, h.Manager.appOpenindex);
    }

    [Fact]
    public void Closing_the_app_open_ad_destroys_it_and_loads_the_next_with_the_same_id()
    {
        using var h = new AdHarness();
        h.Run(1f);
        var first = h.Manager.AppOpenAd!;
        int from = h.Recorder.Entries.Count;
        Assert.Null(h.Engine.Overlays.TryClick("AdClose", out _));
        h.Run(1f);

        var lines = h.Lines(from);
        int closed = lines.IndexOf("App open ad full screen content closed.");
        Assert.Equal(["App open ad full screen content closed.", "Destroying app open ad.", "Loading app open ad."], lines.Skip(closed).Take(3));
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, h.Manager.AppOpenAd);
        // A failed load moves on to the next id, but closing a shown ad does not, so the first id
        // is used again.
        Assert.Equal(["bd-app-open-1", "bd-app-open-1"], h.Requests(AdFormat.AppOpen).Select(r => r.UnitId));
        // Only the first of the run shows by itself.
        Assert.False(h.Manager.AppOpenAd!.IsShowing);
    }
}
