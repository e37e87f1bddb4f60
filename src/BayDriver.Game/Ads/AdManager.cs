/*
 * Runs the game's ads as chains of callbacks in which load results decide the next load. OnCreate
 * prepares the manager, OnFirstFrame sets the service options and starts initialisation, and
 * OnInitialized makes the first requests. From there a failed load schedules a delayed retry, and
 * a closed full-screen ad asks for its successor. The static fields hold the run's state per
 * thread; BeginRun resets them, so it has to come before the first manager is created. The retry
 * counters and flags of the banner-style rectangle, interstitial and rewarded ads change in queued
 * actions, later than the callbacks that report the result.
 */
using BayDriver.Engine;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Ads;
using BayDriver.Packages.Toasts;

namespace BayDriver.Game.Ads;

/// <summary>
/// The one advertising manager. It sits on an object of the first scene ("Boot") and survives
/// every later load; screens reach it through <see cref="Instance"/> and never wait for an ad.
/// It gathers consent, starts the ad service once, owns the app-open ad (shown on its first load
/// and on every return to the foreground, for 4 hours after loading) and loads, retries and shows
/// the banner, the medium rectangle, the interstitial and the rewarded ad. Most of its lines are
/// written through the service's main-thread queue, a frame or more after the event.
/// The public operations are virtual only so tests can count the screens' calls.
/// </summary>
public class AdManager : Behaviour
{
    /// <summary>The ad service's public test ids, used for every placement but app-open when <see cref="useTestAds"/> is set.</summary>
    public const string TestBannerId = "test-banner";
    public const string TestInterstitialId = "test-interstitial";
    public const string TestRewardedId = "test-rewarded";

    public const string NoVideoMessage = "Sorry! No Video is available. Kindly Try Again Later or Check Your Internet.";

    /// <summary>Retries of a placement stop once its failure counter, before counting, reaches this.</summary>
    public const int RetryLimit = 20;

    public string privacyPolicyLink = "";
    public SceneObject? consentDialog;
    public List<string> appOpenAdIds = [];
    /// <summary>
    /// Entry 0 serves the main menu and entry 1 the game play. These positions are fixed, whereas
    /// the indexes into the other lists move on.
    /// </summary>
    public List<string> bannerAdIds = [];
    public List<string> interstitalAdIds = [];
    public List<string> rewardedAdIds = [];
    public List<string> rectangleAdId = [];
    public AdPosition bannerAdPositionMainMenu;
    public BannerAdType mainMenuBannerType;
    public AdPosition gamePlayBannerAdPosition;
    public BannerAdType gamePlayBannerType;
    public AdPosition rectangleAdPosition;
    public bool useTestAds;
    public BannerView? bannerView;
    public BannerView? rectangleAdBannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;

    /// <summary>Listeners called when a rewarded ad grants its reward; the scene attaches them.</summary>
    public event Action? onRewardedAdComplete;

    public readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    private DateTime _expireTime;
    private AppOpenAd? _appOpenAd;
    /// <summary>
    /// Counts failed loads. The failure handler compares the old value with RetryLimit, so failures
    /// 1 to 20 each bring a retry and the 21st stops them.
    /// </summary>
    public int interstitialFailedCounter;
    public int rewardedFailedCounter;
    public int rectangleFailedCounter;
    /// <summary>
    /// Position in interstitalAdIds of the id to request; ReInitializeInit moves it on through
    /// Advance, which wraps at the end of the list.
    /// </summary>
    public int initAdIndex;
    public int rewardedIndex;
    public int rectangleIndex;
    private ConsentController? _consentController;
    /// <summary>
    /// Once true, the failure handler and ReInitializeInit return at once, so neither a failed load
    /// nor a closed ad leads to another request. Direct calls of RequestInterstitial still go
    /// through.
    /// </summary>
    public bool isInterstitialStopped;
    public bool isRewardedStopped;
    public bool isRectangleStopped;
    /// <summary>
    /// Result of the latest rectangle load; ReRequestRectangleAd moves to another id only while
    /// this is false.
    /// </summary>
    public bool isRectangleLoaded;
    public bool initLoaded;
    public int appOpenindex;
    /// <summary>
    /// Failed app-open loads since the last success. It has its own limit of ten retries, apart
    /// from RetryLimit.
    /// </summary>
    public int appOpenFailedCounter;

