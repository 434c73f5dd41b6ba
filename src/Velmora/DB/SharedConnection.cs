using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>
/// The connection every row type works on: the one opened by <see cref="DatabaseManager.Instance"/>,
/// unless a flow of execution (a migration run, a test) has put its own connection in place.
/// </summary>
public static class SharedConnection
{
    private static readonly AsyncLocal<SqliteConnection?> Scoped = new();

    /// <summary>The connection to use now; fails when the database is not open.</summary>
    public static SqliteConnection Current =>
        Scoped.Value
        ?? DatabaseManager.Instance?.dbConnection
        ?? throw new InvalidOperationException("The database is not open yet; wait for DatabaseManager.isLoaded.");

    /// <summary>Makes the row types of the calling flow work on the given connection until disposed.</summary>
    public static IDisposable Use(SqliteConnection connection)
    {
        var previous = Scoped.Value;
        Scoped.Value = connection;
        return new Restore(() => Scoped.Value = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
