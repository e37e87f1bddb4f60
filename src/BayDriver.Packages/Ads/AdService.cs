using BayDriver.Engine;
using BayDriver.Engine.Platform;

namespace BayDriver.Packages.Ads;

/// <summary>
/// The local ad service: a stand-in for a mobile ad network that never touches the network.
/// Loads, initialisation and consent answer after the outcomes' latency in real seconds (so they
/// come while a level is paused too), as decided by <see cref="IAdOutcomes"/>; shown ads are
/// overlays clearly marked "TEST AD". With <see cref="RaiseEventsOnMainThread"/> set, every
/// event and load result comes through the engine's main-thread queue, at a later frame update.
/// One per engine: <see cref="Install"/> (the program, with the <c>--ads</c> policy; tests, with
/// a script) or <see cref="For"/> (the default policy if none was installed).
/// </summary>
public sealed class AdService
{
    /// <summary>Real seconds a rewarded ad plays before its reward and its close button.</summary>
    public const float RewardCountdownSeconds = 5f;

    private readonly List<(double Due, Action Run)> _timers = [];
    private readonly List<(double Due, Action Run)> _dueNow = [];
    private readonly List<AdRequestRecord> _requests = [];
    private readonly List<BannerView> _banners = [];
    private int _responses;
    private bool _initializing;

    private AdService(GameEngine engine, IAdOutcomes outcomes)
    {
        Engine = engine;
        Outcomes = outcomes;
        AppStateNotifier = new AppStateNotifier(engine.App);
        engine.FrameStarted += Advance;
    }

