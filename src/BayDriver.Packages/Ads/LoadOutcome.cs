namespace BayDriver.Packages.Ads;

/// <summary>How one load ends: an ad, an error, or (a fault of the service) neither.</summary>
public readonly record struct LoadOutcome(LoadResultKind Kind, AdError? Error = null)
{
    public static LoadOutcome Fill => new(LoadResultKind.Fill);
    public static LoadOutcome NoFill => new(LoadResultKind.Error, AdError.NoFill());
    public static LoadOutcome Neither => new(LoadResultKind.Neither);
    public static LoadOutcome Fail(string message) => new(LoadResultKind.Error, new AdError(0, message));
}
