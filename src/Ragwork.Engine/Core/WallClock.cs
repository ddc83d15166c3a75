namespace Ragwork.Engine;

/// <summary>
/// The calendar clock (local and universal date and time), for what really needs it: time stamps
/// shown to people, daily rewards. Tests and headless runs may replace it; simulation code uses
/// <see cref="Time"/> instead.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one sanctioned reading of the calendar clock
    private static readonly Func<DateTime> SystemUtc = () => DateTime.UtcNow;
#pragma warning restore RS0030

    private static Func<DateTime> _utc = SystemUtc;

    /// <summary>Universal time now.</summary>
    public static DateTime UtcNow => _utc();

    /// <summary>Local time now (the machine's time zone).</summary>
    public static DateTime Now => _utc().ToLocalTime();

    /// <summary>Replaces the clock (null restores the system clock).</summary>
    public static void Use(Func<DateTime>? utcNow) => _utc = utcNow ?? SystemUtc;
}
