using Velmora.Engine.Device;
using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>
/// Base of every migration. The class name is the stored key of the migration, so it never changes.
/// The runner calls <see cref="Up"/> in the schema pass and <see cref="Seed"/> in the data pass;
/// <see cref="Down"/> is never called.
/// </summary>
public abstract class Migration
{
    public readonly SqliteConnection db;
    private readonly List<Action> afterCommit = [];

    protected Migration(SqliteConnection db)
    {
        this.db = db;
    }

    /// <summary>Schema step: creates or alters tables. It may run again after a failed launch, so it checks before it adds.</summary>
    public abstract void Up();

    /// <summary>Reverse schema step; never run.</summary>
    public abstract void Down();

    /// <summary>Data step: inserts or converts rows. It runs in one transaction that is rolled back on error.</summary>
    public abstract void Seed();

    /// <summary>Whether the table has the column (PRAGMA table_info).</summary>
    protected bool HasColumn(string table, string column)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column";
        command.Parameters.AddWithValue("@table", table);
        command.Parameters.AddWithValue("@column", column);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Whether the table exists.</summary>
    protected bool HasTable(string table)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = @table";
        command.Parameters.AddWithValue("@table", table);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Defers a file action (a delete, a rename) until this migration's data step has committed, so a
    /// rolled-back step leaves the files as they were and its retry finds them again.
    /// </summary>
    protected void AfterCommit(Action action) => afterCommit.Add(action);

    /// <summary>
    /// Runs the deferred file actions in order; called by the runner after the commit. The rows are already
    /// committed and recorded, so a file that cannot be moved or deleted is logged and the rest still run:
    /// a leftover file must not keep the database from loading.
    /// </summary>
    internal void RunAfterCommit()
    {
        var actions = afterCommit.ToArray();
        afterCommit.Clear();
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[" + GetType().Name + "] " + e.Message);
            }
        }
    }

    /// <summary>Forgets the deferred file actions of a rolled-back step.</summary>
    internal void DiscardAfterCommit() => afterCommit.Clear();
}
