namespace Kuvimo.Engine.Hosting;

/// <summary>The local date and time for game code: the running host's time provider, so tests
/// can set the calendar.</summary>
public static class LocalTime
{
    public static DateTime Now => GameHost.Current?.Platform.LocalNow ?? DateTime.Now;
}

/// <summary>A calendar that only moves when told to. Its local time zone is UTC, so the local
/// time is exactly what was set.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset now;

    public ManualTimeProvider(DateTime localNow)
    {
        Set(localNow);
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public DateTime LocalNow => now.DateTime;

    public void Set(DateTime localNow) => now = new DateTimeOffset(DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified), TimeSpan.Zero);

    public void Advance(TimeSpan span) => now += span;

    public override DateTimeOffset GetUtcNow() => now;
}
