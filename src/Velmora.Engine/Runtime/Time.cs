namespace Velmora.Engine.Runtime;

/// <summary>
/// The time of the current frame on this thread's engine loop. Scaled values follow
/// <see cref="TimeScale"/>; unscaled ones do not. One frame's delta is capped at
/// <see cref="MaximumDeltaTime"/> so that a stall does not jump animations to their ends.
/// </summary>
public static class Time
{
    private static FrameTime State => EngineLoop.Current.FrameTime;

    /// <summary>Scaled seconds the last frame took.</summary>
    public static float DeltaTime => State.DeltaTime;

    /// <summary>Real seconds the last frame took.</summary>
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started, as of the start of this frame.</summary>
    public static float Elapsed => (float)State.Elapsed;

    /// <summary>Scaled seconds since the engine started, in double precision.</summary>
    public static double ElapsedAsDouble => State.Elapsed;

    /// <summary>Unscaled seconds since the engine started, as of the start of this frame.</summary>
    public static float UnscaledElapsed => (float)State.UnscaledElapsed;

    /// <summary>The factor from real to scaled time (1 by default, 0 freezes scaled time).</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "A time scale is not negative.") : value;
    }

    /// <summary>The longest a frame's delta may be, in seconds.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    /// <summary>Frames begun since the engine started (the first frame is 1).</summary>
    public static long FrameCount => State.FrameCount;

    /// <summary>Real seconds since the engine started, read at the moment of the call.</summary>
    public static float RealtimeSinceStartup => (float)State.Realtime;

    /// <summary>Real seconds since the engine started, in double precision.</summary>
    public static double RealtimeSinceStartupAsDouble => State.Realtime;

    /// <summary>The current UTC time from the engine's clock.</summary>
    public static DateTime UtcNow => State.Clock.UtcNow;

    /// <summary>The current local time from the engine's clock and time zone.</summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(State.Clock.UtcNow, State.Clock.LocalZone), DateTimeKind.Local);
}
