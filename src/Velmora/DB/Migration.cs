using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>Base of every migration: a schema step, a reverse step that never runs, and a data step.</summary>
public abstract class Migration
{
    public readonly SqliteConnection db;

    protected Migration(SqliteConnection db)
    {
        this.db = db;
    }

    public abstract void Up();

    public abstract void Down();

    public abstract void Seed();

    protected bool HasColumn(string table, string column)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info($t) WHERE name = $c";
        cmd.Parameters.AddWithValue("$t", table);
        cmd.Parameters.AddWithValue("$c", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    protected bool HasTable(string table)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $t";
        cmd.Parameters.AddWithValue("$t", table);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    protected void AfterCommit(Action action) => action();
}
