/*
 * Covers the placements of elements in a project (ProjectElements) and the balloons placed below
 * them (ProjectSubElements). The first tests pin down which values each creator copies, resets or
 * marks as unsaved, since some creators insert a row and others only build one in memory. Later
 * tests load, replace and delete placements, and save a complete stage. Stage and Edited build
 * unsaved rows for the two save tests, one of which succeeds while the other fails on its last
 * row. A project and its elements must exist before placements can refer to them.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.Tests.DB;

public class ProjectElementsTests
{
    [Fact]
    public void The_creators_and_copies_give_their_column_values()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("P", 1, null);
        // The numbers all differ, so each asserted value can be traced to the member it came from.
        var element = t.Element(with: e => { e.x = 1; e.y = 2; e.z = 3; e.rotation_angle = 45; });
        var other = t.Element();

        var inserted = ProjectElements.CreateProjectElement(project.id, element, 4, 1);
        // The placement's rotation_angle is 3, which is the element's z and not its rotation_angle
        // of 45. The scale starts at 0, and order 4 and flip 1 come from the arguments.
        Assert.Equal((project.id, element.id, 1f, 2f, 3f, 3f, 4, 0f, 1, 0), (inserted.project_id, inserted.element_id, inserted.x, inserted.y, inserted.z, inserted.rotation_angle, inserted.order_index, inserted.scale, inserted.is_flipped, inserted.is_locked));
        Assert.NotEqual(0, inserted.id);
        // The inserting creator fills in element_id but leaves the element object null; code that
        // needs the object has to load the placement or set it.
        Assert.Null(inserted.element);

        // The in-memory creator marks the row as unsaved with id 0 and project_id -1, takes the
        // scale from its argument and keeps the very element instance it was given.
        var memory = ProjectElements.CreateProjectElementWithoutInsert(element, 2, 0, 1.5f);
        Assert.Equal((0, -1, 1.5f, 0, 3f), (memory.id, memory.project_id, memory.scale, memory.is_locked, memory.rotation_angle));
        Assert.Same(element, memory.element);
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM project_elements"));

        inserted.is_locked = 1;
        inserted.scale = 2;
        // The copy keeps the id of its source but drops the lock, and it loads the element object
        // that the source lacks. Since both share an id, updating the copy writes to the source's
        // row.
        var copy = ProjectElements.CopyProjectElement(inserted);
        Assert.Equal((inserted.id, 0, 2f, element.id), (copy.id, copy.is_locked, copy.scale, copy.element!.id));

        // A null replacement keeps the source's element, while a given one takes its place. Unlike
        // CopyProjectElement, this creator inserts a new row and carries the lock over.
        var kept = ProjectElements.CreateProjectElementFromExisting(project.id, inserted, null);
        var swapped = ProjectElements.CreateProjectElementFromExisting(project.id, inserted, other);
        Assert.Equal(("1", element.id.ToString(System.Globalization.CultureInfo.InvariantCulture)), (t.Raw("project_elements", "is_locked", kept.id), t.Raw("project_elements", "element_id", kept.id)));
        Assert.Equal(other.id, swapped.element_id);
        Assert.NotEqual(kept.id, inserted.id);
    }

    [Fact]
    public void Placements_come_back_by_layer_with_their_elements_and_follow_a_replaced_element()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("P", 1, null);
        Assert.Empty(ProjectElements.GetAllProjectElements(project.id));
        var a = t.Element();
        var b = t.Element();
        // The rows are inserted as layers 2, 0, 1, so insertion order cannot pass for layer order.
        ProjectElements.CreateProjectElement(project.id, a, 2, 0);
        ProjectElements.CreateProjectElement(project.id, b, 0, 0);
        ProjectElements.CreateProjectElement(project.id, a, 1, 0);

        var placed = ProjectElements.GetAllProjectElements(project.id);
        Assert.Equal([0, 1, 2], placed.Select(p => p.order_index));
        Assert.Equal([b.id, a.id, a.id], placed.Select(p => p.element!.id));

        // The first argument is the element to be replaced and the second its successor. An id
        // that no placement uses changes nothing, so a still has its two placements; the next call
        // moves both to b, giving 1 + 2 = 3.
        ProjectElements.UpdateProjectElementsByElement(987654, b.id);
        Assert.Equal(2, ProjectElements.GetAllProjectElementsByElementId(a.id).Count);
        ProjectElements.UpdateProjectElementsByElement(a.id, b.id);
        Assert.Equal(3, ProjectElements.GetAllProjectElementsByElementId(b.id).Count);
    }

    [Fact]
    public void A_balloon_without_an_element_is_refused_logged_and_returned_unsaved()
    {
        using var t = new TestDatabase();
        using var log = new LogCapture();
        var project = Project.CreateProject("P", 1, null);
        // A placement fresh from this creator has no element object, and that is what makes the
        // balloon below it fail.
        var placed = ProjectElements.CreateProjectElement(project.id, t.Element(), 0, 0);

        var balloon = ProjectSubElements.CreateProjectSubElement(project.id, placed, 0);

        // A failed insert is logged and not thrown, so callers can recognise it only by the id
        // that stayed 0.
        Assert.Equal(0, balloon.id);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error al insertar en ProjectSubElements: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Placed_balloons_are_found_by_parent_and_order_and_deleted_with_their_placement()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("P", 1, null);
        var garland = ProjectElements.CreateProjectElement(project.id, t.Element(), 0, 0);
        var copyParent = ProjectElements.CreateProjectElement(project.id, t.Element(), 1, 0);
        var balloonElement = t.Element(with: e => e.rotation_angle = 15);
        var memory = ProjectSubElements.CreateProjectSubElementWithoutInserting(garland, balloonElement, 3);
        // -2 marks a balloon that belongs to no project yet, and the rotation of 15 comes from the
        // element.
        Assert.Equal((-2, 15f, garland.id, balloonElement.id), (memory.project_id, memory.rotation_angle, memory.parent_element_id, memory.element!.id));
        // The real project id has to replace the -2 before the row is inserted, because the
        // lookups below search by project.
        memory.project_id = project.id;
        memory.x = 5;
        RowMapper.Insert(memory);

        var copied = ProjectSubElements.CreateProjectSubElementFromExistingProject(project.id, memory, copyParent);
        // The copy takes over order 3 and rotation 15, but its position starts at 0 although the
        // source has x = 5.
        Assert.Equal((0f, 3, 15f), (ProjectSubElements.GetProjectSubElementsByParentId(copyParent.id).Single().x, copied.order_index, copied.rotation_angle));
        Assert.Equal(memory.id, ProjectSubElements.GetProjectSubElementByOrderIndex(project.id, garland.id, 3)!.id);
        Assert.Null(ProjectSubElements.GetProjectSubElementByOrderIndex(project.id, garland.id, 4));
        Assert.Equal(balloonElement.id, ProjectSubElements.GetProjectSubElements(project.id, garland.id).Single().element!.id);

        // Deleting the garland takes its balloon along, and the unknown id removes nothing. What
        // remains is the second placement with the copied balloon.
        ProjectElements.DeleteProjectElement(garland.id);
        ProjectElements.DeleteProjectElement(987654);
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM project_elements"));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM project_sub_elements"));
    }

    /// <summary>
    /// Needs three elements. The rows are unsaved (id 0) and differ in layer, flip, lock, scale and
    /// x, so a column that is mixed up or dropped on saving shows in the comparison.
    /// </summary>
    private static List<ProjectElements> Stage(TestDatabase t, Element[] elements) =>
    [
        ProjectElements.CreateProjectElementWithoutInsert(elements[0], 0, 0, 0),
        Edited(ProjectElements.CreateProjectElementWithoutInsert(elements[1], 1, 1, 1.25f), locked: 1, x: -3.5f),
        Edited(ProjectElements.CreateProjectElementWithoutInsert(elements[2], 2, 0, 0.8f), locked: 0, x: 7.25f),
    ];

    /// <summary>
    /// Changes the row it is given and returns the same instance, which lets it be used inside the
    /// collection expression.
    /// </summary>
    private static ProjectElements Edited(ProjectElements row, int locked, float x)
    {
        row.is_locked = locked;
        row.x = x;
        row.rotation_angle = 30;
        return row;
    }

    [Fact]
    public void Saving_the_stage_round_trips_the_placements_and_drops_the_old_placed_balloons()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("Editor", 1, null);
        var elements = new[] { t.Element(category: 3), t.Element(), t.Element() };
        var oldGarland = ProjectElements.CreateProjectElement(project.id, elements[1], 0, 0);
        // The old garland holds a balloon, so a save that removed placements without their
        // balloons would leave this row behind.
        RowMapper.Execute(t.Db, "INSERT INTO project_sub_elements (parent_element_id, sub_element_id, project_id, order_index, rotation_angle) VALUES (?, ?, ?, 0, 0)", oldGarland.id, elements[2].id, project.id);
        var stage = Stage(t, elements);

        using (DbClock.Pin(TestDatabase.Now.AddMinutes(10)))
        {
            ProjectElements.SaveProjectElements(project, stage);
        }

        var saved = ProjectElements.GetAllProjectElements(project.id);
        // Ids are left out of the comparison because saving inserts new rows. The stage is already
        // in layer order, the order in which the placements are read back.
        Assert.Equal(stage.Select(s => (s.element_id, s.order_index, s.is_locked, s.is_flipped, s.scale, s.x, s.rotation_angle)),
            saved.Select(s => (s.element_id, s.order_index, s.is_locked, s.is_flipped, s.scale, s.x, s.rotation_angle)));
        Assert.Empty(ProjectSubElements.GetAllProjectSubElements(project.id));
        // Saving also stamps the project: 14:30:15 plus the pinned ten minutes.
        Assert.Equal("2025-03-01 14:40:15", t.Raw("projects", "updated_at", project.id));
        // The caller's rows keep id 0, so after a save the stored ids must be read from the
        // database.
        Assert.All(stage, s => Assert.Equal(0, s.id));

        // Saving rows that already have ids replaces the stored set and does not add to it: 3
        // rows, not 6.
        ProjectElements.SaveProjectElements(project, ProjectElements.GetAllProjectElements(project.id));
        Assert.Equal(3, t.Count("SELECT COUNT(*) FROM project_elements"));
    }

    [Fact]
    public void A_save_that_fails_part_way_leaves_the_saved_project_as_it_was()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("Editor", 1, null);
        var elements = new[] { t.Element(category: 3), t.Element(), t.Element() };
        ProjectElements.SaveProjectElements(project, Stage(t, elements));
        // The ids are part of the snapshot, so old rows that were deleted and inserted again with
        // equal content would still be noticed.
        var before = DbTestKit.Column(t.Db, "SELECT id || ':' || element_id || ':' || is_locked FROM project_elements ORDER BY id");
        var broken = Stage(t, elements);
        // The bad reference sits in the last row, so the failure comes after the earlier rows have
        // been handled and there is work to undo.
        broken[2].element_id = 987654;

        using (DbClock.Pin(TestDatabase.Now.AddDays(1)))
        {
            Assert.Throws<SqliteException>(() => ProjectElements.SaveProjectElements(project, broken));
        }

        Assert.Equal(before, DbTestKit.Column(t.Db, "SELECT id || ':' || element_id || ':' || is_locked FROM project_elements ORDER BY id"));
        // The failed save ran a day later on the pinned clock, yet the old stamp stands: the stamp
        // belongs to the same unit of work as the rows.
        Assert.Equal("2025-03-01 14:30:15", t.Raw("projects", "updated_at", project.id));
    }
}
