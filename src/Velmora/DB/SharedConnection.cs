using Microsoft.Data.Sqlite;
using Velmora.Engine.Runtime;

namespace Velmora.DB;

/// <summary>
/// The connection every row type works on: the one the running loop has in place (a migration run, a
/// test's own database), else the one the composition's <see cref="AppDatabase"/> opened.
/// </summary>
public static class SharedConnection
{
    /// <summary>The connection to use now; fails when the database is not open.</summary>
    public static SqliteConnection Current =>
        EngineLoop.Ambient?.Services.Find<SqliteConnection>()
        ?? EngineLoop.Ambient?.Services.Find<AppDatabase>()?.Connection
        ?? DatabaseManager.Instance?.dbConnection
        ?? throw new InvalidOperationException("The database is not open yet; wait for DatabaseManager.isLoaded.");

    /// <summary>Makes the row types of the running loop work on the given connection until disposed.</summary>
    public static IDisposable Use(SqliteConnection connection) => LoopServices.Ambient("The shared connection").Use(connection);
}
