using Velmora.Engine.Device;

namespace Velmora.Engine.Ui;

/// <summary>
/// An event of a widget without arguments: listeners are added and removed one by one (the same
/// delegate removes what it added) and called in the order they were added. A failing listener is
/// logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last registration of the listener; true when there was one.</summary>
    public bool RemoveListener(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i < 0)
        {
            return false;
        }
        listeners.RemoveAt(i);
        return true;
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"[Ui] A listener failed: {e}");
            }
        }
    }
}
