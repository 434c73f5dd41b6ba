using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>
/// Times one labelled load of many objects at a time and tells when all of them are ready: the load
/// tracks each object it creates, seals the expected total, and reports objects ready as they finish.
/// Once sealed and complete it raises <see cref="OnAllReady"/> and stops by itself. Its state is the running
/// loop's (<see cref="LoadTimeTrackerState"/>), so loads on two loops never mix; main thread only.
/// </summary>
public static class LoadTimeTracker
{
    /// <summary>Raised by <see cref="BeginLoad"/> with the label.</summary>
    public static event Action<string?>? OnStarted
    {
        add => State.OnStarted += value;
        remove => State.OnStarted -= value;
    }

    /// <summary>Raised after every change of the tracked or ready objects or of the seal, with (ready, target).</summary>
    public static event Action<int, int>? OnReadyProgress
    {
        add => State.OnReadyProgress += value;
        remove => State.OnReadyProgress -= value;
    }

    /// <summary>Raised by <see cref="Stop"/> while running, with the label and the measured time.</summary>
    public static event Action<string?, TimeSpan>? OnStopped
    {
        add => State.OnStopped += value;
        remove => State.OnStopped -= value;
    }

    /// <summary>Raised once the sealed load is complete, just before the automatic stop.</summary>
    public static event Action<string?>? OnAllReady
    {
        add => State.OnAllReady += value;
        remove => State.OnAllReady -= value;
    }

    /// <summary>The sealed total when sealed above 0, else the number of tracked objects.</summary>
    public static int CurrentTarget => State.CurrentTarget;

    /// <summary>True when sealed, with a target above 0 that the ready objects reach.</summary>
    public static bool AllReady => State.AllReady;

    public static bool IsRunning => State.IsRunning;

    public static string? CurrentLabel => State.CurrentLabel;

    public static TimeSpan Elapsed => State.Elapsed;

    public static TimeSpan LastElapsed => State.LastElapsed;

    public static int TrackedCount => State.TrackedCount;

    public static int ReadyCount => State.ReadyCount;

    /// <summary>Back to idle: stopwatch stopped at zero, no label, nothing tracked, unsealed. Subscribers and verbosity stay.</summary>
    public static void ResetAll() => State.ResetAll();

    /// <summary>Starts timing a load; ignored while a load is running.</summary>
    public static void BeginLoad(string? label) => State.BeginLoad(label);

    /// <summary>Ends timing; returns the last measured time whether or not a load was running.</summary>
    public static TimeSpan Stop() => State.Stop();

    /// <summary>Tracks an object (not ready); false for a missing or already tracked object.</summary>
    public static bool AddTrackable(EngineObject? obj) => State.AddTrackable(obj);

    /// <summary>Stops tracking an object; true when it was tracked.</summary>
    public static bool RemoveTrackable(EngineObject? obj) => State.RemoveTrackable(obj);

    /// <summary>Forgets every tracked object; the seal stays.</summary>
    public static void ClearTrackables() => State.ClearTrackables();

    /// <summary>Reports one tracked object ready.</summary>
    public static void MarkReady(EngineObject? obj) => State.MarkReady(obj);

    /// <summary>Reports several tracked objects ready at once, without log lines; untracked ones are skipped.</summary>
    public static void MarkReady(IEnumerable<EngineObject?> objs) => State.MarkReady(objs);

    /// <summary>Fixes the target at the number of objects tracked now.</summary>
    public static void SealExpectedTotal() => State.SealExpectedTotal();

    /// <summary>Fixes the target at a number, raised to 0 and never below the tracked count.</summary>
    public static void SealExpectedTotal(int expected) => State.SealExpectedTotal(expected);

    public static void SetVerbose(bool enabled) => State.SetVerbose(enabled);

    /// <summary>Logs the tracked objects that are not ready yet.</summary>
    public static void DumpPending() => State.DumpPending();

    /// <summary>The running loop's tracker state, created at first use.</summary>
    public static LoadTimeTrackerState State => LoopServices.Ambient("The load time tracker").GetOrAdd(() => new LoadTimeTrackerState());
}
