using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_29_UpdateOldGarlands : Migration
{
    public M_29_UpdateOldGarlands(SqliteConnection db)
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
