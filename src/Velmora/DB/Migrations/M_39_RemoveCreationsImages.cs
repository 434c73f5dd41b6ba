using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_39_RemoveCreationsImages : Migration
{
    public M_39_RemoveCreationsImages(SqliteConnection db)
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
