/*
 * Holds the SQL that turns an empty SQLite file into a fixture database. TestDatabase runs
 * Statements and then BaseRows, one entry at a time in array order, so a table must be created
 * before the ALTER that extends it and before its rows go in. The list suits a fresh file only:
 * the CREATE entries tolerate an existing table, but a repeated ADD COLUMN fails on the duplicate
 * column. BaseRows uses fixed ids because fixtures refer to them by number, such as category 1,
 * the default in TestDatabase.Element.
 */
namespace Velmora.Tests.DB;

/// <summary>The app's current schema as the migrations leave it, for fixture databases of the row-type tests.</summary>
public static class TestSchema
{
    /// <summary>
    /// Goes into each CREATE after the table's own columns and before its FOREIGN KEY clauses,
    /// since SQLite accepts table constraints only after the last column definition. The literals
    /// around it supply the separating commas. The defaults apply only when an INSERT leaves the
    /// columns out: TestDatabase.Group does so and gets SQLite's real UTC time, whereas
    /// TestDatabase.Element passes the pinned Now. A test that compares stamps must therefore set
    /// them itself.
    /// </summary>
    private const string Stamps = "created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP";

    /// <summary>
    /// SQLite adds ALTER columns at the end, after the stamps, so inserts should name their
    /// columns. STRING is no text type to SQLite but gives numeric affinity: in
    /// element_attributes.value the shape "2" is stored as integer 2, while "#FF0000" stays text.
    /// Defaults differ between tables: available is 1 for groups and elements but 0 for collections
    /// and products, and scale is 1 for elements but 0 for project_elements. rotation_angle is NOT
    /// NULL without a default, so an insert must supply it. translated_texts may reference
    /// languages before it exists, as SQLite does not look up the parent table at creation.
    /// </summary>
    public static readonly string[] Statements =
    [
        "CREATE TABLE IF NOT EXISTS migration_records (id INTEGER PRIMARY KEY AUTOINCREMENT, migration TEXT NOT NULL, batch INTEGER NOT NULL, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS translated_texts (id INTEGER PRIMARY KEY AUTOINCREMENT, \"table\" TEXT NOT NULL, \"column\" TEXT NOT NULL, text TEXT NOT NULL, language_id INTEGER NOT NULL, table_id INTEGER NOT NULL, " + Stamps + ", FOREIGN KEY(language_id) REFERENCES languages(id))",
        "CREATE TABLE IF NOT EXISTS languages (id INTEGER PRIMARY KEY AUTOINCREMENT, language TEXT NOT NULL, code TEXT NOT NULL, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS projects (id INTEGER PRIMARY KEY AUTOINCREMENT, remote_id INTEGER, title TEXT, type INTEGER, visible INTEGER DEFAULT 1, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS groups (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_group_id INTEGER, title TEXT, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS categories (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS elements (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, category_id INTEGER, type INTEGER, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, " + Stamps + ", FOREIGN KEY(group_id) REFERENCES groups(id), FOREIGN KEY(category_id) REFERENCES categories(id))",
        "CREATE TABLE IF NOT EXISTS sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, order_index INTEGER NOT NULL, " + Stamps + ", FOREIGN KEY(parent_element_id) REFERENCES elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id))",
        "CREATE TABLE IF NOT EXISTS project_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, project_id INTEGER NOT NULL, element_id INTEGER NOT NULL, x REAL NOT NULL, y REAL NOT NULL, z REAL NOT NULL, rotation_angle REAL NOT NULL, order_index INTEGER NOT NULL, " + Stamps + ", FOREIGN KEY(project_id) REFERENCES projects(id), FOREIGN KEY(element_id) REFERENCES elements(id))",
        "CREATE TABLE IF NOT EXISTS project_sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, project_id INTEGER NOT NULL, x REAL, y REAL, z REAL, order_index INTEGER NOT NULL, rotation_angle REAL NOT NULL, " + Stamps + ", FOREIGN KEY(parent_element_id) REFERENCES project_elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id), FOREIGN KEY(project_id) REFERENCES projects(id))",
        "ALTER TABLE groups ADD COLUMN available INTEGER DEFAULT 1;",
        "ALTER TABLE groups ADD COLUMN sort_menu INTEGER DEFAULT 0;",
        "ALTER TABLE elements ADD COLUMN available INTEGER DEFAULT 1;",
        "ALTER TABLE elements ADD COLUMN sort_menu INTEGER DEFAULT 0;",
        "ALTER TABLE elements ADD COLUMN scale REAL DEFAULT 1;",
        "ALTER TABLE elements ADD COLUMN height REAL;",
        "ALTER TABLE elements ADD COLUMN width REAL;",
        "ALTER TABLE elements ADD COLUMN remote_id INTEGER;",
        "ALTER TABLE elements ADD COLUMN image_path TEXT;",
        "ALTER TABLE project_elements ADD COLUMN scale REAL DEFAULT 0;",
        "CREATE TABLE IF NOT EXISTS collections (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, available INTEGER DEFAULT 0, sort_menu INTEGER DEFAULT 0, unlock_collection_at DATETIME, " + Stamps + ", FOREIGN KEY(group_id) REFERENCES groups(id))",
        "ALTER TABLE groups ADD COLUMN is_collection INTEGER DEFAULT 0;",
        "ALTER TABLE projects ADD COLUMN collection_id INTEGER;",
        "ALTER TABLE elements ADD COLUMN collection_id INTEGER;",
        "ALTER TABLE project_elements ADD COLUMN is_flipped INTEGER DEFAULT 0;",
        "CREATE TABLE IF NOT EXISTS element_attributes (id INTEGER PRIMARY KEY AUTOINCREMENT, type INTEGER, value STRING, element_id INTEGER NOT NULL, " + Stamps + ", FOREIGN KEY(element_id) REFERENCES elements(id))",
        "CREATE TABLE IF NOT EXISTS tasks (id INTEGER PRIMARY KEY AUTOINCREMENT, description STRING, type INTEGER NOT NULL, status INTEGER DEFAULT 0, time_to_unlock_gift TIME, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS recompenses (id INTEGER PRIMARY KEY AUTOINCREMENT, status INTEGER DEFAULT 0, " + Stamps + ")",
        "CREATE TABLE IF NOT EXISTS gifts (id INTEGER PRIMARY KEY AUTOINCREMENT, status INTEGER, slot_index INTEGER, unlock_gift_at DATETIME, task_id INTEGER NOT NULL, recompense_id INTEGER NOT NULL, " + Stamps + ", FOREIGN KEY(task_id) REFERENCES tasks(id), FOREIGN KEY(recompense_id) REFERENCES recompenses(id))",
        "ALTER TABLE elements ADD COLUMN recompense_id INTEGER;",
        "CREATE TABLE IF NOT EXISTS products (id INTEGER PRIMARY KEY AUTOINCREMENT, title STRING, available INTEGER DEFAULT 0, unit_price REAL, remote_category_id INTEGER DEFAULT 0, " + Stamps + ")",
        "ALTER TABLE elements ADD COLUMN usage_count INTEGER DEFAULT 0;",
        "ALTER TABLE elements ADD COLUMN product_id INTEGER;",
        "ALTER TABLE elements ADD COLUMN bg_removed INTEGER;",
        "ALTER TABLE projects ADD COLUMN firebase_creation_id STRING;",
        "ALTER TABLE elements ADD COLUMN new_garland INTEGER;",
        "ALTER TABLE elements ADD COLUMN reimagined INTEGER;",
        "ALTER TABLE elements ADD COLUMN crop_meta STRING;",
        "ALTER TABLE elements ADD COLUMN remote_type STRING;",
        "ALTER TABLE elements ADD COLUMN is_inflated INTEGER;",
        "ALTER TABLE elements ADD COLUMN preset_palette_id INTEGER;",
        "ALTER TABLE project_elements ADD COLUMN is_locked INTEGER;",
    ];

    /// <summary>The languages and the five categories the migrations seed.</summary>
    public static readonly string[] BaseRows =
    [
        "INSERT INTO languages (id, language, code) VALUES (1, 'Spanish', 'es'), (2, 'English', 'en')",
        "INSERT INTO categories (id, title) VALUES (1, 'Productos'), (2, 'Modelos'), (3, 'Fondos'), (4, 'Guirnaldas'), (5, 'Mamparas')",
    ];
}
