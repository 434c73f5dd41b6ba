using Velmora.DB.Migrations;

namespace Velmora.Tests.Migrations;

public class SchemaTests
{
    /// <summary>
    /// The two time columns that every table below has. In several tables more columns follow them,
    /// such as available, sort_menu and is_collection in groups, and that position counts because
    /// columns are compared in physical order. The default is compared as text, not as a time.
    /// </summary>
    private const string Ts = "created_at DATETIME = CURRENT_TIMESTAMP | updated_at DATETIME = CURRENT_TIMESTAMP";

    /// <summary>Every table as the migrations leave it: columns in order as "name TYPE [NOT NULL] [= default]".</summary>
    public static TheoryData<string, string, string> Tables => new()
    {
        { "migration_records", "migration TEXT NOT NULL | batch INTEGER NOT NULL | " + Ts, "" },
        { "translated_texts", "table TEXT NOT NULL | column TEXT NOT NULL | text TEXT NOT NULL | language_id INTEGER NOT NULL | table_id INTEGER NOT NULL | " + Ts, "language_id>languages.id" },
        { "languages", "language TEXT NOT NULL | code TEXT NOT NULL | " + Ts, "" },
        { "projects", "remote_id INTEGER | title TEXT | type INTEGER | visible INTEGER = 1 | " + Ts + " | collection_id INTEGER | firebase_creation_id STRING", "" },
        { "groups", "parent_group_id INTEGER | title TEXT | " + Ts + " | available INTEGER = 1 | sort_menu INTEGER = 0 | is_collection INTEGER = 0", "" },
        { "categories", "title TEXT | " + Ts, "" },
        {
            "elements",
            "title TEXT | group_id INTEGER | category_id INTEGER | type INTEGER | x REAL | y REAL | z REAL | rotation_angle REAL NOT NULL | " + Ts +
            " | available INTEGER = 1 | sort_menu INTEGER = 0 | scale REAL = 1 | height REAL | width REAL | remote_id INTEGER | image_path TEXT" +
            " | collection_id INTEGER | recompense_id INTEGER | usage_count INTEGER = 0 | product_id INTEGER | bg_removed INTEGER" +
            " | new_garland INTEGER | reimagined INTEGER | crop_meta STRING | remote_type STRING | is_inflated INTEGER | preset_palette_id INTEGER",
            "group_id>groups.id | category_id>categories.id"
        },
        {
            "sub_elements",
            "parent_element_id INTEGER NOT NULL | sub_element_id INTEGER NOT NULL | x REAL | y REAL | z REAL | rotation_angle REAL NOT NULL | order_index INTEGER NOT NULL | " + Ts,
            "parent_element_id>elements.id | sub_element_id>elements.id"
        },
        {
            "project_elements",
            "project_id INTEGER NOT NULL | element_id INTEGER NOT NULL | x REAL NOT NULL | y REAL NOT NULL | z REAL NOT NULL | rotation_angle REAL NOT NULL | order_index INTEGER NOT NULL | " + Ts +
            " | scale REAL = 0 | is_flipped INTEGER = 0 | is_locked INTEGER",
            "project_id>projects.id | element_id>elements.id"
        },
        {
            "project_sub_elements",
            "parent_element_id INTEGER NOT NULL | sub_element_id INTEGER NOT NULL | project_id INTEGER NOT NULL | x REAL | y REAL | z REAL | order_index INTEGER NOT NULL | rotation_angle REAL NOT NULL | " + Ts,
            "parent_element_id>project_elements.id | sub_element_id>elements.id | project_id>projects.id"
        },
        { "collections", "title TEXT | group_id INTEGER | available INTEGER = 0 | sort_menu INTEGER = 0 | unlock_collection_at DATETIME | " + Ts, "group_id>groups.id" },
        { "element_attributes", "type INTEGER | value STRING | element_id INTEGER NOT NULL | " + Ts, "element_id>elements.id" },
        { "tasks", "description STRING | type INTEGER NOT NULL | status INTEGER = 0 | time_to_unlock_gift TIME | " + Ts, "" },
        { "recompenses", "status INTEGER = 0 | " + Ts, "" },
        {
            "gifts",
            "status INTEGER | slot_index INTEGER | unlock_gift_at DATETIME | task_id INTEGER NOT NULL | recompense_id INTEGER NOT NULL | " + Ts,
            "task_id>tasks.id | recompense_id>recompenses.id"
        },
        { "products", "title STRING | available INTEGER = 0 | unit_price REAL | remote_category_id INTEGER = 0 | " + Ts, "" },
    };