    // One set for the run. The game has one frame-loop thread; tests run engines on threads of
    // their own, so each thread has its own set.
    [ThreadStatic] private static AdManager? instance;
    /// <summary>
    /// A ThreadStatic initialiser would run on one thread only, so these fields have none: a new
    /// thread starts with null and false.
    /// </summary>
    [ThreadStatic] private static bool? _isInitialized;
    [ThreadStatic] private static bool consent;
    [ThreadStatic] private static bool firstOpen;
    /// <summary>
    /// The engine whose active scene Instance searches; set by BeginRun, or else by the first
    /// manager created on this thread.
    /// </summary>
    [ThreadStatic] private static GameEngine? s_searched;

    private AdService? _service;

    /// <summary>The local clock that app-open ads expire by (tests replace it).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>The registered manager; when there is none, the active scene of the run's engine is searched for one.</summary>
    public static AdManager? Instance
    {
        get
        {
            // The search runs only while nothing is registered. A hit is kept, so the manager is
            // still found after another scene becomes active; a miss is searched for again on the
            // next read.
            if (instance is null)
            {
                instance = s_searched?.ActiveScene?.FindObjectOfType<AdManager>();
                if (instance is null) s_searched?.Log.Info("Cannot Find Object of TYpe AdManager");
            }
            return instance;
        }
    }

    /// <summary>No value: initialisation not started or failed; false: running; true: done.</summary>
    public static bool? IsInitialized => _isInitialized;

    /// <summary>The choice made in the game's consent dialog during this run.</summary>
    public static bool Consent => consent;

    /// <summary>Set once the first app-open ad of the run has loaded.</summary>
    public static bool FirstOpen => firstOpen;

    /// <summary>
    /// Starts the run's statics afresh, as a new process would, and names the engine whose scenes
    /// the accessor searches. The build calls it when it registers its scenes.
    /// </summary>
    public static void BeginRun(GameEngine engine)
    {
        // Clears only the calling thread's set, so it must run on the thread that runs this
        // engine's frames.
        instance = null;
        _isInitialized = null;
        consent = false;
        firstOpen = false;
        s_searched = engine;
    }

    public AppOpenAd? AppOpenAd => _appOpenAd;
    public DateTime ExpireTime => _expireTime;
    public ConsentController? ConsentController => _consentController;

    /// <summary>
    /// Fetched on first use and then kept, so subscribing in OnCreate and unsubscribing in
    /// OnDestroy go through the same service object.
    /// </summary>
    private AdService Service => _service ??= AdService.For(Engine);

    protected override void OnCreate()
    {
        // Keeps the engine BeginRun named, and falls back to this object's own engine when
        // BeginRun was not called.
        s_searched ??= Engine;
        // Read for its side effect: the getter searches the active scene and registers the manager
        // it finds.
        _ = Instance;
        SceneObject.DontDestroyOnLoad();
        // The consent controller may sit on an inactive child, hence includeInactive. Null is
        // allowed, and later steps test for it.
        _consentController = SceneObject.GetComponentInChildren<ConsentController>(includeInactive: true);
        Service.AppStateNotifier.AppStateChanged += OnAppStateChanged;
    }

    /// <summary>
    /// Without this the notifier would go on calling a destroyed manager at each change of app
    /// state.
    /// </summary>
    protected override void OnDestroy() => Service.AppStateNotifier.AppStateChanged -= OnAppStateChanged;

    protected override void OnFirstFrame()
    {
        // These options are set before anything below can start the service, so initialisation and
        // the first loads already run under them.
        Service.PauseAppWhileBackgrounded = true;
        Service.RaiseEventsOnMainThread = true;
        Service.SetRequestConfiguration(new RequestConfiguration());
        // When the controller already allows ad requests, initialisation starts before the consent
        // form is consulted. The later calls from GatherConsent and its callback then find it
        // started and do nothing.
        if (_consentController is { CanRequestAds: true }) IntializeMobileAds();
        GatherConsent();
    }

