using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// Collects log lines while it lives; used by tests to check the exact texts. Made while an engine loop
/// runs, it keeps only the lines written for that loop (on its thread or by work it started), so tests
/// running side by side on their own loops do not see each other's lines; made outside a loop, it keeps all.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly IDisposable handle;
    private readonly EngineLoop? loop = EngineLoop.Ambient;

    public LogCapture()
    {
        handle = Log.AddSink(e =>
        {
            if (loop is not null && EngineLoop.Ambient != loop)
            {
                return;
            }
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
