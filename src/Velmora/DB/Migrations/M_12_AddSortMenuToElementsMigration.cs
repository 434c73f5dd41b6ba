using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_12_AddSortMenuToElementsMigration : Migration
{
    public M_12_AddSortMenuToElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(() =>
    {
        if (!HasColumn("elements", "available"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN available INTEGER DEFAULT 1;");
        }
        if (!HasColumn("elements", "sort_menu"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN sort_menu INTEGER DEFAULT 0;");
        }
        if (!HasColumn("elements", "scale"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN scale REAL DEFAULT 1;");
        }
        if (!HasColumn("elements", "height"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN height REAL;");
        }
        if (!HasColumn("elements", "width"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN width REAL;");
        }
        if (!HasColumn("elements", "remote_id"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN remote_id INTEGER;");
        }
        if (!HasColumn("elements", "image_path"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN image_path TEXT;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
