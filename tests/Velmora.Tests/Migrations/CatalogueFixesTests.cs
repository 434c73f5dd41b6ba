/*
 * Runs single catalogue migrations over small hand-made fixtures and checks the rows or files they
 * leave. A test creates a harness, runs the schema with only the languages seeded, inserts the
 * rows its case needs and then calls Seed for the migration under test. Seed also runs the file
 * actions that a migration puts off until after the commit, so the test of that delay drives the
 * migration by hand instead.
 */
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Tests.Migrations;

public class CatalogueFixesTests
{
    [Fact]
    public void Hiding_number_sizes_scales_inspiration_props_to_two_and_leaves_backgrounds_alone()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        // Eight of these groups are to be hidden. Group 1 is the control that must stay available,
        // which is why the count at the end is 8 and not 9.
        foreach (var g in new[] { 44, 45, 46, 59, 68, 16, 17, 18, 1 })
        {
            h.Group(g);
        }
        h.Element(10, 44);
        h.Element(11, 1, category: 3);
        h.Element(12, 1);
        h.Project(1, type: 2, visible: 1);
        h.Project(2, type: 1, visible: 1);
        // Three placements, three outcomes: the category 3 background keeps its scale of 0, the
        // prop in the type 2 project goes from 0.7 to 2, and the same element in the type 1
        // project keeps 0.7.
        var background = h.Placement(1, 11, order: 0, scale: 0);
        var prop = h.Placement(1, 12, order: 1, scale: 0.7);
        var userPlacement = h.Placement(2, 12, scale: 0.7);

        h.Seed<M_14_HideNumberAltSizesGroupsMigration>();

        Assert.Equal(0.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", background));
        Assert.Equal(2.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", prop));
        Assert.Equal(0.7, h.Value("SELECT scale FROM project_elements WHERE id = $1", userPlacement));
        // Element 10 is hidden along with its group 44, while element 12 in group 1 stays
        // available.
        Assert.Equal(0L, h.Scalar("SELECT available FROM elements WHERE id = 10"));
        Assert.Equal(1L, h.Scalar("SELECT available FROM elements WHERE id = 12"));
        Assert.Equal(8L, h.Scalar("SELECT COUNT(*) FROM groups WHERE available = 0"));
    }

    [Fact]
    public void Backdrop_extension_adds_the_category_the_group_and_the_balloons_of_inspiration_32()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(72);
        foreach (var balloon in new[] { 211, 225, 226, 426, 433, 436 })
        {
            h.Element(balloon, 72);
        }
        h.Element(600, 72, category: 4);
        // The local id 7 differs from the remote id 32, so the step finds this project only if it
        // searches by remote id.
        h.Project(7, remoteId: 32);
        var parents = new Dictionary<int, long>();
        // Placed from the highest order to the lowest, so row ids run against order_index and a
        // step that relied on insertion order would give the balloons to the wrong parents.
        foreach (var order in new[] { 13, 11, 10, 5, 4 })
        {
            parents[order] = h.Placement(7, 600, order: order);
        }

        h.Seed<M_18_ElementsAttributesMigration>();

        Assert.Equal("Backdrops", h.Value("SELECT title FROM categories ORDER BY id DESC LIMIT 1"));
        var group = h.Rows("SELECT id, parent_group_id, available, title FROM groups WHERE title = 'Mampara extension'").Single();
        // The new group is its own parent, which is how these tables mark a root group.
        Assert.Equal(group[0], group[1]);
        Assert.Equal(0L, group[2]);
        // Language 1 is Spanish and language 2 English, so the Spanish title comes first.
        Assert.Equal(["Mampara extension", "Backdrop extension"], h.Rows("SELECT text FROM translated_texts WHERE table_id = $1 ORDER BY language_id", group[0]).Select(r => (string)r[0]!));
        Assert.Equal([436L, 225, 433, 211], h.Ints("SELECT sub_element_id FROM project_sub_elements WHERE parent_element_id = $1 ORDER BY order_index", parents[5]));
        foreach (var order in new[] { 10, 11, 13 })
        {
            Assert.Equal([211L, 426, 436, 225], h.Ints("SELECT sub_element_id FROM project_sub_elements WHERE parent_element_id = $1 ORDER BY order_index", parents[order]));
        }
        // Orders 5, 10, 11 and 13 have four balloons each, 4 × 4 = 16, so the placement at order 4
        // gets none.
        Assert.Equal(16L, h.Scalar("SELECT COUNT(*) FROM project_sub_elements WHERE project_id = 7"));
    }

