/*
 * Covers the life of a project row: creation, listing, lookup, deletion and duplication. ProjectAt
 * creates projects at chosen moments of a pinned clock, because the home list is ordered by the
 * time of the last edit. The other tests create projects directly and read the stored rows back,
 * partly through raw SQL, since the database may keep a value in another form than the member had.
 * Deletion and duplication also involve the placements, so these tests prepare ProjectElements
 * rows first.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.Tests.DB;

public class ProjectTests
{
    /// <summary>
    /// The clock stays pinned until the method returns, so creation and the following update fall
    /// on the same moment. Collection and type are set afterwards because CreateProject takes
    /// neither.
    /// </summary>
    private static Project ProjectAt(TimeSpan offset, string title, int visible = 1, int collection = 0, int type = 1)
    {
        using var _ = DbClock.Pin(TestDatabase.Now + offset);
        var project = Project.CreateProject(title, visible, null);
        project.collection_id = collection;
        project.type = type;
        RowMapper.Update(project);
        return project;
    }

    [Fact]
    public void The_home_list_shows_visible_user_projects_and_collection_ones_last_edited_first()
    {
        using var t = new TestDatabase();
        var old = ProjectAt(TimeSpan.Zero, "old");
        var hiddenInCollection = ProjectAt(TimeSpan.FromMinutes(1), "collection", visible: 0, collection: 5);
        ProjectAt(TimeSpan.FromMinutes(2), "hidden", visible: 0);
        var hiddenNull = ProjectAt(TimeSpan.FromMinutes(3), "hidden null", visible: 0);
        // Creation stores 0 as the collection id, so NULL needs raw SQL. A hidden project is left
        // out with either value; only a real collection id brings it into the list.
        RowMapper.Execute(t.Db, "UPDATE projects SET collection_id = NULL WHERE id = ?", hiddenNull.id);
        ProjectAt(TimeSpan.FromMinutes(4), "inspiration", type: 2);
        var newest = ProjectAt(TimeSpan.FromMinutes(5), "new");

        // Sorted by minutes: new (5), collection (1), old (0). The row of type 2 is left out
        // although it is visible.
        Assert.Equal(["new", "collection", "old"], Project.GetAllProjectsByType(1, 1).Select(p => p.title));

        old.title = "renamed";
        using (DbClock.Pin(TestDatabase.Now.AddHours(1)))
        {
            // UpdateProject stamps the row one hour after the start, which moves the oldest
            // project to the top.
            Project.UpdateProject(old);
        }
        Assert.Equal([old.id, newest.id, hiddenInCollection.id], Project.GetAllProjectsByType(1, 1).Select(p => p.id));
    }

    [Fact]
    public void A_new_project_stores_zero_remote_and_collection_ids_and_lookups_find_the_first_row()
    {
        using var t = new TestDatabase();
        // With no projects the highest remote id is 0, not null or an error.
        Assert.Equal(0, Project.GetHighestRemoteId());
        var project = Project.CreateProject("Fiesta", 1, "000123");

        // The column stores the digit text "000123" as an integer, so the leading zeros are lost
        // and it reads back as "123".
        Assert.Equal(("0", "0", "integer"), (t.Raw("projects", "remote_id", project.id), t.Raw("projects", "collection_id", project.id), t.StorageClass("projects", "firebase_creation_id", project.id)));
        Assert.Equal("123", Project.GetProjectById(project.id)!.firebase_creation_id);
        // Two rows share remote id 31 and collection 4. The single-row lookups return the first of
        // them, the list returns both.
        RowMapper.Execute(t.Db, "INSERT INTO projects (remote_id, title, type, collection_id) VALUES (31, 'a', 2, 4), (31, 'b', 2, 4), (12, 'c', 2, 0)");
        Assert.Equal(31, Project.GetHighestRemoteId());
        Assert.Equal("a", Project.GetProjectByRemoteId(31)!.title);
        Assert.Equal("a", Project.GetProjectByCollectionGroupId(4)!.title);
        Assert.Equal(2, Project.GetAllProjectsByCollectionGroupId(4).Count);
        Assert.Null(Project.GetProjectByRemoteId(99));
    }

    [Fact]
    public void Deleting_a_project_removes_its_sub_elements_first_and_an_unknown_id_removes_nothing()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("Con guirnalda", 1, null);
        var keep = Project.CreateProject("Otro", 1, null);
        var garland = t.Element();
        var balloon = t.Element();
        var placed = ProjectElements.CreateProjectElement(project.id, garland, 1, 0);
        // The same garland element is placed in the other project too, so deleting by element
        // instead of by project would remove too much.
        ProjectElements.CreateProjectElement(keep.id, garland, 0, 0);
        // This balloon refers to the placement, which is why the sub-elements have to go before
        // the placements they hang on.
        RowMapper.Execute(t.Db, "INSERT INTO project_sub_elements (parent_element_id, sub_element_id, project_id, order_index, rotation_angle) VALUES (?, ?, ?, 0, 0)", placed.id, balloon.id, project.id);

        Project.DeleteProject(987654);
        Assert.Equal(2, t.Count("SELECT COUNT(*) FROM projects"));
        Project.DeleteProject(project.id);

        Assert.Null(Project.GetProjectById(project.id));
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM project_sub_elements"));
        Assert.Equal([keep.id], DbTestKit.Column(t.Db, "SELECT project_id FROM project_elements").Select(v => int.Parse(v!, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_duplicate_copies_the_placements_with_new_ids_and_their_locks_but_no_creation_id()
    {
        using var t = new TestDatabase();
        var source = Project.CreateProject("Boda", 1, "abc");
        source.remote_id = 7;
        source.collection_id = 3;
        Project.UpdateProject(source);
        var element = t.Element();
        // For i = 0, 1, 2 the layers are 2, 1, 0, and only the middle row is flipped and locked.
        // The lock needs its own update because the creator stores 0.
        var placed = Enumerable.Range(0, 3).Select(i =>
        {
            var row = ProjectElements.CreateProjectElement(source.id, element, 2 - i, i % 2);
            row.is_locked = i == 1 ? 1 : 0;
            return ProjectElements.UpdateProjectElement(row);
        }).ToList();

        var copy = Project.CreateProjectFromAnotherProject(source, "Boda (2)");

        var copied = ProjectElements.GetAllProjectElements(copy.id);
        Assert.Equal([0, 1, 2], copied.Select(p => p.order_index));
        Assert.Equal([0, 1, 0], copied.Select(p => p.is_locked));
        Assert.Empty(copied.Select(p => p.id).Intersect(placed.Select(p => p.id)));
        var stored = Project.GetProjectById(copy.id)!;
        // The source's remote id 7, collection 3 and creation id are not taken over, so the
        // lookups by those values cannot find the duplicate in place of its source.
        Assert.Equal(("Boda (2)", 1, 1, 0, 0, (string?)null), (stored.title, stored.type, stored.visible, stored.remote_id, stored.collection_id, stored.firebase_creation_id));
    }
}
