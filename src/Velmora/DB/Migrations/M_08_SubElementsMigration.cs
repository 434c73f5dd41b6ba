/*
 * Creates sub_elements, which links a garland to the balloons it is made of, and seeds the
 * garlands. A garland is itself a row in elements, so Seed inserts that row and its titles first
 * and then one link per balloon. The balloons are products, so M_07_ElementsMigration must have
 * seeded them before the links are written.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.JsonSeeds;

namespace Velmora.DB.Migrations;

public sealed class M_08_SubElementsMigration : Migration
{
    private GameJSON<ProductJson>? productJson;
    private GameJSON<GroupJson>? groupJson;

    public M_08_SubElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, order_index INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(parent_element_id) REFERENCES elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        productJson = new GameJSON<ProductJson>(SeedFile.PATH_PRODUCTS_JSON, SeedFile.Resources);
        groupJson = new GameJSON<GroupJson>(SeedFile.PATH_GROUPS_JSON, SeedFile.Resources);
        var products = productJson.getElements();
        var garlands = new GameJSON<GarlandJson>(SeedFile.PATH_GARLANDS_JSON, SeedFile.Resources).getElements();
        foreach (var garland in garlands)
        {
            var groupId = CatalogueRows.GroupOfOldNumber(groupJson.getElements(), garland.group_id);
            // Category 4 is Garlands, and type 2 is the number M_07_ElementsMigration gives to
            // products that are not curtains.
            CatalogueRows.InsertElement(db, garland.id, garland.name[0], groupId, 4, 2);
            CatalogueRows.InsertTitles(db, "elements", garland.id, garland.name[0], garland.name[1]);

            var orderIndex = 0;
            foreach (var balloonId in garland.garlandProducts)
            {
                // Here the garland lists current product ids, while the saved garlands in
                // M_10_ProjectSubElementsMigration are matched on old_id. A number with no product
                // adds no link, and a number listed twice adds two.
                foreach (var product in products.Where(p => p.id == balloonId))
                {
                    CatalogueRows.InsertSubElement(db, garland.id, product.id, orderIndex);
                    // Counting the links written, not the entries read, leaves no gap: for 5, 99,
                    // 7 with 99 unknown, 5 gets index 0 and 7 gets index 1.
                    orderIndex++;
                }
            }
        }
        productJson = null;
        groupJson = null;
    }
}
