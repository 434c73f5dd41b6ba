/*
 * Adds new_garland and reimagined to elements, NULL for existing rows, each behind its own check.
 * The INSERT in M_29 names both columns, so they must exist before that Seed runs.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_33_AddNewGarlandToElements : Migration
{
    public M_33_AddNewGarlandToElements(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("elements", "new_garland"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN new_garland INTEGER;");
        }
        if (!HasColumn("elements", "reimagined"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN reimagined INTEGER;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
