namespace Velmora.Engine.Runtime;

/// <summary>A clock that moves only when told to: tests and the headless host step it by hand.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>The calendar time a manual clock starts at unless told otherwise.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public ManualClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart ?? DefaultStart, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public double Seconds { get; private set; }

    public DateTime UtcNow { get; private set; }

    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>Moves the clock (and the calendar) forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock does not run backwards.");
        }
        Seconds += seconds;
        UtcNow = UtcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Sets the calendar time without moving the monotonic seconds.</summary>
    public void SetUtcNow(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
