using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_07_ElementsMigration : Migration
{
    public M_07_ElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(() =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS elements (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, category_id INTEGER, type INTEGER, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(group_id) REFERENCES groups(id), FOREIGN KEY(category_id) REFERENCES categories(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
