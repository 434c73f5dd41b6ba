namespace Velmora.Engine.Rendering;

/// <summary>
/// The thread that owns a drawing backend: GL work handed to it runs there, and the caller awaits the
/// result instead of blocking a frame of its own.
/// </summary>
public interface IGlThread
{
    /// <summary>Runs <paramref name="work"/> on the owning thread; the task ends with its result or its exception.</summary>
    Task<T> RunAsync<T>(Func<IRenderBackend, T> work);
}
