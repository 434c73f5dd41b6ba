/*
 * Creates the migration_records table, where a row holds a migration name and its batch number. IF
 * NOT EXISTS lets Up run again over an existing table without an error.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_01_MigrationsMigration : Migration
{
    public M_01_MigrationsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS migration_records (id INTEGER PRIMARY KEY AUTOINCREMENT, migration TEXT NOT NULL, batch INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