    private void GatherConsent()
    {
        Log.Info("Mobile Ads gathering consent.");
        if (_consentController is null) Log.Error("No consent-form controller under the ad manager; ads are initialised without one.");
        else _consentController.GatherConsent(OnConsentGathered);
        // Does not wait for OnConsentGathered, so ads also start when there is no controller or
        // its answer comes late.
        IntializeMobileAds();
    }

    private void OnConsentGathered(string? error)
    {
        if (error is not null) Log.Error("Failed to gather consent with error: " + error);
        else Log.Info("Mobile Ads consent updated.");
        // Reached after an error too: what counts is whether the controller allows requests, not
        // whether this round of gathering succeeded.
        if (_consentController is { CanRequestAds: true }) IntializeMobileAds();
    }

    public virtual void IntializeMobileAds()
    {
        // HasValue is true both while initialisation runs (false) and when it is done (true). That
        // lets several callers ask without starting the service twice.
        if (_isInitialized.HasValue) return;
        // Set before the call, because OnInitialized writes the final value; written afterwards,
        // this would overwrite the result of a callback that ran inside Initialize.
        _isInitialized = false;
        Log.Info("Mobile Ads Initializing.");
        Service.Initialize(OnInitialized);
    }

    private void OnInitialized(InitializationStatus? status)
    {
        if (status is null)
        {
            Log.Error("Mobile Ads initialization failed.");
            // Back to "not started", so the guard in IntializeMobileAds lets a later call try
            // again. No retry is scheduled here.
            _isInitialized = null;
            return;
        }
        foreach (var (name, state) in status.Adapters)
            Log.Info($"Adapter {name} is {state}");
        Log.Info("Mobile Ads initialization complete.");
        // The first ads are requested only from here on, after the service has reported success.
        // The medium rectangle is not among them; it waits for a call of RequestRectangleAd.
        _isInitialized = true;
        RequestBannerAdMainMenu();
        LoadAppOpenAd();
        RequestInit(initAdIndex);
        // RequestRewarded advances the index before it loads, so with three ids and a starting
        // index of 0 the first request uses entry 1.
        RequestRewarded();
    }

    public virtual void AcceptGDPRConsent() => ConsentChosen(1, true);

    public virtual void DoNotAcceptGDPRConsenet() => ConsentChosen(0, false);

    /// <summary>
    /// Shared end of both dialog buttons: hides the dialog, stores the answer, makes sure ads are
    /// starting and goes on to scene 1. This object survives that load because of
    /// DontDestroyOnLoad.
    /// </summary>
    private void ConsentChosen(int stored, bool given)
    {
        consentDialog?.SetActive(false);
        Prefs.SetInt("Consent", stored);
        // Set before initialisation, whose callback builds requests that read it. If the service
        // is already running, only requests made after this point carry the new choice.
        consent = given;
        IntializeMobileAds();
        Scenes.Load(1);
    }

    public virtual void ShowPrivacy() => App.OpenUrl(privacyPolicyLink);

    /// <summary>Writes the line at a later frame update, through the service's main-thread queue.</summary>
    public void PrintStatus(string message) => Service.RunOnMainThread(() => Log.Info(message));

    // ---- App-open ads -------------------------------------------------------------------

    public virtual void LoadAppOpenAd()
    {
        // The held ad is released before a new one is requested, so until the load succeeds there
        // is no app-open ad to show.
        if (_appOpenAd is not null) DestroyAd();
        Log.Info("Loading app open ad.");
        // No load means no callback, and retries start only in the callback; a missing id
        // therefore ends the chain here.
        if (!TryPick(appOpenAdIds, appOpenindex, null, "app open", out var id)) return;
        Service.LoadAppOpen(id, new AdRequest(), OnAppOpenLoaded);
    }

