namespace Catbox.Host.Core;

/// <summary>
/// A clock whose time can be set and moved: the headless host and tests use it, and it
/// advances with the simulated time of a headless run.
/// </summary>
public sealed class SimulatedTimeProvider : TimeProvider
{
    readonly TimeZoneInfo zone;
    DateTimeOffset utcNow;

    public SimulatedTimeProvider(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        utcNow = start.ToUniversalTime();
        this.zone = zone ?? TimeZoneInfo.Local;
    }

    /// <summary>Starts at the machine's current time.</summary>
    public static SimulatedTimeProvider StartingNow() => new(System.GetUtcNow());

    public override DateTimeOffset GetUtcNow() => utcNow;
    public override TimeZoneInfo LocalTimeZone => zone;

    public void Advance(TimeSpan span) => utcNow += span;
    public void SetLocal(DateTime local) =>
        utcNow = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone.GetUtcOffset(local)).ToUniversalTime();
}
