using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_10_ProjectSubElementsMigration : Migration
{
    public M_10_ProjectSubElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(() =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS project_sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, project_id INTEGER NOT NULL, x REAL, y REAL, z REAL, order_index INTEGER NOT NULL, rotation_angle REAL NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(parent_element_id) REFERENCES project_elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id), FOREIGN KEY(project_id) REFERENCES projects(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
