/*
 * Checks how the seed migrations turn JSON files into rows, and how steps behave when a file is
 * missing or the schema is unusable. A test writes its own seed files, makes SeedFile read that
 * folder for the length of a using block, lets the harness run the numbered steps and then reads
 * the tables back with SQL. The regrouping rule is called directly as a function, without a
 * database.
 */
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Tests.Migrations;

public class SeedRulesTests
{
    private static void Write(string folder, string name, string elements) =>
        File.WriteAllText(Path.Combine(folder, name + ".json"), "{\"version\":\"1\",\"name\":\"" + name + "\",\"elements\":[" + elements + "]}");

    [Fact]
    public void Seed_items_find_their_group_by_old_number_and_curtains_by_their_spanish_title()
    {
        using var h = new MigrationHarness();
        var seeds = Directory.CreateDirectory(Path.Combine(h.Folder, "seeds")).FullName;
        // Both groups share old number 10 so that the lookup has a duplicate to settle, and no
        // group has 99, so items naming it find nothing.
        Write(seeds, "groups",
            "{\"id\":1,\"old_id\":10,\"name\":[\"Uno\",\"One\"],\"group_id\":0}," +
            "{\"id\":2,\"old_id\":10,\"name\":[\"Dos\",\"Two\"],\"group_id\":1}");
        Write(seeds, "products",
            "{\"id\":1,\"old_id\":1,\"name\":[\"CORTINAS plateadas\",\"Silver drapes\"],\"group_id\":10}," +
            "{\"id\":2,\"old_id\":2,\"name\":[\"Sobrecortinado\",\"x\"],\"group_id\":99}," +
            "{\"id\":3,\"old_id\":3,\"name\":[\"Globo\",\"Curtain balloon\"],\"group_id\":10}");
        Write(seeds, "models_translated", "{\"id\":4,\"old_id\":13,\"name\":[\"Cortina modelo\",\"Model\"],\"group_id\":99}");
        Write(seeds, "backgrounds_translated", "{\"id\":5,\"old_id\":1,\"name\":[\"Fondo\",\"Background\"],\"group_id\":10}");
        Write(seeds, "garlands_translated",
            "{\"id\":6,\"garlandProducts\":[3,3,77,1],\"old_id\":1,\"name\":[\"Guirnalda\",\"Garland\"],\"group_id\":99}");

        using (SeedFile.UseFolder(seeds))
        {
            h.RunSeedsThrough(8);
        }

        // Columns are id, group, category and type; a null group joins as an empty string, hence
        // the double space. Old number 10 resolves to group 1, the first of the two.
        // "Sobrecortinado" counts as a curtain (type 1) because "cortina" occurs inside it,
        // whereas "Curtain balloon" is only the English title and leaves product 3 at type 2.
        Assert.Equal(["1 1 1 1", "2  1 1", "3 1 1 2", "4  2 3", "5 1 3 0", "6  4 2"],
            h.Rows("SELECT id, group_id, category_id, type FROM elements ORDER BY id").Select(r => string.Join(" ", r)));
        // From [3,3,77,1] the repeated 3 is kept, 77 matches no element and is dropped, and the
        // index counts kept entries only, so 1 gets 2 and not 3.
        Assert.Equal("3 0|3 1|1 2", string.Join("|", h.Rows("SELECT sub_element_id, order_index FROM sub_elements WHERE parent_element_id = 6 ORDER BY id").Select(r => $"{r[0]} {r[1]}")));
        Assert.Equal(1L, h.Scalar("SELECT parent_group_id FROM groups WHERE id = 2"));
        // Two groups and six elements, each with a Spanish and an English text.
        Assert.Equal(2L * 8, h.Scalar("SELECT COUNT(*) FROM translated_texts"));
    }

    /// <summary>
    /// Categories 2 and 3 decide the kind whatever the title says; for 1 and 4 a title containing
    /// "cortina" gives 2, and another title or null gives 3. These numbers differ from the seeds'
    /// types, where a curtain product is 1.
    /// </summary>
    [Theory]
    [InlineData(2, "Modelo junto a la CORTINA", 1)]
    [InlineData(3, "Fondo con cortina", 0)]
    [InlineData(1, "Cortina metálica", 2)]
    [InlineData(4, "Guirnalda de cortinaje", 2)]
    [InlineData(1, "Globo estrella", 3)]
    [InlineData(4, "Guirnalda básica", 3)]
    [InlineData(1, null, 3)]
    public void The_regrouping_gives_kinds_by_category_first_and_then_by_curtain_title(int categoryId, string? title, int kind)
    {
        Assert.Equal(kind, M_12_AddSortMenuToElementsMigration.ChangeTypeNumber(categoryId, title));
    }

    [Fact]
    public void A_missing_seed_file_ends_the_step()
    {
        using var h = new MigrationHarness();
        var empty = Directory.CreateDirectory(Path.Combine(h.Folder, "none")).FullName;
        using (SeedFile.UseFolder(empty))
        {
            Assert.Throws<FileNotFoundException>(() => h.RunSeedsThrough(5));
        }
    }

    [Fact]
    public void A_guarded_schema_step_logs_the_first_failing_statement_and_skips_the_rest()
    {
        using var h = new MigrationHarness();
        h.Exec("CREATE TABLE t (id INTEGER)");
        // A view in place of the elements table lets M_25 create products but makes its change to
        // elements fail. That step logs the error and returns, while M_13 lets the SqliteException
        // through.
        h.Exec("CREATE VIEW elements AS SELECT id FROM t");
        using var log = new LogCapture();

        h.Create<M_25_Products>().Up();

        Assert.Equal(1L, h.Scalar("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'products'"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("view", StringComparison.OrdinalIgnoreCase));
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => h.Create<M_13_AddMyElementsGroupMigration>().Up());
    }
}
