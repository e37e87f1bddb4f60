namespace BayDriver.Packages.Ads;

/// <summary>A rewarded ad's reward.</summary>
public readonly record struct Reward(string Type, double Amount);
