using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_14_HideNumberAltSizesGroupsMigration : Migration
{
    public M_14_HideNumberAltSizesGroupsMigration(SqliteConnection db)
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
