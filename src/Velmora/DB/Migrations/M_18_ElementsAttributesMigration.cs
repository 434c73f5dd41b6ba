using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_18_ElementsAttributesMigration : Migration
{
    public M_18_ElementsAttributesMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(() =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS element_attributes (id INTEGER PRIMARY KEY AUTOINCREMENT, type INTEGER, value STRING, element_id INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(element_id) REFERENCES elements(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
