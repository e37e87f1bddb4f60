using System.Globalization;
using BayDriver.Engine.UI;

namespace BayDriver.Packages.Ads;

/// <summary>
/// A shown full-screen ad: a neutral test creative over the whole window with "TEST AD", the
/// format and the unit id, a close button (<c>AdClose</c>, top right) and the creative itself
/// (<c>AdCreative</c>, its call to action), which reports a click. A rewarded ad's close button
/// counts down first.
/// </summary>
public sealed class FullScreenAdOverlay : Overlay
{
    public const string CloseName = "AdClose";
    public const string CreativeName = "AdCreative";

    private readonly FullScreenAd _ad;
    private readonly OverlayButton _close;
    private readonly OverlayButton _creative;
    private readonly string[] _countdownCaptions = new string[(int)AdService.RewardCountdownSeconds + 2];
    private readonly string[] _countdownHints = new string[(int)AdService.RewardCountdownSeconds + 2];
    private Action<Reward>? _reward;
    private float? _autoClose;

    internal FullScreenAdOverlay(FullScreenAd ad) : base("TEST AD " + ad.Format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "app open",
    })
    {
        _ad = ad;
        _creative = AddButton(CreativeName, "Learn more", () => _ad.Clicked());
        _close = AddButton(CloseName, "×", Close);
        for (int i = 0; i < _countdownCaptions.Length; i++)
        {
            _countdownCaptions[i] = i.ToString(CultureInfo.InvariantCulture);
            _countdownHints[i] = $"Reward in {i} s";
        }
        Headline = $"{ad.FormatName} test ad";
        UnitLine = $"Ad unit {ad.UnitId} · no real advertiser, nothing is sent";
    }

    public FullScreenAd Ad => _ad;
    public string Headline { get; }

    /// <summary>The line under the headline: the ad unit id (made once, drawn every frame).</summary>
    public string UnitLine { get; }

    /// <summary>"Reward in N s" while a rewarded ad counts down.</summary>
    public string CountdownHint => _countdownHints[Math.Clamp((int)MathF.Ceiling(CountdownLeft), 0, _countdownHints.Length - 1)];

    public override bool Modal => true;

    /// <summary>Real seconds since it opened.</summary>
    public float Age { get; private set; }

    /// <summary>Seconds left before a rewarded ad's reward (0 once granted, and for other formats).</summary>
    public float CountdownLeft { get; private set; }

    public bool RewardGranted { get; private set; }

    /// <summary>The creative's card, the close button's circle: window pixels, set by layout.</summary>
    public RectF Card { get; private set; }

    public RectF CallToAction { get; private set; }

    internal void Open(Action<Reward>? reward, float? autoClose)
    {
        _reward = reward;
        _autoClose = autoClose;
        Age = 0;
        CountdownLeft = reward is null ? 0 : AdService.RewardCountdownSeconds;
        _close.Enabled = reward is null;
        _close.Caption = reward is null ? "×" : _countdownCaptions[(int)MathF.Ceiling(CountdownLeft)];
    }

    internal void Advance(float realSeconds)
    {
        Age += realSeconds;
        if (_reward is not null && !RewardGranted)
        {
            CountdownLeft = MathF.Max(0, AdService.RewardCountdownSeconds - Age);
            _close.Caption = _countdownCaptions[Math.Clamp((int)MathF.Ceiling(CountdownLeft), 0, _countdownCaptions.Length - 1)];
            if (CountdownLeft <= 0)
            {
                RewardGranted = true;
                _close.Enabled = true;
                _close.Caption = "×";
                _ad.Rewarded(_reward);
            }
        }
        if (_autoClose is float s && Age >= s && (_reward is null || RewardGranted)) Close();
    }

    /// <summary>Closes the ad: the close button, Escape, or the policy's autoclose.</summary>
    internal void Close()
    {
        if (!_ad.IsShowing) return;
        _ad.Closed();
    }

    public override void OnEscape() => Close();

    public override void Layout(float width, float height, float scale)
    {
        Bounds = new RectF(0, 0, width, height);
        float cw = MathF.Min(width - 80 * scale, 820 * scale), ch = MathF.Min(height - 110 * scale, 520 * scale);
        Card = new RectF((width - cw) / 2, (height - ch) / 2 + 20 * scale, cw, ch);
        float s = 56 * scale;
        _close.Rect = new RectF(width - s - 18 * scale, 18 * scale, s, s);
        float bw = MathF.Min(340 * scale, cw - 40 * scale), bh = 64 * scale;
        // The whole card is the creative; its call to action is drawn at the bottom of it.
        _creative.Rect = Card;
        CallToAction = new RectF(Card.X + (cw - bw) / 2, Card.Bottom - bh - 34 * scale, bw, bh);
    }
}
