/*
 * Adds preset_palette_id to elements when it is missing, as a plain INTEGER without a foreign key,
 * so SQLite does not check that a stored id exists.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_37_AddUsePresetPaletteToElements : Migration
{
    public M_37_AddUsePresetPaletteToElements(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("elements", "preset_palette_id"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN preset_palette_id INTEGER;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
