using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>
/// Runs a piece of work inside a save point, which nests inside whatever transaction is open:
/// released on success, rolled back as a whole on failure (the failure is passed on).
/// </summary>
internal static class Savepoint
{
    private static int counter;

    public static void Run(SqliteConnection db, Action work)
    {
        var name = "migration_step_" + Interlocked.Increment(ref counter).ToString(System.Globalization.CultureInfo.InvariantCulture);
        db.Exec("SAVEPOINT " + name);
        try
        {
            work();
        }
        catch
        {
            db.Exec("ROLLBACK TO " + name);
            db.Exec("RELEASE " + name);
            throw;
        }
        db.Exec("RELEASE " + name);
    }
}
