namespace BayDriver.Packages.Ads;

/// <summary>What an impression earned: micros of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
