using System.Collections.Concurrent;

namespace Velmora.Engine.Runtime;

/// <summary>
/// The synchronisation context of the main thread: work posted from any thread waits in a queue
/// that the engine drains once per frame, so an <c>await</c> on the main thread continues there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly EngineLoop loop;

    internal MainThreadContext(EngineLoop loop, int mainThreadId)
    {
        this.loop = loop;
        MainThreadId = mainThreadId;
    }

    /// <summary>The managed id of the thread the engine runs on.</summary>
    public int MainThreadId { get; }

    /// <summary>True when called on the engine's thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Items waiting for the next drain.</summary>
    public int PendingCount => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Runs the callback on the main thread: at once when called there, else after the next drain (blocking the caller).</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("A callback sent to the main thread failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                loop.ReportError(null, "main-thread work", e);
            }
        }
    }
}
