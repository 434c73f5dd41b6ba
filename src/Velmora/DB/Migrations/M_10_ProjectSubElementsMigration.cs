/*
 * Creates project_sub_elements and moves saved decorations from JSON into the database. Seed loads
 * the saved creations, the shipped templates and the catalogue files, then inserts one project per
 * decoration and hands its items to PlaceItem. That method uses MapElement to turn an old
 * catalogue number into an element id, and for a garland it also writes the balloons. The
 * catalogue arrays are shared through fields, so they must be loaded before an item is placed. The
 * elements themselves must already be seeded, because items without a row there are skipped.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.JsonSeeds;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

public sealed class M_10_ProjectSubElementsMigration : Migration
{
    public const string PATH_GROUPS_JSON = SeedFile.PATH_GROUPS_JSON;
    public const string PATH_PRODUCTS_JSON = SeedFile.PATH_PRODUCTS_JSON;
    public const string PATH_MODELS_JSON = SeedFile.PATH_MODELS_JSON;
    public const string PATH_BACKGROUNDS_JSON = SeedFile.PATH_BACKGROUNDS_JSON;
    public const string PATH_GARLANDS_JSON = SeedFile.PATH_GARLANDS_JSON;

    private const string KEYWORD = "creacion";
    private const int TYPE_PROJECT = 1;
    private const int TYPE_INSPIRATION = 2;
    /// <summary>
    /// These are item types of the saved files, not category ids: a background is 1 here but
    /// category 3 in the database. Any other type is looked up as a product.
    /// </summary>
    private const int BACKGROUND_ITEM = 1;
    private const int MODEL_ITEM = 2;
    private const int GARLAND_ITEM = 4;
    private const string NameTakenError = "El archivo con el nuevo nombre ya existe en la carpeta.";

    /// <summary>
    /// Empty until Seed fills them; before that MapElement would find no match for any item.
    /// </summary>
    private BackgroundJson[] backgroundJson = [];
    private ProductJson[] productJson = [];
    private ModelJson[] modelJson = [];
    private GarlandJson[] garlandJson = [];

    public M_10_ProjectSubElementsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS project_sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, project_id INTEGER NOT NULL, x REAL, y REAL, z REAL, order_index INTEGER NOT NULL, rotation_angle REAL NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(parent_element_id) REFERENCES project_elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id), FOREIGN KEY(project_id) REFERENCES projects(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        var persistent = MigrationFolders.PersistentDataPath(db);
        var creations = SaveJSON<ItemJson>.LoadAllWithKeyword(KEYWORD, persistent);
        var templates = SaveJSON<ItemJson>.LoadAllTemplates(KEYWORD, SeedFile.Resources);
        backgroundJson = new GameJSON<BackgroundJson>(PATH_BACKGROUNDS_JSON, SeedFile.Resources).getElements();
        productJson = new GameJSON<ProductJson>(PATH_PRODUCTS_JSON, SeedFile.Resources).getElements();
        modelJson = new GameJSON<ModelJson>(PATH_MODELS_JSON, SeedFile.Resources).getElements();
        garlandJson = new GameJSON<GarlandJson>(PATH_GARLANDS_JSON, SeedFile.Resources).getElements();
        var thumbnails = Path.Combine(persistent, "Thumbnails");

        foreach (var creation in creations)
        {
            // A saved creation is stored as visible, with remote_id 0; a template below keeps its
            // own visibility and stores its file id as remote_id.
            var projectId = InsertProject(creation.GetNameByLanguageId(0), TYPE_PROJECT, 1, 0);
            // Thumbnails are named after the project number. The insert hands out a new id, so a
            // creation saved as 7 that becomes project 3 needs Thumbnail_7.png renamed to
            // Thumbnail_3.png.
            var oldThumbnail = Path.Combine(thumbnails, "Thumbnail_" + Num(creation.GetId()) + ".png");
            var newThumbnail = Path.Combine(thumbnails, "Thumbnail_" + Num(projectId) + ".png");
            // Renamed once the projects are committed, so a retried step still finds the old name.
            AfterCommit(() => RenameThumbnail(oldThumbnail, newThumbnail));

            var counter = 0;
            foreach (var item in creation.GetElements())
            {
                PlaceItem(projectId, item, counter, template: false);
                // Advances even when PlaceItem skips the item, so the others keep their place in
                // the stacking order and a gap may remain.
                counter++;
            }
        }

        foreach (var template in templates)
        {
            var projectId = InsertProject(template.GetNameByLanguageId(0), TYPE_INSPIRATION, template.GetVisible(), template.GetId());
            var counter = 0;
            foreach (var item in template.GetElements())
            {
                PlaceItem(projectId, item, counter, template: true);
                // In the shipped templates a garland shares its index with the item after it.
                if (item.type != GARLAND_ITEM)
                {
                    // For a garland followed by two products the indexes are 0, 0, 1.
                    counter++;
                }
            }
            CatalogueRows.InsertTitles(db, "projects", projectId, template.GetNameByLanguageId(0), template.GetNameByLanguageId(1));
        }
    }

    private int InsertProject(string title, int type, int visible, int remoteId)
    {
        var now = MigrationSql.Now();
        // collection_id is not in the CREATE TABLE of projects; the Up of
        // M_15_AddIsCollectionToGroupsMigration adds it, so that must have run before this Seed.
        // The returned row id links the placements to the project.
        return db.Insert(
            "INSERT INTO projects (remote_id, title, type, visible, created_at, updated_at, collection_id, firebase_creation_id) " +
            "VALUES ($1, $2, $3, $4, $5, $5, 0, NULL)",
            remoteId, title, type, visible, now);
    }

    private void PlaceItem(int projectId, ItemJson item, int orderIndex, bool template)
    {
        // Templates number some items differently from saved creations. A template background 0
        // means old number 1 and 5 means 7, and a template model 3 means 15; saved creations use
        // the number as it is. The result is null when no record matches.
        var elementId = MapElement(item, template);
        // Two separate checks: the old number may be missing from the JSON, or the record may be
        // there without a row in elements. Returning before the insert also drops the balloons of
        // an unknown garland.
        if (elementId is null || !ElementExists(elementId.Value))
        {
            // An item the catalogue no longer knows cannot be placed; the rest of the decoration is kept.
            Log.Warning("Elemento sin correspondencia en el catálogo: " + Num(item.id));
            return;
        }
        var now = MigrationSql.Now();
        // scale starts at 0 here; M_14_HideNumberAltSizesGroupsMigration later sets it for
        // placements in the inspirations it selects. placementId becomes the parent of the balloon
        // rows below.
        var placementId = db.Insert(
            "INSERT INTO project_elements (project_id, element_id, x, y, z, rotation_angle, order_index, created_at, updated_at, scale, is_flipped, is_locked) " +
            "VALUES ($1, $2, $3, $4, 0, $5, $6, $7, $7, 0, 0, 0)",
            projectId, elementId.Value, item.lastPosition.X, item.lastPosition.Y, item.zRotation, orderIndex, now);

        if (item.type == GARLAND_ITEM)
        {
            var balloonOrder = 0;
            foreach (var entry in item.garlandProducts)
            {
                // Unlike MapElement, which takes the first match, this places every product
                // carrying the old number, so one entry can give several balloons.
                foreach (var product in productJson.Where(p => p.old_id == entry))
                {
                    if (!ElementExists(product.id))
                    {
                        Log.Warning("Elemento sin correspondencia en el catálogo: " + Num(entry));
                        continue;
                    }
                    CatalogueRows.InsertProjectSubElement(db, projectId, placementId, product.id, balloonOrder);
                    // Reached only after an insert, so skipped balloons leave no gap in the order.
                    balloonOrder++;
                }
            }
        }
    }

    /// <summary>The element id of an old catalogue number: the first record of its file with that old number.</summary>
    private int? MapElement(ItemJson item, bool template) => item.type switch
    {
        BACKGROUND_ITEM => backgroundJson.FirstOrDefault(r => r.old_id == (template ? (item.id == 0 ? 1 : item.id + 2) : item.id))?.id,
        MODEL_ITEM => modelJson.FirstOrDefault(r => r.old_id == (template ? item.id + 12 : item.id))?.id,
        GARLAND_ITEM => garlandJson.FirstOrDefault(r => r.old_id == item.id)?.id,
        _ => productJson.FirstOrDefault(r => r.old_id == item.id)?.id,
    };

    private bool ElementExists(int id) => db.ScalarLong("SELECT COUNT(*) FROM elements WHERE id = $1", id) > 0;

    /// <summary>
    /// A missing source is normal and ends quietly. File.Move throws when the target exists, so
    /// that case is logged instead and both files stay as they are.
    /// </summary>
    private static void RenameThumbnail(string oldPath, string newPath)
    {
        if (!File.Exists(oldPath))
        {
            return;
        }
        if (File.Exists(newPath))
        {
            Log.Error(NameTakenError);
            return;
        }
        File.Move(oldPath, newPath);
    }

    /// <summary>
    /// The invariant culture keeps file names and log texts the same whatever the device language.
    /// </summary>
    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
