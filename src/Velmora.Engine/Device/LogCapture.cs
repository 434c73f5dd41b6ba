namespace Velmora.Engine.Device;

/// <summary>Collects log lines while it lives; used by tests to check the exact texts.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly IDisposable handle;

    public LogCapture()
    {
        handle = Log.AddSink(e =>
        {
            lock (entries)
            {
                entries.Add(e);
            }
        });
    }

    /// <summary>A copy of the lines written so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The messages written so far, in order.</summary>
    public IReadOnlyList<string> Messages => Entries.Select(e => e.Message).ToArray();

    public void Dispose() => handle.Dispose();
}
