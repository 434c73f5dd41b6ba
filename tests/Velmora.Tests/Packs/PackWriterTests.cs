/*
 * Runs the pack writer against a database that has the schema but no seeded rows, then reads the
 * tables back. One test covers the numbering and the column values of new rows, the other what
 * remains stored when a balloon group names a layer that does not exist.
 */
using Velmora.DB.Migrations.Packs;
using Velmora.DB.Models;
using Velmora.Tests.Migrations;

namespace Velmora.Tests.Packs;

public class PackWriterTests
{
    [Fact]
    public void Counters_start_at_one_on_empty_tables_and_rows_are_whole_records()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(5);
        h.Category(1);
        var pack = new PackWriter(h.Db);

        // A null remote id asks the writer for the next number, which gives 1 and 2 on the empty
        // table.
        pack.Elements([new PackElementRow(null, 5, Element.TYPE_BOX_COLLIDER, 0), new PackElementRow(null, 5, Element.TYPE_BOX_COLLIDER, 0)]);
        var project = pack.Inspiration(new InspirationRow("Uno", "One", null, 3));
        var group = pack.Group(new GroupRow("Grupo", "Group", 0, 1, 0));

        Assert.Equal([1L, 2], h.Ints("SELECT remote_id FROM elements ORDER BY id"));
        // The project gets remote id 1 although the elements already took 1 and 2, so projects are
        // numbered separately.
        Assert.Equal("1 2 0 3 null", string.Join(" ", h.Rows("SELECT remote_id, type, visible, collection_id, firebase_creation_id FROM projects WHERE id = $1", project)[0].Select(v => v?.ToString() ?? "null")));
        // The SQL defaults (scale 1, available 1) never apply: every column gets the row's value or its empty one.
        Assert.Equal("0 0 0 0 0 0 0", string.Join(" ", h.Rows("SELECT scale, available, x, rotation_angle, is_inflated, usage_count, sort_menu FROM elements WHERE id = 1")[0]));
        Assert.Equal(0L, h.Scalar("SELECT is_collection FROM groups WHERE id = $1", group));
        Assert.Equal(["1 Grupo", "2 Group"], h.Rows("SELECT language_id, text FROM translated_texts WHERE \"table\" = 'groups' AND table_id = $1 ORDER BY id", group).Select(r => r[0] + " " + r[1]));
    }

    [Fact]
    public void A_garland_index_without_a_layer_fails_before_any_balloon_of_the_inspiration_is_written()
    {
        using var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(5);
        h.Element(545, 5, category: 4);
        h.Element(209, 5);
        var pack = new PackWriter(h.Db);
        var project = pack.Inspiration(new InspirationRow("Uno", "One", 40, 1));
        PlacedRow[] layers = [new(0, 545, 0, 0, 0, 0, 1), new(1, 545, 1, 1, -1, 0, 1)];

        // The group at index 1 is valid and comes first, yet its balloons must not be stored
        // either: the indexes have to be checked before the first balloon is written.
        var error = Assert.Throws<InvalidOperationException>(() => pack.Layers(project, layers, [new(1, [209, 209, 209, 209]), new(2, [209, 209, 209, 209])]));

        Assert.Contains("order index 2", error.Message, StringComparison.Ordinal);
        // The two layers stay, since they are written before the check and no transaction
        // surrounds the call here.
        Assert.Equal(2L, h.Scalar("SELECT COUNT(*) FROM project_elements"));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM project_sub_elements"));
    }
}
