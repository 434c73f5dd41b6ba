namespace Velmora.Engine.Device;

/// <summary>The feedback played while it was open, in order.</summary>
public sealed class HapticsRecording : IDisposable
{
    private readonly List<HapticKind> played = [];
    private readonly HapticsRecording? outer;
    private readonly Action<HapticsRecording?> restore;

    internal HapticsRecording(HapticsRecording? outer, Action<HapticsRecording?> restore)
    {
        this.outer = outer;
        this.restore = restore;
    }

    /// <summary>A copy of the kinds played so far.</summary>
    public IReadOnlyList<HapticKind> Played
    {
        get
        {
            lock (played)
            {
                return played.ToArray();
            }
        }
    }

    internal void Add(HapticKind kind)
    {
        lock (played)
        {
            played.Add(kind);
        }
        outer?.Add(kind);
    }

    public void Dispose() => restore(outer);
}
