using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>Content pack at place 13 of the migration list.</summary>
public sealed class M_13_AddMyElementsGroupMigration : Migration
{
    public M_13_AddMyElementsGroupMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
        if (!HasColumn("project_elements", "scale"))
        {
            db.Exec("ALTER TABLE project_elements ADD COLUMN scale REAL DEFAULT 0;");
        }
    }

    public override void Down()
    {
    }

    /// <summary>Writes the pack's constant rows, in the order the pack lists them.</summary>
    public override void Seed() => Packs.BackdropsPack.Write(db);
}
