using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_26_RemoveUnusedGroups : Migration
{
    public M_26_RemoveUnusedGroups(SqliteConnection db)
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