    private void OnAppOpenLoaded(AppOpenAd? ad, AdError? error)
    {
        // A load can finish after the manager is gone; its result must not be stored or schedule a
        // retry on a destroyed object.
        if (IsDestroyed) return;
        if (error is not null)
        {
            Log.Error("App open ad failed to load an ad with error : " + error);
            // The delay grows by a second each time: the first failure (n = 0) retries after 1
            // second, the tenth (n = 9) after 10, and the eleventh (n = 10) gives up.
            int n = appOpenFailedCounter;
            appOpenFailedCounter = n + 1;
            if (n > 9) return;
            // Each retry takes the next id and wraps: with three ids, index 2 goes to 0. Math.Max
            // keeps the divisor at 1 or more, as a remainder by zero would throw.
            appOpenindex = (appOpenindex + 1) % Math.Max(1, appOpenAdIds.Count);
            Invoke(LoadAppOpenAd, n + 1);
            return;
        }
        if (ad is null)
        {
            Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
            return;
        }
        Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
        _appOpenAd = ad;
        appOpenFailedCounter = 0;
        // An ad loaded at 10:00 can be shown until just before 14:00; ShowAppOpenAd compares with
        // a strict "less than".
        _expireTime = LocalNow() + TIMEOUT;
        RegisterEventHandlers(ad);
        // The flag is static, so just the first load of the run shows its ad at once. Later ads
        // wait for the app to return to the foreground.
        if (!firstOpen)
        {
            ShowAppOpenAd();
            firstOpen = true;
        }
    }

    public virtual void ShowAppOpenAd()
    {
        // Three conditions must hold: an ad is held, the service says it can be shown, and it has
        // not expired. Otherwise the call only writes an error line.
        if (_appOpenAd is not null && _appOpenAd.CanShowAd() && LocalNow() < _expireTime)
        {
            Log.Info("Showing app open ad.");
            _appOpenAd.Show();
        }
        else
        {
            Log.Error("App open ad is not ready yet.");
        }
    }

    public void DestroyAd()
    {
        if (_appOpenAd is null) return;
        Log.Info("Destroying app open ad.");
        _appOpenAd.Destroy();
        // Cleared so that ShowAppOpenAd and LoadAppOpenAd see no ad rather than a destroyed one.
        _appOpenAd = null;
    }

