/*
 * Creates the projects table and leaves it empty. The Seed of M_10_ProjectSubElementsMigration
 * adds saved creations to it as type 1 and shipped templates as type 2.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_04_ProjectsMigration : Migration
{
    public M_04_ProjectsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS projects (id INTEGER PRIMARY KEY AUTOINCREMENT, remote_id INTEGER, title TEXT, type INTEGER, visible INTEGER DEFAULT 1, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
