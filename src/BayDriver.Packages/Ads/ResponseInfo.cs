namespace BayDriver.Packages.Ads;

/// <summary>What served an ad. <see cref="ToString"/> is its text.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName, string UnitId)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterName}, UnitId: {UnitId} }}";
}
