using System.Diagnostics;

namespace Velmora.Engine.Runtime;

/// <summary>The machine's clock: a stopwatch for seconds, the system calendar and time zone.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Seconds => stopwatch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
