/*
 * Adds is_inflated to elements when it is missing; the column has no default, so older rows hold
 * NULL rather than 0 until something writes them.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_36_AddIsInflatedToElements : Migration
{
    public M_36_AddIsInflatedToElements(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("elements", "is_inflated"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN is_inflated INTEGER;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