    /// <summary>Puts a service with these outcomes on the engine (replacing one already there).</summary>
    public static AdService Install(GameEngine engine, IAdOutcomes outcomes)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(outcomes);
        if (engine.Services.Get<AdService>() is { } old) old.Detach();
        var service = new AdService(engine, outcomes);
        engine.Services.Set(service);
        return service;
    }

    /// <summary>The engine's service; one with the default policy when none was installed.</summary>
    public static AdService For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<AdService>() ?? Install(engine, AdPolicy.Default);
    }

    public GameEngine Engine { get; }
    public IAdOutcomes Outcomes { get; }
    public AppStateNotifier AppStateNotifier { get; }

    /// <summary>Pauses the app while in the background; a phone-platform option with no effect here.</summary>
    public bool PauseAppWhileBackgrounded { get; set; }

    /// <summary>Events and load results through the engine's main-thread queue (else at once, during the frame's start).</summary>
    public bool RaiseEventsOnMainThread { get; set; }

    public RequestConfiguration? RequestConfiguration { get; private set; }

    /// <summary>Null before initialisation has completed with a status.</summary>
    public InitializationStatus? Status { get; private set; }

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;

    /// <summary>Banner views not yet destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? Showing { get; internal set; }

    /// <summary>The consent state this run; unknown until consent has been gathered.</summary>
    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.Unknown;

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Starts the service; <paramref name="completed"/> comes once, with a status, or with null on failure.</summary>
    public void Initialize(Action<InitializationStatus?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        InitializeCalls++;
        _initializing = true;
        After(Outcomes.Latency, () =>
        {
            _initializing = false;
            InitializationStatus? status = null;
            if (Outcomes.InitializationSucceeds())
            {
                status = new InitializationStatus([
                    new("BayDriver.LocalTestAdapter", AdapterState.Ready),
                    new("BayDriver.MediationPlaceholder", AdapterState.NotReady),
                ]);
                Status = status;
            }
            Deliver(() => completed(status));
        });
    }

    /// <summary>How many initialisations were started.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>True while an initialisation has been started and has not answered.</summary>
    public bool Initializing => _initializing;

    /// <summary>Runs an action on the frame thread at a later frame update, in queue order.</summary>
    public void RunOnMainThread(Action action) => Engine.RunOnMainThread(action);

    public void LoadInterstitial(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> loaded) =>
        Load(AdFormat.Interstitial, unitId, request, () => new InterstitialAd(this, unitId, NextResponse(unitId)), loaded);

    public void LoadRewarded(string unitId, AdRequest request, Action<RewardedAd?, AdError?> loaded) =>
        Load(AdFormat.Rewarded, unitId, request, () => new RewardedAd(this, unitId, NextResponse(unitId)), loaded);

    public void LoadAppOpen(string unitId, AdRequest request, Action<AppOpenAd?, AdError?> loaded) =>
        Load(AdFormat.AppOpen, unitId, request, () => new AppOpenAd(this, unitId, NextResponse(unitId)), loaded);

    /// <summary>A banner view, not loaded yet; it shows itself once it has loaded.</summary>
    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var view = new BannerView(this, unitId, size, position);
        _banners.Add(view);
        return view;
    }

    internal void Forget(BannerView view) => _banners.Remove(view);

    internal void RecordRequest(AdFormat format, string unitId, AdRequest request) =>
        _requests.Add(new AdRequestRecord(format, unitId, request, Engine.Clock.UnscaledTime));

    internal ResponseInfo NextResponse(string unitId) =>
        new($"test-response-{++_responses:D4}", "BayDriver.LocalTestAdapter", unitId);

    /// <summary>What an impression of this ad earned, in micros; varies a little, the same every run.</summary>
    internal AdValue NextValue() => new(1500 + (_responses * 397 % 1000), "USD");

    /// <summary>Hands an event to the game: through the main-thread queue, or at once.</summary>
    internal void Deliver(Action action)
    {
        if (RaiseEventsOnMainThread) Engine.RunOnMainThread(action);
        else action();
    }

    /// <summary>Runs <paramref name="action"/> after this many real seconds, at the start of a frame.</summary>
    internal void After(float seconds, Action action) => _timers.Add((Engine.Clock.UnscaledTime + Math.Max(0, seconds), action));

    private void Load<T>(AdFormat format, string unitId, AdRequest request, Func<T> make, Action<T?, AdError?> loaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(unitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(loaded);
        RecordRequest(format, unitId, request);
        var outcome = Outcomes.NextLoad(format, unitId);
        After(Outcomes.Latency, () =>
        {
            switch (outcome.Kind)
            {
                case LoadResultKind.Fill:
                    var ad = make();
                    Deliver(() => loaded(ad, null));
                    break;
                case LoadResultKind.Error:
                    Deliver(() => loaded(null, outcome.Error ?? AdError.NoFill()));
                    break;
                default:
                    Deliver(() => loaded(null, null));
                    break;
            }
        });
    }

    private void Advance(GameEngine engine)
    {
        if (_timers.Count > 0) RunDueTimers(engine.Clock.UnscaledTime);
        Showing?.Overlay.Advance(engine.Clock.UnscaledDeltaTime);
    }

    /// <summary>
    /// Runs the timers that are due, in the order they fall due, then the order they were set;
    /// timers set meanwhile wait for the next frame. (Apart from the per-frame step so that a
    /// frame with nothing due allocates nothing.)
    /// </summary>
    private void RunDueTimers(double now)
    {
        _dueNow.Clear();
        int kept = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due <= now + 1e-6) _dueNow.Add(_timers[i]);
            else _timers[kept++] = _timers[i];
        }
        if (_dueNow.Count == 0) return;
        _timers.RemoveRange(kept, _timers.Count - kept);
        var due = _dueNow.ToArray();
        _dueNow.Clear();
        // A stable sort: equal times keep the order they were set in.
        var ordered = due.Select((t, i) => (t, i)).OrderBy(x => x.t.Due).ThenBy(x => x.i);
        foreach (var (t, _) in ordered) t.Run();
    }

    private void Detach()
    {
        Engine.FrameStarted -= Advance;
        AppStateNotifier.Detach();
    }

    /// <summary>Closes the shown ad as the player would (its close button or Escape).</summary>
    public void CloseShownAd() => Showing?.Overlay.Close();

    internal static bool Landscape(AppServices app) => app.ScreenWidth >= app.ScreenHeight;
}
