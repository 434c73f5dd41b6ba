namespace Velmora.Engine.Device;

/// <summary>Runs an action once when disposed: the end of a test's override.</summary>
internal sealed class ScopeEnd(Action end) : IDisposable
{
    private Action? pending = end;

    public void Dispose() => Interlocked.Exchange(ref pending, null)?.Invoke();
}
