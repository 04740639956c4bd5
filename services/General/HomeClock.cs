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

    /// <summary>Hours and minutes of a span as "hh:mm" with the total hours (so 30 h reads 30:00); negative spans read 00:00.</summary>
    public static string FormatHoursMinutes(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long minutes = (long)left.TotalMinutes;
        long hours = minutes / 60;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hours:00}:{minutes % 60:00}");
    }
}
