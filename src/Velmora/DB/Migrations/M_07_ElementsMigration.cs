/*
 * Creates the elements table and seeds it with products, models and backgrounds from their JSON
 * files. The three loops in Seed pass through InsertElement, which turns the group number of the
 * record into a group id and writes the element and its titles. The parsed files are held in
 * fields for the length of Seed and then released. Garlands are added to the same table by
 * M_08_SubElementsMigration.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.JsonSeeds;

namespace Velmora.DB.Migrations;

public sealed class M_07_ElementsMigration : Migration
{
    private GameJSON<ProductJson>? productJson;
    private GameJSON<GroupJson>? groupJson;
    private GameJSON<ModelJson>? modelJson;
    private GameJSON<BackgroundJson>? backgroundJson;

    public M_07_ElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS elements (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, category_id INTEGER, type INTEGER, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(group_id) REFERENCES groups(id), FOREIGN KEY(category_id) REFERENCES categories(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        productJson = new GameJSON<ProductJson>(SeedFile.PATH_PRODUCTS_JSON, SeedFile.Resources);
        // InsertElement reads this field with the null-forgiving operator, so the groups must be
        // loaded before the first record is inserted.
        groupJson = new GameJSON<GroupJson>(SeedFile.PATH_GROUPS_JSON, SeedFile.Resources);
        foreach (var record in productJson.getElements())
        {
            // A curtain hangs in folds, so its touch area follows its outline.
            var type = CatalogueText.ContainsWord(record.name[0], "cortina") ? 1 : 2;
            // Category 1 is Products. The type numbers given in this Seed are provisional:
            // ChangeTypeNumber in M_12_AddSortMenuToElementsMigration replaces them, and there a
            // curtain is 2 instead of 1 and a model 1 instead of 3.
            InsertElement(record.id, record.name, record.group_id, 1, type);
        }

        modelJson = new GameJSON<ModelJson>(SeedFile.PATH_MODELS_JSON, SeedFile.Resources);
        foreach (var record in modelJson.getElements())
        {
            InsertElement(record.id, record.name, record.group_id, 2, 3);
        }

        backgroundJson = new GameJSON<BackgroundJson>(SeedFile.PATH_BACKGROUNDS_JSON, SeedFile.Resources);
        foreach (var record in backgroundJson.getElements())
        {
            InsertElement(record.id, record.name, record.group_id, 3, 0);
        }
        productJson = null;
        groupJson = null;
        modelJson = null;
        backgroundJson = null;
    }

    /// <summary>
    /// Expects name to hold at least two entries, Spanish then English; a shorter array throws an
    /// index error.
    /// </summary>
    private void InsertElement(int id, string[] name, int oldGroup, int categoryId, int type)
    {
        var groupId = CatalogueRows.GroupOfOldNumber(groupJson!.getElements(), oldGroup);
        CatalogueRows.InsertElement(db, id, name[0], groupId, categoryId, type);
        CatalogueRows.InsertTitles(db, "elements", id, name[0], name[1]);
    }
}
