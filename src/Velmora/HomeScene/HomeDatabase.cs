using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>Whether the rows home lists can be read: the database manager has opened it, or the running loop has a connection in place.</summary>
public static class HomeDatabase
{
    public static bool IsOpen => DatabaseManager.isLoaded || EngineLoop.Ambient?.Services.Find<SqliteConnection>() is not null;
}
