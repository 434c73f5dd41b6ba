using System.Threading.Channels;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Analytics;

/// <summary>
/// Hands records to another sink on a worker, in order, so that a caller on the main thread only queues
/// and never waits for a file or a network. A failing inner sink is logged and the next record goes on.
/// </summary>
public sealed class BackgroundAnalyticsSink : IAnalyticsSink, IDisposable
{
    private readonly IAnalyticsSink inner;
    private readonly Channel<AnalyticsRecord> queue = Channel.CreateUnbounded<AnalyticsRecord>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object gate = new();
    private long queued;
    private long written;

    public BackgroundAnalyticsSink(IAnalyticsSink inner)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _ = Task.Run(DrainAsync);
    }

    /// <summary>Queues the record; returns at once.</summary>
    public void Write(AnalyticsRecord record)
    {
        Interlocked.Increment(ref queued);
        if (!queue.Writer.TryWrite(record))
        {
            Interlocked.Increment(ref written);
            Log.Warning("Analytics: the writer is closed; a record was dropped.");
        }
    }

    /// <summary>Waits until every record queued so far has been handed on; false when the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref queued);
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (Interlocked.Read(ref written) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>Waits a short while for the queued records, then stops taking records; the worker ends once the queue is empty.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        queue.Writer.TryComplete();
    }

    private async Task DrainAsync()
    {
        await foreach (var record in queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                inner.Write(record);
            }
            catch (Exception e)
            {
                Log.Warning("Analytics: a record could not be written: " + e.Message);
            }
            Interlocked.Increment(ref written);
            lock (gate)
            {
                Monitor.PulseAll(gate);
            }
        }
    }
}