    public void LogResponseInfo()
    {
        if (_appOpenAd is not null) Log.Info(_appOpenAd.GetResponseInfo()?.ToString() ?? "");
    }

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        // Other states are only logged. A return to the foreground before an ad has loaded is
        // handled in ShowAppOpenAd, which writes a line and shows nothing.
        if (state == AppState.Foreground) ShowAppOpenAd();
    }

    /// <summary>
    /// Call once for each loaded ad: a second call would double the log lines and start two loads
    /// on closing.
    /// </summary>
    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ad.OnAdPaid += v => Log.Info($"App open ad paid {v.Value} {v.CurrencyCode}.");
        ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("App open ad full screen content closed.");
            // Replaces the ad just shown, so that the next return to the foreground can find a
            // fresh one.
            LoadAppOpenAd();
        };
        ad.OnAdFullScreenContentFailed += e => Log.Error("App open ad failed to open full screen content with error : " + e);
    }

    // ---- Placements ---------------------------------------------------------------------

    public virtual void RequestBannerAdMainMenu()
    {
        // A true result means bannerView was just assigned, which is why the null-forgiving
        // operator holds here.
        if (CreateBannerView(0, mainMenuBannerType, bannerAdPositionMainMenu)) bannerView!.LoadAd(new AdRequest());
    }

    public virtual void RequestBannerAdGamePlay()
    {
        if (CreateBannerView(1, gamePlayBannerType, gamePlayBannerAdPosition)) bannerView!.LoadAd(new AdRequest());
    }

    /// <summary>Replaces the held banner by a new view; false (nothing created) when the list has no such id.</summary>
    private bool CreateBannerView(int idIndex, BannerAdType type, AdPosition pos)
    {
        PrintStatus("Creating banner view*********");
        // Checked before the old banner is destroyed, so a missing id leaves the current banner in
        // place.
        if (!TryPick(bannerAdIds, idIndex, TestBannerId, "banner", out var id)) return false;
        bannerView?.Destroy();
        // A smart banner is sized by orientation: a 1280 × 720 window passes true, a 720 × 1280
        // one false, and a square one true.
        var size = type == BannerAdType.SmartBanner ? AdSize.AnchoredAdaptive(App.ScreenWidth >= App.ScreenHeight) : AdSize.Banner;
        var view = Service.CreateBanner(id, size, pos);
        bannerView = view;
        view.OnBannerAdLoaded += () => PrintStatus("Banner ad loaded.");
        view.OnBannerAdLoadFailed += e => PrintStatus("Banner ad failed to load with error: " + e.GetMessage());
        view.OnAdImpressionRecorded += () => PrintStatus("Banner ad recorded an impression.");
        view.OnAdClicked += () => PrintStatus("Banner ad recorded a click.");
        view.OnAdFullScreenContentOpened += () => PrintStatus("Banner ad opening.");
        view.OnAdFullScreenContentClosed += () => PrintStatus("Banner ad closed.");
        view.OnAdPaid += v => PrintStatus(PaidLine("Banner ad received a paid event.", v));
        return true;
    }

    public virtual void ShowBanner() => bannerView?.Show();

    // ---- Medium rectangle ----

    public virtual void RequestRectangleAd()
    {
        if (!TryPick(rectangleAdId, rectangleIndex, TestBannerId, "rectangle", out var id)) return;
        rectangleAdBannerView?.Destroy();
        var view = Service.CreateBanner(id, AdSize.MediumRectangle, rectangleAdPosition);
        rectangleAdBannerView = view;
        // Handlers are attached before LoadAd, so an event raised during the load is not missed.
        view.OnBannerAdLoaded += () =>
        {
            PrintStatus("**************Rectangle Loaded*************");
            HandleRectangleAdLoaded();
        };
        view.OnBannerAdLoadFailed += e =>
        {
            PrintStatus("Rectangle ad failed to load with error: " + e.GetMessage());
            HandleRectangleAdFailedToLoad(e.GetMessage());
        };
        view.OnAdFullScreenContentOpened += () => PrintStatus("Rectangle ad opening.");
        view.OnAdFullScreenContentClosed += () => PrintStatus("Rectangle ad closed.");
        view.OnAdPaid += v => PrintStatus(PaidLine("Rectangle ad received a paid event.", v));
        view.LoadAd(NpaRequest());
    }

    public void ReRequestRectangleAd()
    {
        if (isRectangleStopped) return;
        rectangleAdBannerView?.Destroy();
        // After a failed load the next id is tried; after a successful one the index stays, and
        // the same id is requested again.
        if (!isRectangleLoaded) rectangleIndex = Advance(rectangleIndex, rectangleAdId);
        RequestRectangleAd();
    }

    /// <summary>
    /// The flag changes in the queued action, not in the event itself, so code that reads it right
    /// after the event may still see the old value.
    /// </summary>
    public void HandleRectangleAdLoaded() => Service.RunOnMainThread(() =>
    {
        isRectangleLoaded = true;
        Log.Info("HandleAdLoaded event received");
    });

    public void HandleRectangleAdFailedToLoad(string err) => Service.RunOnMainThread(() =>
    {
        if (isRectangleStopped) return;
        isRectangleLoaded = false;
        int c = rectangleFailedCounter;
        rectangleFailedCounter = c + 1;
        // Old count 0 retries after 2 seconds, 5 to 19 after 64 seconds, and 20 sets the stop
        // flag. The flag was set to false above, so the retry moves to the next id.
        if (c < RetryLimit) Invoke(ReRequestRectangleAd, BackOff(c));
        else isRectangleStopped = true;
        Log.Info("HandleFailedToReceiveAd event received with message: " + err);
    });

    public virtual void HideRectangle() => rectangleAdBannerView?.Hide();

    // ---- Interstitial ----

    public virtual void RequestInterstitial() => RequestInit(initAdIndex);

    public void RequestInit(int initIndex)
    {
        // Built anew for each request, so it carries the consent choice as it stands now; an ad
        // requested earlier keeps the value it was requested with.
        var request = NpaRequest();
        if (!TryPick(interstitalAdIds, initIndex, TestInterstitialId, "interstitial", out var id)) return;
        Service.LoadInterstitial(id, request, (ad, error) =>
        {
            if (error is not null)
            {
                HandleInterstitialFailedToLoad(error.GetMessage());
                return;
            }
            // Neither an ad nor an error: this is only logged, and no retry is scheduled.
            if (ad is null)
            {
                PrintStatus("Interstitial ad failed to load.");
                return;
            }
            PrintStatus("Interstitial ad loaded.");
            // The ad can be shown from here on, while initLoaded and the failure counter follow
            // later through the queue.
            interstitial = ad;
            HandleInterstitialLoaded();
            ad.OnAdFullScreenContentOpened += () => PrintStatus("Interstitial ad opening.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                PrintStatus("Interstitial ad closed.");
                // Closing keeps the chain going: the shown ad is destroyed and the next one
                // requested, unless the stop flag is set.
                ReInitializeInit();
            };
            ad.OnAdImpressionRecorded += () => PrintStatus("Interstitial ad recorded an impression.");
            ad.OnAdClicked += () => PrintStatus("Interstitial ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e => PrintStatus("Interstitial ad failed to show with error: " + e.GetMessage());
            ad.OnAdPaid += v => PrintStatus(PaidLine("Interstitial ad received a paid event.", v));
        });
    }

    public void HandleInterstitialLoaded() => Service.RunOnMainThread(() =>
    {
        // A success starts the count afresh, so the limit applies to failures in a row and the
        // next delay is 2 seconds again.
        interstitialFailedCounter = 0;
        initLoaded = true;
        Log.Info("HandleInterstitialLoaded event received");
    });

    public void HandleInterstitialFailedToLoad(string msg) => Service.RunOnMainThread(() =>
    {
        if (isInterstitialStopped) return;
        initLoaded = false;
        int c = interstitialFailedCounter;
        interstitialFailedCounter = c + 1;
        // Same limit and delays as for the rectangle, but the retry goes through ReInitializeInit,
        // which picks the id.
        if (c < RetryLimit) Invoke(ReInitializeInit, BackOff(c));
        else
        {
            PrintStatus("Interstitail is not available Right Now");
            isInterstitialStopped = true;
        }
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + msg);
    });

    public void ReInitializeInit()
    {
        if (isInterstitialStopped) return;
        // A held ad is destroyed and its id is used again. The index advances only when no ad is
        // held and the last load did not succeed.
        if (interstitial is not null) interstitial.Destroy();
        else if (!initLoaded) initAdIndex = Advance(initAdIndex, interstitalAdIds);
        RequestInit(initAdIndex);
    }

    /// <summary>
    /// With no ad held this does nothing, so callers can go on without checking. A held ad that
    /// cannot be shown is answered with a new request instead.
    /// </summary>
    public virtual void ShowInterstitial()
    {
        if (interstitial is null) return;
        if (interstitial.CanShowAd())
        {
            interstitial.Show();
            return;
        }
        Log.Error("Interstital is Not Avaliable Requesting Again*****");
        RequestInit(initAdIndex);
    }

    // ---- Rewarded ----

    public virtual void CreateAndLoadRewardedAd() => LoadRewardedAd();

    public void LoadRewardedAd()
    {
        // Uses the current index and leaves the held ad alone; RequestRewarded is the variant that
        // destroys the ad and moves to the next id first.
        if (!TryPick(rewardedAdIds, rewardedIndex, TestRewardedId, "rewarded", out var id)) return;
        Service.LoadRewarded(id, NpaRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                PrintStatus("Rewarded ad failed to load with error: " + error.GetMessage());
                HandleRewardedAdFailedToLoad(error.GetMessage());
                return;
            }
            if (ad is null)
            {
                PrintStatus("Rewarded ad failed to load.");
                return;
            }
            PrintStatus("Rewarded ad loaded.");
            rewardedAd = ad;
            HandleRewardedAdLoaded();
            ad.OnAdFullScreenContentOpened += () => PrintStatus("Rewarded ad opening.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                PrintStatus("Rewarded ad closed.");
                // Loads the next ad under the same id, since the index is not advanced; a failed
                // show below does the same.
                LoadRewardedAd();
            };
            ad.OnAdImpressionRecorded += () => PrintStatus("Rewarded ad recorded an impression.");
            ad.OnAdClicked += () => PrintStatus("Rewarded ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e =>
            {
                LoadRewardedAd();
                PrintStatus("Rewarded ad failed to show with error: " + e.GetMessage());
            };
            ad.OnAdPaid += v => PrintStatus(PaidLine("Rewarded ad received a paid event.", v));
        });
    }

    public void RequestRewarded()
    {
        rewardedAd?.Destroy();
        // Moves on before loading, so repeated failures walk through the list: with three ids the
        // order is 1, 2, 0. A single id is simply tried again.
        rewardedIndex = Advance(rewardedIndex, rewardedAdIds);
        LoadRewardedAd();
    }

    /// <summary>
    /// Only logs: there is no loaded flag for rewarded ads, as IsRewardedAvailable asks the held ad
    /// itself.
    /// </summary>
    public void HandleRewardedAdLoaded() => Service.RunOnMainThread(() => Log.Info("HandleRewardedAdLoaded event received"));

    public void HandleRewardedAdFailedToLoad(string args) => Service.RunOnMainThread(() =>
    {
        if (isRewardedStopped) return;
        int c = rewardedFailedCounter;
        rewardedFailedCounter = c + 1;
        // Retries through RequestRewarded, so each one uses the next id, with the same limit and
        // delays as the other placements.
        if (c < RetryLimit) Invoke(RequestRewarded, BackOff(c));
        else
        {
            PrintStatus("Rewarded is not available Right Now");
            isRewardedStopped = true;
        }
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args);
    });

    public virtual void ShowRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Show(reward =>
            {
                // Listeners run only from the reward callback, so an ad that closes without
                // granting a reward does not call them.
                onRewardedAdComplete?.Invoke();
                PrintStatus("Rewarded ad granted a reward: " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            return;
        }
        // With no ad held, the player gets a message at once and a load starts in the background,
        // so a later try may succeed.
        ToastService.For(Engine).ShowLongToast(NoVideoMessage);
        PrintStatus("Rewarded ad is not ready yet.");
        LoadRewardedAd();
    }

    /// <summary>
    /// Holding an ad is not enough, as the ad itself must also report that it can be shown.
    /// </summary>
    public bool IsRewardedAvailable() => rewardedAd is not null && rewardedAd.CanShowAd();

    // ---- Helpers ----

    /// <summary>Seconds of game time before the retry after a failure counted as the (c + 1)th: 2, 4, … 64, then 64.</summary>
    public static float BackOff(int c) => MathF.Pow(2, Math.Min(6, c + 1));

    /// <summary>
    /// Next position with wrap-around: in a list of three, 0 goes to 1 and 2 goes to 0. An empty
    /// list gives 0, because a remainder by zero would throw.
    /// </summary>
    private static int Advance(int index, List<string> ids) => ids.Count == 0 ? 0 : (index + 1) % ids.Count;

    /// <summary>The "npa" extra: "0" (personalised) only after the player accepted in this run's consent dialog.</summary>
    private static AdRequest NpaRequest() => new AdRequest().AddExtra("npa", consent ? "0" : "1");

    // The line has no closing parenthesis; it is written as the game always wrote it.
    private static string PaidLine(string sentence, AdValue v) => $"{sentence} (currency: {v.CurrencyCode}, value: {v.Value}";

    /// <summary>
    /// The id at <paramref name="index"/> (or the test id): false, with an error line, when the
    /// list has no such entry, and nothing is requested.
    /// </summary>
    private bool TryPick(List<string> ids, int index, string? testId, string what, out string id)
    {
        // Returns before the index is looked at, so test mode works even with empty lists.
        // App-open passes null and goes on to its own list.
        if (useTestAds && testId is not null)
        {
            id = testId;
            return true;
        }
        // An empty or null entry counts as missing, just like an index outside the list; with two
        // ids, index 2 fails.
        if (index >= 0 && index < ids.Count && !string.IsNullOrEmpty(ids[index]))
        {
            id = ids[index];
            return true;
        }
        // An out parameter must be assigned on each path; callers leave at once on false and do
        // not use this value.
        id = "";
        Log.Error($"No {what} ad id at index {index} (the list holds {ids.Count}); nothing is requested.");
        return false;
    }
}
