/*
 * Checks M_26_RemoveUnusedGroups, which does its work in two separately committed stages. The
 * first removes group 79 and the tree under group 5, leaving their elements and collections with a
 * null group_id. The second multiplies the scale of available elements in groups 105 and 117, and
 * of their placements, by four. Pictures are deleted only in RunAfterCommit, and not at all once
 * DiscardAfterCommit was called.
 */
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Tests.Migrations;

public class RemoveUnusedGroupsTests
{
    private static MigrationHarness Catalogue()
    {
        var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(72);
        h.Element(437, 72);
        // Each entry is id, parent and sort position. Groups 20 and 21 lie under 5, and 30 under
        // 20. Groups 79, 80, 105 and 117 are their own parent, so a walk down the tree must not
        // follow a group into itself. With 72 there are 11 groups.
        foreach (var (id, parent, sort) in new[] { (5, 0, 0), (20, 5, 3), (21, 5, 1), (30, 20, 0), (79, 79, 0), (80, 80, 0), (82, 0, 0), (90, 82, 0), (105, 105, 0), (117, 117, 0) })
        {
            h.Group(id, parent, sortMenu: sort, title: "Viejo " + id);
        }
        return h;
    }

    [Fact]
    public void Obsolete_groups_go_bottom_up_and_their_elements_and_collections_stay_without_a_group()
    {
        using var h = Catalogue();
        foreach (var (element, group) in new[] { (1, 5), (2, 20), (3, 21), (4, 30), (5, 79), (6, 90), (7, 105) })
        {
            // Element 3 is unavailable, to show that hidden elements are detached as well.
            h.Element(element, group, available: element == 3 ? 0 : 1);
        }
        h.Exec("INSERT INTO collections (id, title, group_id) VALUES (1, 'c', 20)");
        using var log = new LogCapture();

        h.Seed<M_26_RemoveUnusedGroups>();

        // Children go before their parents. The sort position does not order siblings: 20 with 3
        // precedes 21 with 1.
        Assert.Equal(["Grupo a eliminar Viejo 30", "Grupo a eliminar Viejo 20", "Grupo a eliminar Viejo 21", "Grupo a eliminar Viejo 5", "Grupo a eliminar Viejo 79"],
            log.Messages.Where(m => m.StartsWith("Grupo a eliminar Viejo ", StringComparison.Ordinal)));
        Assert.Equal([72L, 80, 82, 90, 105, 117], h.Ints("SELECT id FROM groups ORDER BY id"));
        // elements.group_id references groups, so the elements are detached before their group
        // goes. Elements 6 and 7 keep groups 90 and 105.
        Assert.Equal([1L, 2, 3, 4, 5], h.Ints("SELECT id FROM elements WHERE group_id IS NULL ORDER BY id"));
        Assert.Null(h.Value("SELECT group_id FROM collections WHERE id = 1"));
    }

    [Fact]
    public void Without_group_79_no_group_is_removed()
    {
        using var h = Catalogue();
        h.Exec("DELETE FROM groups WHERE id = 79");
        Assert.Throws<InvalidOperationException>(() => h.Seed<M_26_RemoveUnusedGroups>());
        // That is the catalogue's 11 groups less the one deleted above, so the tree under 5 was
        // left standing too.
        Assert.Equal(10L, h.Scalar("SELECT COUNT(*) FROM groups"));
    }

    [Fact]
    public void The_users_garlands_and_backdrops_grow_fourfold_and_lose_their_pictures_after_the_commit()
    {
        using var h = Catalogue();
        h.Element(1, 117, scale: 0.5, image: "1.png");
        // Being unavailable, it must keep both its scale and its picture.
        h.Element(2, 105, scale: 1, available: 0, image: "2.png");
        // This path leads out of the elements folder: the row is rescaled, but no file outside
        // that folder may be deleted for it.
        h.Element(3, 105, scale: 2, image: "../velmora.db");
        h.Project(1, type: 1);
        var one = h.Placement(1, 1, scale: 1);
        var zero = h.Placement(1, 1, order: 1, scale: 0);
        var elements = Directory.CreateDirectory(Path.Combine(h.Folder, "user-elements", "Sprites", "elements")).FullName;
        File.WriteAllText(Path.Combine(elements, "1.png"), "x");
        File.WriteAllText(Path.Combine(elements, "2.png"), "x");

        var migration = h.Create<M_26_RemoveUnusedGroups>();
        migration.Seed();
        // The picture must outlive Seed, because a rollback could restore the scales but not a
        // deleted file.
        Assert.True(File.Exists(Path.Combine(elements, "1.png")));
        migration.RunAfterCommit();

        Assert.Equal(2.0, h.Value("SELECT scale FROM elements WHERE id = 1"));
        Assert.Equal(1.0, h.Value("SELECT scale FROM elements WHERE id = 2"));
        Assert.Equal(8.0, h.Value("SELECT scale FROM elements WHERE id = 3"));
        Assert.Equal(4.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", one));
        // Zero times four stays zero; no default scale is put in.
        Assert.Equal(0.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", zero));
        Assert.False(File.Exists(Path.Combine(elements, "1.png")));
        Assert.True(File.Exists(Path.Combine(elements, "2.png")));
        Assert.True(File.Exists(Path.Combine(h.Folder, "velmora.db")));
    }

    [Fact]
    public void A_failed_rescale_rolls_back_every_scale_keeps_the_pictures_and_keeps_the_committed_removal()
    {
        using var h = Catalogue();
        h.Element(1, 117, scale: 0.5, image: "1.png");
        h.Element(2, 105, scale: 1, image: "2.png");
        h.Project(1, type: 1);
        var placement = h.Placement(1, 1, scale: 1);
        var elements = Directory.CreateDirectory(Path.Combine(h.Folder, "user-elements", "Sprites", "elements")).FullName;
        File.WriteAllText(Path.Combine(elements, "1.png"), "x");
        File.WriteAllText(Path.Combine(elements, "2.png"), "x");
        // The second element's write fails after the first element and its placement were rescaled.
        h.Exec("CREATE TRIGGER refuse_second BEFORE UPDATE OF scale ON elements WHEN old.id = 2 BEGIN SELECT RAISE(ABORT, 'refused'); END");
        var groupsBefore = h.Scalar("SELECT COUNT(*) FROM groups");

        var migration = h.Create<M_26_RemoveUnusedGroups>();
        // RAISE(ABORT) by itself undoes just the failing statement, so the rescaling already done
        // for element 1 and its placement depends on a transaction rollback.
        Assert.Contains("refused", Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(migration.Seed).Message, StringComparison.Ordinal);
        // Discarding comes first, so the RunAfterCommit call after it must find nothing to delete.
        migration.DiscardAfterCommit();
        migration.RunAfterCommit();

        Assert.Equal(0.5, h.Value("SELECT scale FROM elements WHERE id = 1"));
        Assert.Equal(1.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", placement));
        Assert.True(File.Exists(Path.Combine(elements, "1.png")));
        Assert.True(File.Exists(Path.Combine(elements, "2.png")));
        // The groups were removed and committed before the rescaling began, so its failure does
        // not bring them back.
        Assert.True(h.Scalar("SELECT COUNT(*) FROM groups") < groupsBefore);
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM groups WHERE id = 79"));
    }
}
