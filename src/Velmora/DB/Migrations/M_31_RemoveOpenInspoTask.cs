using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_31_RemoveOpenInspoTask : Migration
{
    public M_31_RemoveOpenInspoTask(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
        if (!HasColumn("projects", "firebase_creation_id"))
        {
            db.Exec("ALTER TABLE projects ADD COLUMN firebase_creation_id STRING;");
        }
    }

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
