namespace Velmora.Engine.Runtime;

/// <summary>Yielded by a step routine: resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; the wait has no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a step routine: resume once the given seconds of scaled time have passed.</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Yielded by a step routine: resume once the given seconds of real (unscaled) time have passed.</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

/// <summary>Yielded by a step routine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

/// <summary>Yielded by a step routine: resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// Yielded by a step routine: resume after the next physics step. Physics here is queries only, with
/// no simulation of its own, so the next step is the next frame's routine phase.
/// </summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>One shared instance; the wait has no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
