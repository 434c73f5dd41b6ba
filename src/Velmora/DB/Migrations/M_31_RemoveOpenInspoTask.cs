/*
 * Adds firebase_creation_id to projects and sets task 3 to status 2, completed. Seed needs that
 * task to exist: the UPDATE returns the number of rows changed, and 0 raises an exception instead
 * of passing unnoticed.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_31_RemoveOpenInspoTask : Migration
{
    private const int OPEN_INSPIRATION_TASK = 3;
    private const int COMPLETED_STATUS = 2;

    public M_31_RemoveOpenInspoTask(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
        if (!HasColumn("projects", "firebase_creation_id"))
        {
            db.Exec("ALTER TABLE projects ADD COLUMN firebase_creation_id STRING;");
        }
    }

    public override void Down()
    {
    }

    public override void Seed()
    {
        var changed = db.Exec("UPDATE tasks SET status = $1, updated_at = $2 WHERE id = $3", COMPLETED_STATUS, MigrationSql.Now(), OPEN_INSPIRATION_TASK);
        if (changed == 0)
        {
            throw new InvalidOperationException("No existe la tarea 3.");
        }
    }
}
