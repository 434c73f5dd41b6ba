/*
 * Does no schema or data work: every step it overrides from Migration has an empty body.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class ElementChecker : Migration
{
    public ElementChecker(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
    }

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
