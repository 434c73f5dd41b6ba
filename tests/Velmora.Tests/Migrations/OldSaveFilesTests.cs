/*
 * Checks how M_10_ProjectSubElementsMigration imports old JSON save files into projects,
 * project_elements and project_sub_elements. Creations in the harness folder become projects of
 * type 1, and templates in the Inspirations folder of the seed resources become type 2. Save
 * builds the file text, Fresh fills the catalogue in which old item numbers are looked up, and
 * Placements reads the result back. The catalogue must be seeded and the files must be on disk
 * before the migration runs.
 */
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Tests.Migrations;

public class OldSaveFilesTests
{
    /// <summary>
    /// A background, a garland with two balloons and a single balloon in the old numbering: type 1
    /// id 3 resolves to element 535, type 4 id 4 to 547 and type 0 id 19 to 19. The garland stands
    /// in the middle because it affects the index after it: a user creation numbers the items 0, 1,
    /// 2, a template 0, 1, 1.
    /// </summary>
    private const string ThreeItems =
        "[{\"id\":3,\"type\":1,\"garlandProducts\":[],\"zRotation\":0,\"lastPosition\":{\"x\":0,\"y\":0}}," +
        "{\"id\":4,\"type\":4,\"garlandProducts\":[413,211],\"zRotation\":12.5,\"lastPosition\":{\"x\":1.5,\"y\":-2}}," +
        "{\"id\":19,\"type\":0,\"garlandProducts\":[],\"zRotation\":0,\"lastPosition\":{\"x\":3,\"y\":4}}]";

    /// <summary>
    /// The id is the thumbnail number of a user creation and becomes remote_id for a template.
    /// decorationNames supplies the title when the name is empty. Values are pasted in unescaped,
    /// so a name must not contain quotes or backslashes.
    /// </summary>
    private static string Save(int id, string name, string date, string items = ThreeItems, int visible = 1) =>
        $"{{\"id\":{id},\"decorationName\":\"{name}\",\"modifiedDate\":\"{date}\",\"elements\":{items},\"decorationNames\":[\"Fiesta\",\"Party\"],\"visible\":{visible}}}";

    private static MigrationHarness Fresh()
    {
        var h = new MigrationHarness();
        // Stops short of the migration under test, so each test can put its files in place before
        // starting it.
        h.RunSeedsThrough(8);
        return h;
    }

    /// <summary>
    /// Sorted by id to show the order of insertion, which order_index could not settle because
    /// templates repeat it.
    /// </summary>
    private static List<string> Placements(MigrationHarness h, long project) =>
        h.Rows("SELECT element_id, order_index, x, y, rotation_angle FROM project_elements WHERE project_id = $1 ORDER BY id", project)
            .Select(r => string.Join(" ", r)).ToList();

