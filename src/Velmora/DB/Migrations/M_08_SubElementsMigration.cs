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

    private List<SeedRecord>? productJson;
    private List<SeedRecord>? groupJson;

    public override void Seed()
    {
        productJson = SeedFile.Read(SeedFile.PATH_PRODUCTS_JSON);
        groupJson = SeedFile.Read(SeedFile.PATH_GROUPS_JSON);
        var garlands = SeedFile.Read(SeedFile.PATH_GARLANDS_JSON);
        foreach (var garland in garlands)
        {
            var groupId = SeedFile.FirstIdByOldId(groupJson, garland.group_id);
            CatalogueRows.InsertElement(db, garland.id, garland.name[0], groupId, 4, 2);
            CatalogueRows.InsertTitles(db, "elements", garland.id, garland.name[0], garland.name[1]);

            var orderIndex = 0;
            foreach (var balloonId in garland.garlandProducts)
            {
                foreach (var product in productJson.Where(p => p.id == balloonId))
                {
                    CatalogueRows.InsertSubElement(db, garland.id, product.id, orderIndex);
                    orderIndex++;
                }
            }
        }
        productJson = groupJson = null;
    }
}
