/*
 * Adds the is_flipped column to project_elements, with 0 for existing rows; the HasColumn check
 * lets Up run again, as SQLite's ADD COLUMN fails on a column that exists.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_16_AddIsFlippedToProjectElementsMigration : Migration
{
    public M_16_AddIsFlippedToProjectElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("project_elements", "is_flipped"))
        {
            db.Exec("ALTER TABLE project_elements ADD COLUMN is_flipped INTEGER DEFAULT 0;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
