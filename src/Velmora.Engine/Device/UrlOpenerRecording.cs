namespace Velmora.Engine.Device;

/// <summary>The addresses opened while it was open, in order.</summary>
public sealed class UrlOpenerRecording : IDisposable
{
    private readonly List<string> opened = [];
    private readonly UrlOpenerRecording? outer;
    private readonly Action<UrlOpenerRecording?> restore;

    internal UrlOpenerRecording(UrlOpenerRecording? outer, Action<UrlOpenerRecording?> restore)
    {
        this.outer = outer;
        this.restore = restore;
    }

    /// <summary>A copy of the addresses opened so far.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (opened)
            {
                return opened.ToArray();
            }
        }
    }

    internal void Add(string address)
    {
        lock (opened)
        {
            opened.Add(address);
        }
    }

    public void Dispose() => restore(outer);
}
