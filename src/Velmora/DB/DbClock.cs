using Velmora.Engine.Runtime;

namespace Velmora.DB;

/// <summary>
/// The local time the database layer writes into its rows: the clock registered on the running loop
/// (the composition root's, or one a test pinned), else the system's.
/// </summary>
public sealed class DbClock
{
    private readonly Func<DateTime> now;

    /// <summary>A clock reading <paramref name="now"/>.</summary>
    public DbClock(Func<DateTime> now)
    {
        this.now = now ?? throw new ArgumentNullException(nameof(now));
    }

    /// <summary>The current local date-time, or the pinned one.</summary>
    public static DateTime Now => EngineLoop.Ambient?.Services.Find<DbClock>()?.now() ?? DateTime.Now;

    /// <summary>Pins the running loop's clock until the handle is disposed.</summary>
    public static IDisposable Pin(Func<DateTime> now) => LoopServices.Ambient("The database clock").Use(new DbClock(now));

    /// <summary>Pins the clock to one fixed moment.</summary>
    public static IDisposable Pin(DateTime moment) => Pin(() => moment);
}
