using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_32_ChangeBalloonsMaterialToIndex : Migration
{
    public M_32_ChangeBalloonsMaterialToIndex(SqliteConnection db)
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