    [Fact]
    public void Old_creations_become_user_projects_newest_first_with_their_thumbnails_renamed_after_the_commit()
    {
        using var h = Fresh();
        File.WriteAllText(Path.Combine(h.Folder, "creacion_mayo.json"), Save(11, "Mayo", "2023-05-10 10:00:00"));
        // The file name may have something in front of creacion_, as here.
        File.WriteAllText(Path.Combine(h.Folder, "mi_creacion_junio.json"), Save(12, "Junio", "2023-06-10 10:00:00"));
        // An unreadable date does not drop the creation; it is sorted last.
        File.WriteAllText(Path.Combine(h.Folder, "creacion_rota.json"), Save(13, "Rota", "not a date"));
        // Carries the latest date, so it would become project 1 if the .bak ending were accepted.
        File.WriteAllText(Path.Combine(h.Folder, "creacion.json.bak"), Save(14, "Copia", "2024-01-01"));
        var thumbnails = Directory.CreateDirectory(Path.Combine(h.Folder, "Thumbnails")).FullName;
        File.WriteAllText(Path.Combine(thumbnails, "Thumbnail_12.png"), "junio");
        File.WriteAllText(Path.Combine(thumbnails, "Thumbnail_11.png"), "mayo");
        // Mayo becomes project 2, and this file already occupies the thumbnail name it would get.
        File.WriteAllText(Path.Combine(thumbnails, "Thumbnail_2.png"), "taken");
        using var log = new LogCapture();

        var migration = h.Create<M_10_ProjectSubElementsMigration>();
        migration.Seed();
        // Seed leaves the files alone; renaming waits for RunAfterCommit, since a rename could not
        // be rolled back with the database.
        Assert.True(File.Exists(Path.Combine(thumbnails, "Thumbnail_12.png")));
        migration.RunAfterCommit();

        // The newest creation gets id 1. The old ids 11 to 13 are not kept, and remote_id is 0 for
        // user projects.
        Assert.Equal("1 Junio 1 1 0|2 Mayo 1 1 0|3 Rota 1 1 0", string.Join("|", h.Rows("SELECT id, title, type, visible, remote_id FROM projects ORDER BY id").Select(r => string.Join(" ", r))));
        Assert.Equal(["535 0 0 0 0", "547 1 1.5 -2 12.5", "19 2 3 4 0"], Placements(h, 1));
        var garland = h.Scalar("SELECT id FROM project_elements WHERE project_id = 1 AND element_id = 547");
        Assert.Equal("413 0|211 1", string.Join("|", h.Rows("SELECT sub_element_id, order_index FROM project_sub_elements WHERE parent_element_id = $1 ORDER BY id", garland).Select(r => $"{r[0]} {r[1]}")));
        Assert.Equal("junio", File.ReadAllText(Path.Combine(thumbnails, "Thumbnail_1.png")));
        Assert.Equal("taken", File.ReadAllText(Path.Combine(thumbnails, "Thumbnail_2.png")));
        Assert.True(File.Exists(Path.Combine(thumbnails, "Thumbnail_11.png")));
        Assert.Contains("El archivo con el nuevo nombre ya existe en la carpeta.", log.Messages);
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM translated_texts WHERE \"table\" = 'projects'"));
    }

    [Fact]
    public void Shipped_templates_become_inspirations_with_titles_and_the_old_numbering()
    {
        using var h = Fresh();
        var resources = Path.Combine(h.Folder, "resources");
        Directory.CreateDirectory(Path.Combine(resources, "Inspirations"));
        // UseFolder replaces the whole resource folder, so the catalogue files must stand beside
        // Inspirations.
        foreach (var name in new[] { "groups", "products", "models_translated", "backgrounds_translated", "garlands_translated" })
        {
            File.Copy(Path.Combine(SeedFile.Resources.Folder, name + ".json"), Path.Combine(resources, name + ".json"));
        }
        // The empty name makes the title fall back to Fiesta, the first of decorationNames, and
        // visible 0 is carried over to the project.
        File.WriteAllText(Path.Combine(resources, "Inspirations", "creacion_1.json"), Save(40, "", "5/10/2023 10:00:00 AM", visible: 0));
        // Id 3 appears under both types, which shows that the type selects the numbering. The
        // items also omit rotation, position and balloons, which the import accepts.
        var numbering = "[{\"id\":0,\"type\":1},{\"id\":3,\"type\":1},{\"id\":3,\"type\":2},{\"id\":1,\"type\":2}]";
        File.WriteAllText(Path.Combine(resources, "Inspirations", "creacion_2.json"), Save(41, "Números", "6/10/2023 10:00:00 AM", numbering));
        // Has the newest date but a capital C; the name match is case-sensitive, so no third
        // project appears.
        File.WriteAllText(Path.Combine(resources, "Inspirations", "Creacion_3.json"), Save(42, "Mayúscula", "7/10/2023 10:00:00 AM"));

        using (SeedFile.UseFolder(resources))
        {
            h.Seed<M_10_ProjectSubElementsMigration>();
        }

        Assert.Equal("1 Números 2 1 41|2 Fiesta 2 0 40", string.Join("|", h.Rows("SELECT id, title, type, visible, remote_id FROM projects ORDER BY id").Select(r => string.Join(" ", r))));
        // Template numbers: background 0 is old 1, background 3 is old 5; model 3 is old 15, model 1 is old 13.
        Assert.Equal([533L, 537, 507, 505], h.Ints("SELECT element_id FROM project_elements WHERE project_id = 1 ORDER BY id"));
        // A garland shares its index with the item after it.
        Assert.Equal([0L, 1, 1], h.Ints("SELECT order_index FROM project_elements WHERE project_id = 2 ORDER BY id"));
        // Each entry of decorationNames becomes a title translation, in language order; user
        // projects get none.
        Assert.Equal(["Fiesta", "Party"], h.Rows("SELECT text FROM translated_texts WHERE \"table\" = 'projects' AND table_id = 2 ORDER BY language_id").Select(r => (string)r[0]!));
    }

    [Fact]
    public void A_balloon_number_shared_by_two_products_gives_a_balloon_row_for_each_in_one_count()
    {
        using var h = new MigrationHarness();
        var seeds = Directory.CreateDirectory(Path.Combine(h.Folder, "seeds")).FullName;
        void Write(string name, string elements) =>
            File.WriteAllText(Path.Combine(seeds, name + ".json"), "{\"version\":\"1\",\"name\":\"" + name + "\",\"elements\":[" + elements + "]}");
        Write("groups", "{\"id\":1,\"old_id\":1,\"name\":[\"Globos\",\"Balloons\"],\"group_id\":0}");
        // Products 1 and 3 share old_id 50, so that number stands for two elements.
        Write("products",
            "{\"id\":1,\"old_id\":50,\"name\":[\"Globo rojo\",\"Red balloon\"],\"group_id\":1}," +
            "{\"id\":2,\"old_id\":60,\"name\":[\"Globo azul\",\"Blue balloon\"],\"group_id\":1}," +
            "{\"id\":3,\"old_id\":50,\"name\":[\"Globo rojo mate\",\"Matte red balloon\"],\"group_id\":1}");
        // Models and backgrounds get a file with an empty element list.
        Write("models_translated", "");
        Write("backgrounds_translated", "");
        Write("garlands_translated", "{\"id\":4,\"garlandProducts\":[],\"old_id\":7,\"name\":[\"Guirnalda\",\"Garland\"],\"group_id\":1}");
        File.WriteAllText(Path.Combine(h.Folder, "creacion_a.json"), Save(1, "A", "2023-01-01",
            "[{\"id\":7,\"type\":4,\"garlandProducts\":[50,60],\"zRotation\":0,\"lastPosition\":{\"x\":0,\"y\":0}}]"));

        // The catalogue seeds run inside the scope too, because they must read these small files
        // instead of the usual ones.
        using (SeedFile.UseFolder(seeds))
        {
            h.RunSeedsThrough(8);
            h.Seed<M_10_ProjectSubElementsMigration>();
        }

        Assert.Equal(["4 0 0 0 0"], Placements(h, 1));
        // Number 50 yields elements 1 and 3 at indexes 0 and 1, which moves 60 from second place
        // in the save to index 2. The count follows the rows written, not the numbers read.
        Assert.Equal("1 0|3 1|2 2", string.Join("|", h.Rows("SELECT sub_element_id, order_index FROM project_sub_elements ORDER BY id").Select(r => $"{r[0]} {r[1]}")));
    }

    [Fact]
    public void Without_old_files_nothing_is_written_and_an_unknown_item_is_left_out()
    {
        using var h = Fresh();
        h.Seed<M_10_ProjectSubElementsMigration>();
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM projects"));

        File.WriteAllText(Path.Combine(h.Folder, "creacion_x.json"), Save(1, "X", "2023-01-01", "[{\"id\":9999,\"type\":0},{\"id\":20,\"type\":0}]"));
        File.WriteAllText(Path.Combine(h.Folder, "creacion_broken.json"), "{ not json");
        h.Seed<M_10_ProjectSubElementsMigration>();
        // Item 9999 matches nothing and gets no row but still uses up index 0, so element 20 has
        // 1. Its missing position and rotation become 0.
        Assert.Equal(["20 1 0 0 0"], Placements(h, 1));
        // The unparsable file adds no project and does not stop the other one from being imported.
        Assert.Equal(1L, h.Scalar("SELECT COUNT(*) FROM projects"));
    }
}
