/*
 * Adds the nullable column crop_meta to elements, checking for it first because SQLite refuses a
 * duplicate column; rows already there read NULL, and Down leaves the column in place.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_34_AddCropMetaToElements : Migration
{
    public M_34_AddCropMetaToElements(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("elements", "crop_meta"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN crop_meta STRING;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
