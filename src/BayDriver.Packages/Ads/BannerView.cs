namespace BayDriver.Packages.Ads;

/// <summary>
/// A banner view (a standard banner, a medium rectangle or an adaptive banner) at one of the
/// seven positions. It loads with <see cref="LoadAd"/> and shows itself once loaded, unless
/// <see cref="Hide"/> was called; a click on it reports a click. Destroyed, it goes from the
/// screen and reports nothing more.
/// </summary>
public sealed class BannerView
{
    private bool _hidden;
    private ResponseInfo? _response;

    internal BannerView(AdService service, string unitId, AdSize size, AdPosition position)
    {
        Service = service;
        UnitId = unitId;
        Size = size;
        Position = position;
        Overlay = new BannerOverlay(this);
    }

    public AdService Service { get; }
    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen now.</summary>
    public bool IsVisible => Service.Engine.Overlays.IsShown(Overlay);

    public BannerOverlay Overlay { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        Service.RecordRequest(AdFormat.Banner, UnitId, request);
        var outcome = Service.Outcomes.NextLoad(AdFormat.Banner, UnitId);
        Service.After(Service.Outcomes.Latency, () =>
        {
            if (IsDestroyed) return;
            if (outcome.Kind != LoadResultKind.Fill)
            {
                var error = outcome.Error ?? AdError.NoFill();
                Service.Deliver(() => OnBannerAdLoadFailed?.Invoke(error));
                return;
            }
            IsLoaded = true;
            _response = Service.NextResponse(UnitId);
            if (!_hidden) Service.Engine.Overlays.Show(Overlay);
            var value = Service.NextValue();
            Service.Deliver(() => OnBannerAdLoaded?.Invoke());
            if (!_hidden) Impression(value);
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        bool wasHidden = _hidden;
        _hidden = false;
        if (!IsLoaded || IsVisible) return;
        Service.Engine.Overlays.Show(Overlay);
        if (wasHidden) Impression(Service.NextValue());
    }

    public void Hide()
    {
        _hidden = true;
        Service.Engine.Overlays.Hide(Overlay);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Service.Engine.Overlays.Hide(Overlay);
        Service.Forget(this);
    }

    public ResponseInfo? GetResponseInfo() => _response;

    internal void Clicked()
    {
        if (IsDestroyed) return;
        // On a phone the click opens the advertiser's page over the game and returns; here the
        // page is not opened, and the view reports both at once.
        Service.Deliver(() => OnAdClicked?.Invoke());
        Service.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
        Service.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
    }

    private void Impression(AdValue value)
    {
        Service.Deliver(() => OnAdImpressionRecorded?.Invoke());
        Service.Deliver(() => OnAdPaid?.Invoke(value));
    }
}
