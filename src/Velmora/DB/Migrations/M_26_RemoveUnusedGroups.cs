/*
 * Trims the group tree and enlarges user garlands and backdrops. Seed adds two attributes to
 * element 437, then deletes the root groups other than 72, 80 and 82 with everything below them,
 * and group 79 after that. A second DbTransaction.Run multiplies the scale of the elements in
 * groups 117 and 105, and of their placements, by 4. The picture names gathered there are handed
 * to AfterCommit for deletion.
 */
using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

public sealed class M_26_RemoveUnusedGroups : Migration
{
    private const int LATEX_GROUP = 72;
    private const int BACKGROUNDS_GROUP = 79;
    private const int GARLANDS_GROUP = 80;
    private const int MY_ELEMENTS_GROUP = 82;
    private const int MY_BACKDROPS_GROUP = 105;
    private const int MY_GARLANDS_GROUP = 117;
    private const float RESCALE_FACTOR = 4f;

    private sealed record GroupRow(int Id, int ParentGroupId, string? Title);

    public M_26_RemoveUnusedGroups(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
    }

    public override void Down()
    {
    }

    public override void Seed()
    {
        CatalogueRows.InsertAttribute(db, 437, 1, "latex");
        CatalogueRows.InsertAttribute(db, 437, 2, "729848");

        // Only a parent of exactly 0 makes a root. A group with a NULL parent, or one that is its
        // own parent, is not matched, so the recursion does not start from it.
        var roots = db.Query("SELECT id, parent_group_id, title FROM groups WHERE parent_group_id = 0", ReadGroup)
            .Where(g => g.Id is not LATEX_GROUP and not GARLANDS_GROUP and not MY_ELEMENTS_GROUP)
            .ToList();
        // The tree is read in full before the first delete. ToLookup keeps the query's order
        // within each parent and gives an empty sequence for a group without children.
        var groupedByParent = db.Query("SELECT id, parent_group_id, title FROM groups ORDER BY sort_menu DESC", ReadGroup)
            .ToLookup(g => g.ParentGroupId);

        DbTransaction.Run(db, () =>
        {
            DeleteGroupsRecursively(roots, groupedByParent);
            // The title serves only the log line in DeleteGroup, which otherwise needs just the
            // id.
            var title = CatalogueQueries.RequireGroup(db, BACKGROUNDS_GROUP);
            DeleteGroup(new GroupRow(BACKGROUNDS_GROUP, 0, title));
        });

        var toRescale = CatalogueQueries.ElementIdsOfGroup(db, MY_GARLANDS_GROUP)
            .Concat(CatalogueQueries.ElementIdsOfGroup(db, MY_BACKDROPS_GROUP))
            .ToList();
        var pictures = new List<string>();
        // One element after the other on this connection: the result is the same as spreading them over
        // workers, and the transaction stays on the thread that opened it.
        DbTransaction.Run(db, () =>
        {
            foreach (var elementId in toRescale)
            {
                var element = db.Query("SELECT scale, image_path FROM elements WHERE id = $1", r => (Scale: r.Float("scale"), Image: r.Text("image_path")), elementId)[0];
                if (!string.IsNullOrEmpty(element.Image))
                {
                    pictures.Add(element.Image);
                }
                // Element and placements grow by the same factor, so a scale of 0.5 becomes 2 in
                // both tables.
                db.Exec("UPDATE elements SET scale = $1 WHERE id = $2", element.Scale * RESCALE_FACTOR, elementId);
                foreach (var placement in CatalogueQueries.Placements(db, elementId))
                {
                    db.Exec("UPDATE project_elements SET scale = $1 WHERE id = $2", placement.Scale * RESCALE_FACTOR, placement.Id);
                }
            }
        });

        // The pictures go only once the rescale is committed; a rolled-back step keeps them for its retry.
        var files = MigrationFolders.UserPictures(db);
        AfterCommit(() =>
        {
            foreach (var picture in pictures)
            {
                files.DeleteUserFile(MigrationFolders.ELEMENTS_FOLDER, picture);
            }
        });
    }

    /// <summary>Removes each group after every group below it, children in menu order.</summary>
    private void DeleteGroupsRecursively(IEnumerable<GroupRow> parentGroups, ILookup<int, GroupRow> groupedByParent)
    {
        foreach (var group in parentGroups)
        {
            var children = groupedByParent[group.Id].ToList();
            if (children.Count > 0)
            {
                DeleteGroupsRecursively(children, groupedByParent);
            }
            DeleteGroup(group);
        }
    }

    /// <summary>Deletes a group row; its elements and collections stay, without a group.</summary>
    private void DeleteGroup(GroupRow group)
    {
        Log.Info("Grupo a eliminar " + group.Title);
        // Both references are cleared before the row goes, so no element or collection is left
        // pointing at a deleted group.
        db.Exec("UPDATE elements SET group_id = NULL WHERE group_id = $1", group.Id);
        db.Exec("UPDATE collections SET group_id = NULL WHERE group_id = $1", group.Id);
        db.Exec("DELETE FROM groups WHERE id = $1", group.Id);
    }

    private static GroupRow ReadGroup(SqliteDataReader r) => new(r.Int("id"), r.Int("parent_group_id"), r.Text("title"));
}