    /// <summary>
    /// Runs once for each entry of Tables. The columns text leaves out id, which is checked on its
    /// own, and a foreign key is written as column&gt;table.column.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void A_fresh_install_builds_each_table_column_for_column(string table, string columns, string foreignKeys)
    {
        using var h = new MigrationHarness();
        // The 16 limits the seeding, not the schema: the next test shows all 39 migrations
        // recorded after the same call, so columns from later steps are present too.
        h.RunSeedsThrough(16);

        // cid is the column's position, so sorting by it makes the comparison sensitive to column
        // order. dflt_value is the default as SQL text, or null when there is none.
        var actual = h.Rows("SELECT name, type, \"notnull\", dflt_value, pk FROM pragma_table_info($1) ORDER BY cid", table);
        Assert.Equal("id INTEGER", $"{actual[0][0]} {actual[0][1]}");
        // The pk value is the column's place within the primary key, counted from 1, and 0 for a
        // column outside it.
        Assert.Equal(1L, actual[0][4]);
        // Puts a row into the form used in Tables. An unset flag with default 1 gives "available
        // INTEGER = 1"; a set flag without default gives "code TEXT NOT NULL".
        var described = actual.Skip(1).Select(c =>
            $"{c[0]} {c[1]}" + ((long)c[2]! == 1 ? " NOT NULL" : "") + (c[3] is null ? "" : " = " + c[3]));
        Assert.Equal(columns, string.Join(" | ", described));

        // SQLite numbers a table's foreign keys from the last declared to the first, so descending
        // ids restore the order of declaration: for elements, group_id before category_id.
        var keys = h.Rows("SELECT \"from\", \"table\", \"to\" FROM pragma_foreign_key_list($1) ORDER BY id DESC", table)
            .Select(k => $"{k[0]}>{k[1]}.{k[2]}");
        Assert.Equal(foreignKeys, string.Join(" | ", keys));
        // table_info does not report AUTOINCREMENT, so the stored CREATE statement is searched for
        // it. Without the keyword SQLite may give the id of a deleted row to a new one.
        Assert.Equal(1L, h.Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = $1 AND sql LIKE '%AUTOINCREMENT%'", table));
    }

    [Fact]
    public void The_list_holds_the_stored_names_in_place_order_and_a_fresh_run_records_them_in_batch_one()
    {
        // The place in the list counts, not the number in the name: two names begin with M_04,
        // none with M_03, and place 22 is ElementChecker. These texts are also the values in
        // migration_records, so a changed name would no longer match rows already stored in a
        // database.
        string[] expected =
        [
            "M_01_MigrationsMigration", "M_02_TranslatedTextsMigration", "M_04_LanguagesMigration", "M_04_ProjectsMigration",
            "M_05_GroupsMigration", "M_06_CategoriesMigration", "M_07_ElementsMigration", "M_08_SubElementsMigration",
            "M_09_ProjectElementsMigration", "M_10_ProjectSubElementsMigration", "M_11_AddAvailableToGroupsMigration",
            "M_12_AddSortMenuToElementsMigration", "M_13_AddMyElementsGroupMigration", "M_14_HideNumberAltSizesGroupsMigration",
            "M_15_AddIsCollectionToGroupsMigration", "M_16_AddIsFlippedToProjectElementsMigration", "M_17_SecondCollection",
            "M_18_ElementsAttributesMigration", "M_19_GiftsMigration", "M_20_ThirdCollection", "M_21_ColorToBalloons",
            "ElementChecker", "M_23_MyTextsGroup", "M_24_ColorToElements", "M_25_Products", "M_26_RemoveUnusedGroups",
            "M_27_MissingBalloonAttributes", "M_28_NewBackdropShapes", "M_29_UpdateOldGarlands", "M_30_UpdateColorablesAndBackdrops",
            "M_31_RemoveOpenInspoTask", "M_32_ChangeBalloonsMaterialToIndex", "M_33_AddNewGarlandToElements",
            "M_34_AddCropMetaToElements", "M_35_RemoteTypeToElements", "M_36_AddIsInflatedToElements",
            "M_37_AddUsePresetPaletteToElements", "M_38_AddIsLockedToProjectElements", "M_39_RemoveCreationsImages",
        ];
        // Range takes a start and a count, so this covers the one-based places 1 to 39.
        Assert.Equal(expected, Enumerable.Range(1, 39).Select(MigrationHarness.NameAt));

        using var h = new MigrationHarness();
        h.RunSeedsThrough(16);
        var records = h.Rows("SELECT migration, batch FROM migration_records ORDER BY id");
        // Sorted by id, the records show the order in which the migrations were entered, not just
        // that each is there.
        Assert.Equal(expected, records.Select(r => (string)r[0]!));
        Assert.All(records, r => Assert.Equal(1L, r[1]));
    }

    [Fact]
    public void Schema_steps_on_a_database_that_already_has_their_columns_add_only_the_missing_ones()
    {
        using var h = new MigrationHarness();
        // The partial tables must be created before RunSchemaOnly, so that the steps meet them as
        // existing ones. Here available is present, while sort_menu and image_path are missing.
        h.Exec("CREATE TABLE elements (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, available INTEGER DEFAULT 1)");
        // SQLite refuses to add a column that already exists, so a step for firebase_creation_id,
        // or for scale in the next table, has to look for it first.
        h.Exec("CREATE TABLE projects (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, firebase_creation_id STRING)");
        h.Exec("CREATE TABLE project_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, scale REAL DEFAULT 0)");

        h.RunSchemaOnly();

        var elementColumns = h.Rows("SELECT name FROM pragma_table_info('elements')").Select(r => (string)r[0]!).ToList();
        Assert.Contains("sort_menu", elementColumns);
        Assert.Contains("image_path", elementColumns);
        // Requires exactly one match, so the column made by hand was neither doubled nor lost.
        Assert.Single(elementColumns, "available");
        // Steps that found their columns in place are recorded as well, which gives the full 39.
        Assert.Equal(39L, h.Scalar("SELECT COUNT(*) FROM migration_records"));
    }
}
