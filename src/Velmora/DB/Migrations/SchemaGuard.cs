using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

/// <summary>
/// The guard around a schema step: the first statement that fails with a database error ends the step,
/// its message goes to the log, and the migration still counts as applied. Other errors pass through.
/// The statements share one transaction, so a step costs one write to disk rather than one per statement;
/// those that ran before a failing one are kept.
/// </summary>
internal static class SchemaGuard
{
    public static void Run(SqliteConnection db, Action statements) => DbTransaction.Run(db, () =>
    {
        try
        {
            statements();
        }
        catch (SqliteException e)
        {
            Log.Info(e.Message);
        }
    });
}
