/*
 * Creates project_elements, where a row places one element in one project with its position,
 * rotation and order. It starts empty and is filled by M_10_ProjectSubElementsMigration; the scale
 * column written there is added by M_13_AddMyElementsGroupMigration.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_09_ProjectElementsMigration : Migration
{
    public M_09_ProjectElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS project_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, project_id INTEGER NOT NULL, element_id INTEGER NOT NULL, x REAL NOT NULL, y REAL NOT NULL, z REAL NOT NULL, rotation_angle REAL NOT NULL, order_index INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(project_id) REFERENCES projects(id), FOREIGN KEY(element_id) REFERENCES elements(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
