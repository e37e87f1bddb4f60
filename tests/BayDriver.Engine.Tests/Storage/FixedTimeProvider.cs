namespace BayDriver.Engine.Tests.Storage;

/// <summary>A clock stopped at one instant, in UTC.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
