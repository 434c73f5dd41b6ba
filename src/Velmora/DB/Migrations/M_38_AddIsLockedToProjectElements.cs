/*
 * Adds is_locked to project_elements, not to elements, so the value belongs to one placed row;
 * rows already there hold NULL, and Down does not remove it.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_38_AddIsLockedToProjectElements : Migration
{
    public M_38_AddIsLockedToProjectElements(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("project_elements", "is_locked"))
        {
            db.Exec("ALTER TABLE project_elements ADD COLUMN is_locked INTEGER;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
