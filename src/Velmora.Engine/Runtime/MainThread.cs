namespace Velmora.Engine.Runtime;

/// <summary>
/// The queue of work for the main thread that any thread may fill; the engine runs it once per frame,
/// after Update. Posts go to this thread's engine loop; from other threads, to the loop whose main
/// thread started the work (tasks and threads carry it along), else to the loop started last.
/// </summary>
public static class MainThread
{
    /// <summary>Queues an action to run on the main thread during the next frame.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loop = EngineLoop.CurrentOrNull ?? EngineLoop.ForPosting
            ?? throw new InvalidOperationException("No engine loop is running to take main-thread work.");
        loop.MainThread.Post(static a => ((Action)a!)(), action);
    }

    /// <summary>True when called on the thread of this thread's (or the last started) engine loop.</summary>
    public static bool IsMainThread => (EngineLoop.CurrentOrNull ?? EngineLoop.ForPosting)?.MainThread.IsMainThread ?? false;
}
