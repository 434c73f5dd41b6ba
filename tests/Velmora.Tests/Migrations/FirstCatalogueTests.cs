/*
 * Checks the catalogue a fresh install gets from the real data steps, not from fixture rows. The
 * tests run the list through place 12, or through 14 for the hidden number sizes, and then query
 * the resulting tables. The ids matter as much as the counts, because later migrations refer to
 * groups and balloons by number.
 */
namespace Velmora.Tests.Migrations;

public class FirstCatalogueTests
{
    [Fact]
    public void A_fresh_install_seeds_the_languages_categories_groups_and_elements_with_two_titles_each()
    {
        using var h = new MigrationHarness();
        h.RunSeedsThrough(12);

        Assert.Equal("1 Spanish es|2 English en", string.Join("|", h.Rows("SELECT id, language, code FROM languages ORDER BY id").Select(r => $"{r[0]} {r[1]} {r[2]}")));
        Assert.Equal("1 Products|2 Models|3 Backgrounds|4 Garlands", string.Join("|", h.Rows("SELECT id, title FROM categories ORDER BY id").Select(r => $"{r[0]} {r[1]}")));
        Assert.Equal(Enumerable.Range(1, 82).Select(i => (long)i), h.Ints("SELECT id FROM groups ORDER BY id"));
        Assert.Equal(Enumerable.Range(1, 550).Select(i => (long)i), h.Ints("SELECT id FROM elements ORDER BY id"));

        foreach (var table in new[] { "groups", "elements" })
        {
            // Counts the rows that do not have exactly one Spanish title and exactly one English
            // text, so a missing translation and a duplicate are both caught.
            var untitled = h.Scalar(
                $"SELECT COUNT(*) FROM {table} t WHERE (SELECT COUNT(*) FROM translated_texts x WHERE x.\"table\" = '{table}' AND x.\"column\" = 'title' AND x.table_id = t.id AND x.language_id = 1) <> 1 " +
                $"OR (SELECT COUNT(*) FROM translated_texts x WHERE x.\"table\" = '{table}' AND x.table_id = t.id AND x.language_id = 2) <> 1");
            Assert.Equal(0L, untitled);
        }
        // 82 groups and 550 elements with two texts each make 1264 rows, which leaves no room for
        // texts of other tables or of rows that do not exist.
        Assert.Equal(2L * (82 + 550), h.Scalar("SELECT COUNT(*) FROM translated_texts"));
        // The element's own title column must hold the same words as its Spanish translation.
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements e JOIN translated_texts x ON x.\"table\" = 'elements' AND x.table_id = e.id AND x.language_id = 1 WHERE x.text <> e.title"));
    }

    /// <summary>
    /// The four ranges join without a gap: 504 + 28 + 11 + 7 = 550. As each range is filled by its
    /// own category, no element of a category can lie outside its range.
    /// </summary>
    [Theory]
    [InlineData(1, 504, 1)]
    [InlineData(505, 532, 2)]
    [InlineData(533, 543, 3)]
    [InlineData(544, 550, 4)]
    public void Products_models_backgrounds_and_garlands_follow_each_other_in_id_order(int first, int last, int category)
    {
        using var h = new MigrationHarness();
        h.RunSeedsThrough(12);
        Assert.Equal(last - first + 1, h.Scalar("SELECT COUNT(*) FROM elements WHERE category_id = $1 AND id BETWEEN $2 AND $3", category, first, last));
    }

    [Fact]
    public void The_regrouping_builds_the_menu_the_app_shows()
    {
        using var h = new MigrationHarness();
        h.RunSeedsThrough(12);

        // Columns are id, title, parent, available and sort_menu. Groups 78 to 81 are their own
        // parents and visible; 82 has parent 0, is hidden and has sort number 1.
        var roots = h.Rows("SELECT id, title, parent_group_id, available, sort_menu FROM groups WHERE id >= 78 ORDER BY id").Select(r => string.Join(" ", r));
        Assert.Equal(["78 Modelos 78 1 0", "79 Fondos 79 1 0", "80 Guirnaldas 80 1 0", "81 Latex 81 1 0", "82 Mis Elementos 0 0 1"], roots);
        Assert.Equal([36L, 37, 39, 42, 43, 58, 61, 69, 70, 72, 82], h.Ints("SELECT id FROM groups WHERE available = 0 ORDER BY id"));
        Assert.Equal("Models|Backgrounds|Garlands|Latex|My Elements", string.Join("|", h.Rows(
            "SELECT text FROM translated_texts WHERE \"table\" = 'groups' AND language_id = 2 AND table_id >= 78 ORDER BY table_id").Select(r => r[0])));

        // Latex order: first shown first, all in the latex group.
        Assert.Equal("60 72", string.Join(" ", h.Rows("SELECT sort_menu, group_id FROM elements WHERE id = 413")[0]));
        Assert.Equal("1 72", string.Join(" ", h.Rows("SELECT sort_menu, group_id FROM elements WHERE id = 226")[0]));
        // The 60 members agree with the sort number 60 of element 413 above; outside this group
        // the sort number must stay 0.
        Assert.Equal(60L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 72"));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id <> 72 AND sort_menu <> 0"));

        // Position table: the lowest id goes to group 41, the last three blocks to the new root groups.
        Assert.Equal(41L, h.Scalar("SELECT group_id FROM elements WHERE id = 1"));
        // Each count equals the length of its id range, for example 532 - 505 + 1 = 28, so the
        // whole block has moved to its root group.
        Assert.Equal(28L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 78 AND id BETWEEN 505 AND 532"));
        Assert.Equal(11L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 79 AND id BETWEEN 533 AND 543"));
        Assert.Equal(7L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 80 AND id BETWEEN 544 AND 550"));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id IS NULL"));

        // Kinds: models polygon, backgrounds template, curtains box, the rest no collider.
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE category_id = 2 AND type <> 1"));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE category_id = 3 AND type <> 0"));
        // In categories 1 and 4 the kind depends on the title: type 2 if it contains "cortina" in
        // any case, otherwise 3.
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE category_id IN (1, 4) AND type <> CASE WHEN lower(title) LIKE '%cortina%' THEN 2 ELSE 3 END"));
        // Element 2 is a real curtain, so the rule above is not met merely because no title
        // matches.
        Assert.Equal(2L, h.Scalar("SELECT type FROM elements WHERE id = 2"));

        // Hidden: 74 distinct ids, 487 once; remote id equals id everywhere.
        Assert.Equal(74L, h.Scalar("SELECT COUNT(*) FROM elements WHERE available = 0"));
        Assert.Equal(0L, h.Scalar("SELECT available FROM elements WHERE id = 487"));
        Assert.Equal(0L, h.Scalar("SELECT available FROM elements WHERE id = 19"));
        Assert.Equal(1L, h.Scalar("SELECT available FROM elements WHERE id = 413"));
        // IS NOT also counts a NULL remote id as different; with <> such a row would drop out of
        // the count unnoticed.
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE remote_id IS NOT id"));
    }

    [Fact]
    public void Garlands_carry_their_balloons_in_order_and_every_id_the_later_steps_name_is_a_latex_balloon()
    {
        using var h = new MigrationHarness();
        h.RunSeedsThrough(12);

        // Ids 544 to 550, the garland block.
        foreach (var garland in Enumerable.Range(544, 7))
        {
            var orders = h.Ints("SELECT order_index FROM sub_elements WHERE parent_element_id = $1 ORDER BY id", garland);
            // Read in the order they were inserted, the indexes must run 0, 1, 2 and so on,
            // without a gap or a repeat.
            Assert.Equal(Enumerable.Range(0, orders.Count).Select(i => (long)i), orders);
            Assert.InRange(orders.Count, 3, 4);
            Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM sub_elements s JOIN elements b ON b.id = s.sub_element_id WHERE s.parent_element_id = $1 AND b.group_id <> 72", garland));
        }
        // Later steps look these balloons up by id, so renumbering the seeded elements would make
        // those steps change the wrong rows.
        foreach (var balloon in new[] { 211, 225, 226, 413, 426, 433, 436, 437, 209, 213, 424, 222, 230 })
        {
            Assert.Equal(72L, h.Scalar("SELECT group_id FROM elements WHERE id = $1", balloon));
        }
        Assert.Contains("globo", ((string)h.Value("SELECT lower(title) FROM elements WHERE id = 437")!));
    }

    [Fact]
    public void Hiding_the_alternative_number_sizes_hides_the_eight_groups_and_their_elements()
    {
        using var h = new MigrationHarness();
        // Place 14 is the step that hides the groups; the twelve places before the regrouping ends
        // are not enough here.
        h.RunSeedsThrough(14);
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM groups WHERE id IN (44, 45, 46, 59, 68, 16, 17, 18) AND available = 1"));
        // Shows that these groups do have elements. Without this count, the check that none is
        // available would also pass on empty groups.
        Assert.Equal(59L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id IN (16, 17, 18, 44, 45, 46)"));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id IN (16, 17, 18, 44, 45, 46) AND available = 1"));
    }
}
