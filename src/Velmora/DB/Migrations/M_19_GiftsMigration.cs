/*
 * Creates the tasks, recompenses and gifts tables and gives elements a recompense_id column, after
 * which Seed hands the connection to Packs.GiftsPack for the rows. Up can run over a schema that
 * already has these parts, because the tables use IF NOT EXISTS and the column is looked up first.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>Content pack at place 19 of the migration list.</summary>
public sealed class M_19_GiftsMigration : Migration
{
    public M_19_GiftsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS tasks (id INTEGER PRIMARY KEY AUTOINCREMENT, description STRING, type INTEGER NOT NULL, status INTEGER DEFAULT 0, time_to_unlock_gift TIME, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
        db.Exec("CREATE TABLE IF NOT EXISTS recompenses (id INTEGER PRIMARY KEY AUTOINCREMENT, status INTEGER DEFAULT 0, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
        // Both ids are NOT NULL, so the task and the recompense of a gift need their ids before
        // the gift is inserted.
        db.Exec("CREATE TABLE IF NOT EXISTS gifts (id INTEGER PRIMARY KEY AUTOINCREMENT, status INTEGER, slot_index INTEGER, unlock_gift_at DATETIME, task_id INTEGER NOT NULL, recompense_id INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(task_id) REFERENCES tasks(id), FOREIGN KEY(recompense_id) REFERENCES recompenses(id));");
        if (!HasColumn("elements", "recompense_id"))
        {
            // Without a default, existing elements get NULL.
            db.Exec("ALTER TABLE elements ADD COLUMN recompense_id INTEGER;");
        }
    });

    public override void Down()
    {
    }

    /// <summary>Writes the pack's constant rows, in the order the pack lists them.</summary>
    public override void Seed() => Packs.GiftsPack.Write(db);
}
