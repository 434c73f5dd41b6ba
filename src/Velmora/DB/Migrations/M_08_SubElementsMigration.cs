using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_08_SubElementsMigration : Migration
{
    public M_08_SubElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(() =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, order_index INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(parent_element_id) REFERENCES elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
