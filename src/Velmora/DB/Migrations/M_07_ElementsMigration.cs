using Microsoft.Data.Sqlite;
using Velmora.Helpers;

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

    private List<SeedRecord>? productJson;
    private List<SeedRecord>? groupJson;
    private List<SeedRecord>? modelJson;
    private List<SeedRecord>? backgroundJson;

    public override void Seed()
    {
        productJson = SeedFile.Read(SeedFile.PATH_PRODUCTS_JSON);
        groupJson = SeedFile.Read(SeedFile.PATH_GROUPS_JSON);
        foreach (var record in productJson)
        {
            // A curtain hangs in folds, so its touch area follows its outline.
            var type = Tools.ContainsWord(record.name[0], "cortina") ? 1 : 2;
            InsertElement(record, 1, type);
        }

        modelJson = SeedFile.Read(SeedFile.PATH_MODELS_JSON);
        foreach (var record in modelJson)
        {
            InsertElement(record, 2, 3);
        }

        backgroundJson = SeedFile.Read(SeedFile.PATH_BACKGROUNDS_JSON);
        foreach (var record in backgroundJson)
        {
            InsertElement(record, 3, 0);
        }
        productJson = groupJson = modelJson = backgroundJson = null;
    }

    private void InsertElement(SeedRecord record, int categoryId, int type)
    {
        var groupId = SeedFile.FirstIdByOldId(groupJson!, record.group_id);
        CatalogueRows.InsertElement(db, record.id, record.name[0], groupId, categoryId, type);
        CatalogueRows.InsertTitles(db, "elements", record.id, record.name[0], record.name[1]);
    }
}
