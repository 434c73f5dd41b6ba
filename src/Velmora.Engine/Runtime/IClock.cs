namespace Velmora.Engine.Runtime;

/// <summary>Where the engine reads time: a monotonic counter and the calendar. Tests inject a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock was created.</summary>
    double Seconds { get; }

    /// <summary>The current UTC date and time.</summary>
    DateTime UtcNow { get; }

    /// <summary>The time zone that local times are shown in.</summary>
    TimeZoneInfo LocalZone { get; }
}
