using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

/// <summary>
/// The guard around a schema step: the first statement that fails with a database error ends the step,
/// its message goes to the log, and the migration still counts as applied. Other errors pass through.
/// </summary>
internal static class SchemaGuard
{
    public static void Run(Action statements)
    {
        try
        {
            statements();
        }
        catch (SqliteException e)
        {
            Log.Info(e.Message);
        }
    }
}
