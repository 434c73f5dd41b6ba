namespace Velmora.DB;

/// <summary>
/// The local time the database layer writes into its rows. Tests pin it for their own flow of
/// execution (the override does not leak into tests running in parallel).
/// </summary>
public static class DbClock
{
    private static readonly AsyncLocal<Func<DateTime>?> Override = new();

    /// <summary>The current local date-time, or the pinned one.</summary>
    public static DateTime Now => Override.Value?.Invoke() ?? DateTime.Now;

    /// <summary>Pins the clock for the calling flow until the handle is disposed.</summary>
    public static IDisposable Pin(Func<DateTime> now)
    {
        var previous = Override.Value;
        Override.Value = now;
        return new Restore(() => Override.Value = previous);
    }

    /// <summary>Pins the clock to one fixed moment.</summary>
    public static IDisposable Pin(DateTime moment) => Pin(() => moment);

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
