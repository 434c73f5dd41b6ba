namespace Velmora.Cloud.Documents;

/// <summary>A point in time as documents store it: UTC, to the tick.</summary>
public readonly record struct Timestamp : IComparable<Timestamp>
{
    private Timestamp(long utcTicks) => UtcTicks = utcTicks;

    /// <summary>Ticks of the UTC date-time.</summary>
    public long UtcTicks { get; }

    /// <summary>From a date-time; local times are converted to UTC, unspecified ones are taken as UTC.</summary>
    public static Timestamp FromDateTime(DateTime dateTime) => new(dateTime.Kind switch
    {
        DateTimeKind.Local => dateTime.ToUniversalTime().Ticks,
        _ => dateTime.Ticks,
    });

    public static Timestamp FromDateTimeOffset(DateTimeOffset value) => new(value.UtcTicks);

    internal static Timestamp FromUtcTicks(long ticks) => new(ticks);

    public DateTime ToDateTime() => new(UtcTicks, DateTimeKind.Utc);

    public DateTimeOffset ToDateTimeOffset() => new(UtcTicks, TimeSpan.Zero);

    public int CompareTo(Timestamp other) => UtcTicks.CompareTo(other.UtcTicks);

    public override string ToString() => ToDateTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
