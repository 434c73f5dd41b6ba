using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_30_UpdateColorablesAndBackdrops : Migration
{
    public M_30_UpdateColorablesAndBackdrops(SqliteConnection db)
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
