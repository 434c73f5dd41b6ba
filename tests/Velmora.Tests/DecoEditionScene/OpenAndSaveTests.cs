/*
 * Opens projects in an EditorTestWorld, saves them directly or through pause, lost focus, leaving
 * and quitting, and compares the database with the open list. A save replaces a project's rows
 * with new ones, so the tests compare contents with Values and look at row ids separately.
 * Database triggers make chosen inserts fail, to show that a broken save or composition leaves
 * nothing half done. Each test builds its own world, and what must stay the same is read before
 * the action that could change it.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>Opening a project in the editor, saving it through its triggers, and reopening it.</summary>
public class OpenAndSaveTests
{
    private static readonly Rgba32 Red = new(255, 0, 0, 255);
    private static readonly Rgba32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void A_new_project_opens_on_a_fresh_default_background_row_and_a_stored_one_on_its_rows()
    {
        // Three separate worlds, each disposed before the next opens, so that no row or open
        // project carries over between the cases.
        using (var w = new EditorTestWorld())
        {
            var before = w.Db.Count("SELECT COUNT(*) FROM elements");
            w.Open(null);

            var background = Assert.Single(w.List);
            // The id of 0 shows that the placement has no row yet, although its background element
            // was stored, as the count below confirms.
            Assert.Equal((0, 3, 3, DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID), (background.id, background.element!.category_id, background.element.type, background.element.remote_id));
            Assert.Equal(before + 1, w.Db.Count("SELECT COUNT(*) FROM elements"));
            Assert.Same(background, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement);
            // No project is in edition until something stores one.
            Assert.Null(w.Main.inEditionProject);
        }
        using (var w = new EditorTestWorld())
        {
            var a = w.CatalogueElement(501, Red);
            var b = w.CatalogueElement(502, Blue);
            var project = w.StoredProject((b, 1, 2, 3, 0, 0), (a, -4, 5, 2, 1, 1));
            w.Open(project);

            // The ids follow the order in which the project was stored, not that of the catalogue,
            // where a comes before b.
            Assert.Equal([b.id, a.id], w.List.Select(p => p.element!.id));
            // Each stage object binds the very list entry, in the list's order.
            Assert.Equal(w.List, w.Stage.elementInStageComponentsList.Select(s => s.associateProjectElement!));
            Assert.Equal(2, w.Stage.elementInStageComponentsList.Count(s => s.elementSpriteRenderer!.Sprite is not null));
        }
        using (var w = new EditorTestWorld())
        {
            // A project that exists but has no rows opens empty; the default background is for a
            // new project alone.
            w.Open(Project.CreateProject("Empty", 1, null));
            Assert.Empty(w.List);
            Assert.Empty(w.Stage.elementInStageComponentsList);
        }
    }

    [Fact]
    public void The_load_takes_a_frame_per_placed_element_and_never_waits_behind_a_store_that_does_not_start()
    {
        using (var w = new EditorTestWorld())
        {
            var element = w.CatalogueElement(501, Red);
            // The same element placed thirty times, so the frame count depends on the number of
            // placements and not on different pictures.
            var project = w.StoredProject(Enumerable.Repeat((element, 0f, 0f, 1f, 0, 0), 30).ToArray());
            w.Begin(project);
            var frames = w.Host.StepUntil(() => w.Loaded, 5_000);
            // At least one frame for each of the 30 elements, with up to ten more for the rest of
            // the load.
            Assert.InRange(frames, 30, 40);
        }
        using (var w = new EditorTestWorld())
        {
            // The picture store never reports ready, so the load must give up by its own time
            // limit. Stepping one second beyond that limit has to end in a log entry and an
            // unloaded project, not an endless wait.
            w.Pictures.Ready = false;
            w.Begin(null);
            using var log = new LogCapture();
            w.Host.StepSeconds(DecoEditionController.StorageStartLimitSeconds + 1f);
            Assert.False(w.Loaded);
            Assert.Contains(log.Entries, e => e.Message == DecoEditionController.StorageFailedLog);
            Assert.False(MainController.projectIsReadyToBeLoaded);
        }
    }

    [Fact]
    public void A_loaded_project_saves_and_reopens_with_the_same_values_new_row_ids_and_no_sub_element_rows()
    {
        using var w = new EditorTestWorld();
        var background = w.CatalogueElement(400, Blue, category: 3, type: Element.TYPE_NO_COLLIDER);
        var balloon = w.CatalogueElement(501, Red);
        var garland = w.CatalogueElement(502, Blue, group: Group.MY_LATEX_GROUP);
        var project = w.StoredProject((background, 0, 3, 4.1f, 0, 0), (balloon, -2.5f, 7.25f, 1.5f, 1, 0), (garland, 3, -4, 0.75f, 0, 1), (balloon, 0.125f, 0, 2, 1, 1));
        // Index 2 is the garland, third in the stored order; its two sub-element rows are there so
        // that the save has something to clear.
        var placedGarland = ProjectElements.GetAllProjectElements(project.id)[2];
        foreach (var order in new[] { 0, 1 })
        {
            RowMapper.Insert(new ProjectSubElements { project_id = project.id, parent_element_id = placedGarland.id, sub_element_id = balloon.id, order_index = order });
        }
        var oldIds = ProjectElements.GetAllProjectElements(project.id).Select(p => p.id).ToList();
        w.Open(project);
        // Kept apart from the stored ids: a save gives the rows new ids but must not change those
        // in memory.
        var inMemoryIds = w.List.Select(p => p.id).ToList();

        w.Controller.SaveDeco(false, false);

        var stored = ProjectElements.GetAllProjectElements(project.id);
        Assert.Equal(0, w.Db.Count("SELECT COUNT(*) FROM project_sub_elements WHERE project_id = ?", project.id));
        // No old id may come back, which shows that the rows were written anew and not updated in
        // place.
        Assert.Empty(stored.Select(p => p.id).Intersect(oldIds));
        Assert.Equal(inMemoryIds, w.List.Select(p => p.id));
        Assert.Equal(Values(w.List), Values(stored));
        // The background keeps layer 0 and depth 0; the others follow the single-precision depths.
        Assert.Equal((0, 0f), (stored[0].order_index, stored[0].z));
        // Depth falls by 0.1 for each layer, from -0.2 at layer 1 to -0.4 at layer 3. The
        // comparison is exact, so the stored floats must match these literals.
        Assert.Equal([-0.2f, -0.3f, -0.4f], stored.Skip(1).Select(p => p.z));

        // The open list still has its first ids while the database has new ones, so a second save
        // proves that saving does not depend on the two agreeing.
        w.Controller.SaveDeco(false, false);
        var again = ProjectElements.GetAllProjectElements(project.id);
        Assert.Equal(Values(stored), Values(again));
        Assert.Empty(again.Select(p => p.id).Intersect(stored.Select(p => p.id)));
    }

    [Fact]
    public void A_composition_failing_mid_way_leaves_no_row_behind()
    {
        using var w = new EditorTestWorld();
        var tables = new[] { "projects", "elements", "project_elements", "project_sub_elements" };
        // ToList runs the counts now; left lazy, the query would count after the failure and
        // compare the result with itself.
        var before = tables.Select(t => w.Db.Count("SELECT COUNT(*) FROM " + t)).ToList();
        // The last rows cannot be written: the composer fails after its project, elements and placements are in.
        RowMapper.Execute("CREATE TRIGGER planted_failure BEFORE INSERT ON project_sub_elements BEGIN SELECT RAISE(ABORT, 'planted'); END;");

        // The 12 asks for sub-element rows, as the count in the next test shows, so the planted
        // trigger is sure to fire.
        Assert.ThrowsAny<SqliteException>(() => new ProjectComposer(seed: 4).Compose(25, 12, w.DataFolder));

        Assert.Equal(before, tables.Select(t => w.Db.Count("SELECT COUNT(*) FROM " + t)));
    }

    [Fact]
    public void A_composed_project_reopens_after_its_save_with_the_values_it_was_saved_with()
    {
        using var w = new EditorTestWorld();
        var project = new ProjectComposer(seed: 4).Compose(25, 12, w.DataFolder);
        // Makes sure that the composed project starts with sub-element rows; without this the zero
        // at the end would prove nothing.
        Assert.Equal(12, w.Db.Count("SELECT COUNT(*) FROM project_sub_elements WHERE project_id = ?", project.id));
        w.Open(project);
        // A copy of the values, so it stays as it is when the second Open replaces the list.
        var saved = Values(w.List);

        w.Controller.SaveDeco(false, false);
        w.Open(project);

        Assert.Equal(saved, Values(w.List));
        Assert.Equal(w.List, w.Stage.elementInStageComponentsList.Select(s => s.associateProjectElement!));
        Assert.Equal(0, w.Db.Count("SELECT COUNT(*) FROM project_sub_elements WHERE project_id = ?", project.id));
    }

    [Fact]
    public void A_save_that_fails_part_way_leaves_the_stored_rows_and_the_open_project_as_they_were()
    {
        using var w = new EditorTestWorld();
        var balloon = w.CatalogueElement(501, Red);
        var project = w.StoredProject((balloon, 1, 1, 1, 0, 0), (balloon, 2, 2, 1, 0, 0), (balloon, 3, 3, 1, 0, 0));
        var before = ProjectElements.GetAllProjectElements(project.id);
        w.Open(project);
        // The test's own database refuses one insert; the product has no failure hook.
        RowMapper.Execute(w.Db.Db, "CREATE TRIGGER refuse_one BEFORE INSERT ON project_elements WHEN NEW.x = 777 BEGIN SELECT RAISE(ABORT, 'refused'); END");
        // The trigger refuses the middle row of three by this value. The first row also gets a new
        // value, so a save that kept its early inserts would show up as an 11 in the database.
        w.List[1].x = 777;
        w.List[0].x = 11;
        using var log = new LogCapture();

        w.Controller.SaveDeco(false, false);

        var after = ProjectElements.GetAllProjectElements(project.id);
        // The ids are compared as well as the values, because rows that were deleted and written
        // again would have new ids.
        Assert.Equal(before.Select(p => (p.id, p.x)), after.Select(p => (p.id, p.x)));
        // The user's edits stay in the open project, so a later save can still store them.
        Assert.Equal([11f, 777f, 3f], w.List.Select(p => p.x));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(DecoEditionController.SaveFailedLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry gives a label, the action, whether a project row must exist afterwards, and the
    /// number of placed rows. The last case expects 2: the default background and the added
    /// element.
    /// </summary>
    public static TheoryData<string, Action<EditorTestWorld>, bool, long> UntouchedProjects => new()
    {
        { "a new project on the default background, paused", w => w.Host.Pause(true), false, 0 },
        { "the same losing the focus", w => w.Host.Focus(false), false, 0 },
        { "the same left with the back button", w => w.Controller.GoToMain(), true, 0 },
        { "a new project with one more element, paused", w => { w.Controller.AddElementToProject(w.CatalogueElement(501, Red)); w.Host.Pause(true); }, true, 2 },
    };

    [Theory]
    [MemberData(nameof(UntouchedProjects))]
    public void An_untouched_new_project_is_not_stored_but_leaving_gives_it_its_row(string name, Action<EditorTestWorld> act, bool projectRow, long rows)
    {
        using var w = new EditorTestWorld();
        w.Open(null);

        act(w);
        w.Host.Step(3);

        var projects = Project.GetAllProjects();
        // The label is the failure message, so a failing case can be told from the others.
        Assert.True(projectRow == (projects.Count == 1), name);
        Assert.Equal(rows, w.Db.Count("SELECT COUNT(*) FROM project_elements"));
        // A stored project is looked up only when rows are expected, since the list of projects
        // may otherwise be empty.
        if (rows > 0)
        {
            var stored = ProjectElements.GetAllProjectElements(projects[0].id);
            Assert.Equal((DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID, 0, 0f), (stored[0].element!.remote_id, stored[0].order_index, stored[0].z));
        }
    }

    [Fact]
    public void A_project_with_stored_rows_is_always_saved_even_when_it_holds_only_the_default_background()
    {
        using var w = new EditorTestWorld();
        var project = Project.CreateProject("Stored", 1, null);
        // Built with the default background's remote id, category and type, so the open project
        // looks just like an untouched new one; the stored row is what sets it apart.
        var background = new Element { category_id = 3, type = 3, available = 1, remote_id = DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID };
        RowMapper.Insert(background);
        var row = ProjectElements.CreateProjectElement(project.id, background, 0, 0);
        w.Open(project);
        w.List[0].x = 5;

        w.Host.Focus(false);

        var stored = Assert.Single(ProjectElements.GetAllProjectElements(project.id));
        // A new id proves that losing the focus rewrote the row, and the 5 that it did so from the
        // open list.
        Assert.NotEqual(row.id, stored.id);
        Assert.Equal(5f, stored.x);
    }

    [Fact]
    public void Quitting_saves_the_open_project()
    {
        // Declared without using, because the test itself disposes the host to stand for quitting;
        // the finally block then disposes the world even when the assertion fails.
        var w = new EditorTestWorld();
        var balloon = w.CatalogueElement(501, Red);
        var project = w.StoredProject((balloon, 1, 1, 1, 0, 0));
        w.Open(project);
        w.Controller.AddElementToProject(balloon);
        // Taken before the host goes down, so the rows can be counted after quitting and before
        // the world is disposed.
        var db = w.Db;
        try
        {
            w.Host.Dispose();
            Assert.Equal(2, db.Count("SELECT COUNT(*) FROM project_elements WHERE project_id = ?", project.id));
        }
        finally
        {
            w.Dispose();
        }
    }

    /// <summary>
    /// Leaves out the row id, which changes with each save, and keeps the values that must survive
    /// one. The tuples compare by value and the list is built at once, so the result does not
    /// follow later edits.
    /// </summary>
    private static List<(int?, float, float, float, float, int, float, int, int)> Values(IEnumerable<ProjectElements> rows) =>
        rows.Select(p => (p.element_id, p.x, p.y, p.z, p.rotation_angle, p.order_index, p.scale, p.is_flipped, p.is_locked)).ToList();
}
