using Gatehold.Engine;

namespace _Core.General;

/// <summary>
/// The one "now" of the home screen's timers (daily stage, daily quests), in UTC: the network
/// time client's answer, which is the device clock until (or unless) a time server answered.
/// Tests replace <see cref="Source"/>.
/// </summary>
public static class HomeClock
{
    private static readonly Func<DateTime> DeviceClock = static () => Zorvik.ZVHelpers.NTPManager.UtcNow;

    static HomeClock() => EngineStatics.Register(() => source = DeviceClock);

    private static Func<DateTime> source = DeviceClock;

    /// <summary>Answers the current moment; a local or unspecified answer is taken as local time.</summary>
    public static Func<DateTime> Source
    {
        get => source;
        set => source = value ?? DeviceClock;
    }

    public static DateTime UtcNow
    {
        get
        {
            var now = source();
            return now.Kind == DateTimeKind.Utc ? now : DateTime.SpecifyKind(now, DateTimeKind.Local).ToUniversalTime();
        }
    }

    /// <summary>
    /// Time since a stored period start, from one reading of the clock; null when none is stored.
    /// A start in the future (the clock was put back, or a time server was ahead) counts as now and
    /// is stored so, so nobody waits longer than one period from here; one more than a period
    /// ahead cannot come from a sound clock and is said once, as the restart clears it.
    /// </summary>
    public static TimeSpan? SinceStart(DateTime? storedUtc, TimeSpan period, string what, Action<DateTime> restart)
    {
        if (storedUtc is not { } start) return null;
        var now = UtcNow;
        var elapsed = now - start;
        if (elapsed >= TimeSpan.Zero) return elapsed;
        if (-elapsed > period)
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{what}: the stored start {start:yyyy-MM-dd HH:mm} UTC is more than {period.TotalHours:0.##} hours ahead of now ({now:yyyy-MM-dd HH:mm} UTC); its timer starts again from now."));
        restart(now);
        return TimeSpan.Zero;
    }

    /// <summary>Hours and minutes of a span as "hh:mm" with the total hours (so 30 h reads 30:00); negative spans read 00:00.</summary>
    public static string FormatHoursMinutes(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long minutes = (long)left.TotalMinutes;
        long hours = minutes / 60;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hours:00}:{minutes % 60:00}");
    }
}
