using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>
/// All-or-nothing units of work on the shared connection, built on save points so that they nest:
/// the outermost one commits, inner ones fold into it, and an error rolls back to where the unit began.
/// </summary>
public static class DbTransaction
{
    private static long counter;

    /// <summary>Runs the body as one unit; any error rolls its statements back and is rethrown.</summary>
    public static void Run(SqliteConnection db, Action body) => Run<object?>(db, () =>
    {
        body();
        return null;
    });

    /// <summary>Runs the body as one unit and returns its result; any error rolls back and is rethrown.</summary>
    public static T Run<T>(SqliteConnection db, Func<T> body)
    {
        var name = "velmora_" + Interlocked.Increment(ref counter).ToString(CultureInfo.InvariantCulture);
        Execute(db, "SAVEPOINT " + name + ";");
        T result;
        try
        {
            result = body();
        }
        catch
        {
            try
            {
                Execute(db, "ROLLBACK TO " + name + ";");
                Execute(db, "RELEASE " + name + ";");
            }
            catch (SqliteException)
            {
                // SQLite already rolled the whole transaction back (for example on a full disk).
            }
            throw;
        }
        Execute(db, "RELEASE " + name + ";");
        return result;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
