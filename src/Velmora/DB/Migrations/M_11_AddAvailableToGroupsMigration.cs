using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_11_AddAvailableToGroupsMigration : Migration
{
    public M_11_AddAvailableToGroupsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(() =>
    {
        if (!HasColumn("groups", "available"))
        {
            db.Exec("ALTER TABLE groups ADD COLUMN available INTEGER DEFAULT 1;");
        }
        if (!HasColumn("groups", "sort_menu"))
        {
            db.Exec("ALTER TABLE groups ADD COLUMN sort_menu INTEGER DEFAULT 0;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
