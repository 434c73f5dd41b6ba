/*
 * Creates the products table and adds usage_count, product_id and bg_removed to elements. Each
 * column has its own check, so a schema that holds only some of them gets just the rest.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_25_Products : Migration
{
    public M_25_Products(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS products (id INTEGER PRIMARY KEY AUTOINCREMENT, title STRING, available INTEGER DEFAULT 0, unit_price REAL, remote_category_id INTEGER DEFAULT 0, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
        if (!HasColumn("elements", "usage_count"))
        {
            // Existing elements start at 0 here, while the two columns below have no default and
            // read NULL.
            db.Exec("ALTER TABLE elements ADD COLUMN usage_count INTEGER DEFAULT 0;");
        }
        if (!HasColumn("elements", "product_id"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN product_id INTEGER;");
        }
        if (!HasColumn("elements", "bg_removed"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN bg_removed INTEGER;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
