namespace BayDriver.Packages.Ads;

/// <summary>
/// A loaded full-screen ad (interstitial, rewarded, app-open): shown once, over everything, until
/// the player closes it. Its events come as the service delivers them (see
/// <see cref="AdService.RaiseEventsOnMainThread"/>). Destroying it releases it: it then reports
/// that it cannot be shown.
/// </summary>
public abstract class FullScreenAd
{
    private readonly ResponseInfo _response;

    private protected FullScreenAd(AdService service, AdFormat format, string unitId, ResponseInfo response)
    {
        Service = service;
        Format = format;
        UnitId = unitId;
        _response = response;
        Overlay = new FullScreenAdOverlay(this);
    }

    public AdService Service { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen now.</summary>
    public bool IsShowing => Service.Showing == this;

    internal FullScreenAdOverlay Overlay { get; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not shown yet and not destroyed.</summary>
    public bool CanShowAd() => !IsShown && !IsDestroyed;

    public ResponseInfo? GetResponseInfo() => IsDestroyed ? null : _response;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (IsShowing) Overlay.Close();
    }

    /// <summary>Shows the ad, or reports that it failed to open (already shown, destroyed, another ad on screen).</summary>
    private protected void ShowAd(Action<Reward>? rewarded)
    {
        string? problem = IsDestroyed ? "The ad has been destroyed."
            : IsShown ? "The ad has already been shown."
            : Service.Showing is not null ? "Another full-screen ad is on screen."
            : null;
        if (problem is not null)
        {
            var error = new AdError(1, problem);
            Service.Deliver(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        IsShown = true;
        Service.Showing = this;
        Overlay.Open(rewarded, Service.Outcomes.AutoCloseSeconds);
        Service.Engine.Overlays.Show(Overlay);
        var value = Service.NextValue();
        Service.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
        Service.Deliver(() => OnAdImpressionRecorded?.Invoke());
        Service.Deliver(() => OnAdPaid?.Invoke(value));
    }

    internal void Clicked() => Service.Deliver(() => OnAdClicked?.Invoke());

    internal void Closed()
    {
        Service.Engine.Overlays.Hide(Overlay);
        if (Service.Showing == this) Service.Showing = null;
        Service.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
    }

    internal void Rewarded(Action<Reward> rewarded)
    {
        var reward = new Reward("coins", 10);
        Service.Deliver(() => rewarded(reward));
    }

    /// <summary>The format's name on the test creative.</summary>
    public string FormatName => Format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        AdFormat.AppOpen => "App open",
        _ => "Banner",
    };
}
