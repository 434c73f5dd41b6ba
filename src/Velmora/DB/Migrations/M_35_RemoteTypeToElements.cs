/*
 * Adds remote_type to elements unless it is already there, so a repeated Up changes nothing.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_35_RemoteTypeToElements : Migration
{
    public M_35_RemoteTypeToElements(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        if (!HasColumn("elements", "remote_type"))
        {
            // SQLite gives a STRING column numeric affinity, so text such as "12" is stored as a
            // number.
            db.Exec("ALTER TABLE elements ADD COLUMN remote_type STRING;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
