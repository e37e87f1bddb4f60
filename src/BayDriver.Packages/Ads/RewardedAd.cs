namespace BayDriver.Packages.Ads;

/// <summary>
/// A loaded rewarded ad. Shown, it plays a countdown of <see cref="AdService.RewardCountdownSeconds"/>
/// real seconds; then the reward comes and the close button works. Closed earlier (Escape), it
/// grants nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdService service, string unitId, ResponseInfo response) : base(service, AdFormat.Rewarded, unitId, response) { }

    public void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        ShowAd(userEarnedReward);
    }
}
