namespace Velmora.Engine.Runtime;

/// <summary>The time state of one engine loop, advanced at the start of each frame.</summary>
internal sealed class FrameTime(IClock clock)
{
    private readonly double startSeconds = clock.Seconds;
    private double lastSeconds = clock.Seconds;

    public IClock Clock { get; } = clock;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double Elapsed { get; private set; }

    public double UnscaledElapsed { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public long FrameCount { get; private set; }

    /// <summary>Real seconds since the loop was created, read now (not only at frame start).</summary>
    public double Realtime => Clock.Seconds - startSeconds;

    public void BeginFrame()
    {
        var now = Clock.Seconds;
        var raw = (float)Math.Max(0, now - lastSeconds);
        lastSeconds = now;
        // A long stall (a breakpoint, a slow load) must not throw every animation to its end at once.
        UnscaledDeltaTime = Math.Min(raw, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledElapsed += UnscaledDeltaTime;
        Elapsed += DeltaTime;
        FrameCount++;
    }
}