    [Fact]
    public void Backdrop_extension_without_inspiration_32_fails_the_step()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        // No project with remote id 32 exists here. The step must throw rather than pass quietly,
        // because an exception is what makes the runner roll back and leave the step unrecorded.
        Assert.Throws<InvalidOperationException>(() => h.Seed<M_18_ElementsAttributesMigration>());
    }

    [Fact]
    public void Completing_the_open_inspiration_task_marks_task_3_done_and_fails_without_it()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        // With no task 3 to update, the step throws. The same database is then given the task, and
        // a second run moves its status from 0 to 2.
        Assert.Throws<InvalidOperationException>(() => h.Seed<M_31_RemoveOpenInspoTask>());
        h.Exec("INSERT INTO tasks (id, description, type, status) VALUES (3, 'Abre una inspiración', 1, 0)");
        h.Seed<M_31_RemoveOpenInspoTask>();
        Assert.Equal(2L, h.Scalar("SELECT status FROM tasks WHERE id = 3"));
    }

    /// <summary>
    /// "latex" becomes 1, the other names shown become 0, and text that is already a number keeps
    /// its value without the spaces around it, so " 7 " gives 7.
    /// </summary>
    [Theory]
    [InlineData("latex", "1")]
    [InlineData("2", "2")]
    [InlineData("Chrome", "0")]
    [InlineData("mate", "0")]
    [InlineData(" 7 ", "7")]
    [InlineData("gold", "0")]
    public void Balloon_material_names_become_material_numbers(string stored, string expected)
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(72);
        h.Group(118);
        h.Element(1, 72, sortMenu: 3);
        h.Element(2, 118);
        h.Element(3, 72, available: 0);
        var first = h.Attribute(1, 1, stored);
        // A second type 1 attribute on the same element. Only the first one is converted, so this
        // one must still read "latex" afterwards.
        var second = h.Attribute(1, 1, "latex");
        var mine = h.Attribute(2, 1, stored);
        // Element 3 is not available, so its attribute has to stay as it was.
        var hidden = h.Attribute(3, 1, "latex");
        h.Attribute(1, 2, "729848");

        h.Seed<M_32_ChangeBalloonsMaterialToIndex>();

        Assert.Equal(expected, Text(h, first));
        Assert.Equal("latex", Text(h, second));
        Assert.Equal(expected, Text(h, mine));
        Assert.Equal("latex", Text(h, hidden));
        // Type 2 holds another kind of value; the conversion must be limited to type 1.
        Assert.Equal("729848", h.Value("SELECT CAST(value AS TEXT) FROM element_attributes WHERE type = 2"));
    }

    [Fact]
    public void The_missing_balloon_attributes_are_added_again_beside_the_earlier_pair()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(72);
        h.Element(437, 72);
        // Group 79 is its own parent, unlike group 72, whose parent is 0.
        h.Group(79, 79);
        h.Seed<M_26_RemoveUnusedGroups>();
        h.Seed<M_27_MissingBalloonAttributes>();
        // The fixture inserts no attributes, so all four rows come from the two steps. Sorting by
        // type and then id puts the equal rows next to each other.
        Assert.Equal("1 latex|1 latex|2 729848|2 729848", string.Join("|",
            h.Rows("SELECT type, CAST(value AS TEXT) FROM element_attributes WHERE element_id = 437 ORDER BY type, id").Select(r => $"{r[0]} {r[1]}")));
    }

    [Fact]
    public void Removing_creation_pictures_empties_nested_folders_keeps_them_and_follows_no_link()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        using var log = new LogCapture();
        // The test has not made sprites/creations yet, so this run covers the missing folder: it
        // must pass without a log message that names the step.
        h.Seed<M_39_RemoveCreationsImages>();
        Assert.DoesNotContain(log.Messages, m => m.Contains("M_39", StringComparison.Ordinal));

        var creations = Path.Combine(h.Folder, "sprites", "creations");
        var nested = Directory.CreateDirectory(Path.Combine(creations, "abc", "def")).FullName;
        File.WriteAllText(Path.Combine(creations, "a.png"), "x");
        File.WriteAllText(Path.Combine(nested, "b.png"), "x");
        var outside = Directory.CreateDirectory(Path.Combine(h.Folder, "keep")).FullName;
        File.WriteAllText(Path.Combine(outside, "mine.png"), "x");
        // The link leads out of the creations folder. A recursive delete that followed it would
        // remove mine.png.
        Directory.CreateSymbolicLink(Path.Combine(creations, "link"), outside);

        h.Seed<M_39_RemoveCreationsImages>();

        // Skipping reparse points keeps this listing from going through the link and finding
        // mine.png, which is meant to survive. The setting also replaces the default filter, so
        // hidden files would be listed too.
        Assert.Empty(Directory.GetFiles(creations, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }));
        Assert.True(Directory.Exists(nested));
        Assert.True(File.Exists(Path.Combine(outside, "mine.png")));
    }

    [Fact]
    public void Removing_creation_pictures_leaves_a_linked_creations_folder_alone()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        var outside = Directory.CreateDirectory(Path.Combine(h.Folder, "elsewhere")).FullName;
        var theirs = Path.Combine(outside, "theirs.png");
        File.WriteAllText(theirs, "x");
        Directory.CreateDirectory(Path.Combine(h.Folder, "sprites"));
        // Here the creations folder is itself the link, so whatever is listed under it really
        // belongs to another folder.
        Directory.CreateSymbolicLink(Path.Combine(h.Folder, "sprites", "creations"), outside);

        h.Seed<M_39_RemoveCreationsImages>();

        Assert.True(File.Exists(theirs));
    }

    [Fact]
    public void Removing_creation_pictures_waits_for_the_commit()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        var creations = Directory.CreateDirectory(Path.Combine(h.Folder, "sprites", "creations")).FullName;
        var picture = Path.Combine(creations, "a.png");
        File.WriteAllText(picture, "x");

        // Made by hand because h.Seed would run the file actions straight away, and the moment in
        // between is what is tested.
        var migration = h.Create<M_39_RemoveCreationsImages>();
        migration.Seed();
        Assert.True(File.Exists(picture));
        // This is the rollback path: once the actions are discarded, a later RunAfterCommit has
        // nothing to do and the picture stays.
        migration.DiscardAfterCommit();
        migration.RunAfterCommit();
        Assert.True(File.Exists(picture));
    }

    /// <summary>
    /// The cast matters because the column has numeric affinity: a stored "7" comes back as an
    /// integer, and casting that object to string would throw.
    /// </summary>
    private static string? Text(MigrationHarness h, long attributeId) =>
        (string?)h.Value("SELECT CAST(value AS TEXT) FROM element_attributes WHERE id = $1", attributeId);
}
