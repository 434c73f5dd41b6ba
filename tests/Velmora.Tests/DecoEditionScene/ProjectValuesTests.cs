/*
 * Checks how the edition controller orders, numbers and edits the list of placed elements, reading
 * the list itself and never a drawn picture. The nested Document sets up a test database and a
 * one-scene host, and exposes the controller that the scene creates. A test usually calls Place
 * with a few ids, runs a controller operation and reads the outcome through Order, Get or List.
 * Order turns the list into text, so a layer change shows as "B,1,2" becoming "B,2,1". Document
 * holds a shared database connection, so a test that creates one must also dispose it.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;
using Velmora.Tests.DB;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The open project as values: layers, depths and ids worked on without a stage.</summary>
public class ProjectValuesTests
{
    /// <summary>
    /// Property initialisers run before the constructor body, in the order they are written, so Db
    /// and then Host exist before the connection is shared and the scene is loaded.
    /// </summary>
    public sealed class Document : IDisposable
    {
        private readonly IDisposable connection;

        public Document()
        {
            connection = Velmora.DB.SharedConnection.Use(Db.Db);
            // Controller is assigned inside this callback and is null until the callback has run.
            // The scene is therefore loaded and stepped once here, before any test can reach
            // Controller.
            Host.WithScene(0, "Values", _ =>
            {
                new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = Project.CreateProject("P", 1, null));
                Controller = new SceneObject("Editor").AddComponent<DecoEditionController>(c => c.editionState = DecoEditionState.Current);
            });
            Host.LoadFirstScene();
            Host.Step();
            Background = Db.Element(category: 3, with: e => e.remote_id = 9001);
            Item = Db.Element(category: 1);
        }

        public TestDatabase Db { get; } = new();

        // Created after the database, so that the database's connection is registered on this loop too.
        public HeadlessHost Host { get; } = new();

        public DecoEditionController Controller { get; private set; } = null!;

        public Element Background { get; }

        public Element Item { get; }

        public List<ProjectElements> List => Controller.projectElementsList;

        /// <summary>Placed elements with the given ids, in list order; "B" marks the background.</summary>
        public void Place(params string[] ids)
        {
            // Replaces the whole list directly, bypassing the controller, so z stays 0 until an
            // operation computes it. All numbered entries share the one Item element and differ
            // only in id and layer. The background gets id 100, which makes it the highest id in
            // these tests. No ids give an empty list.
            Controller.projectElementsList = ids.Select((id, i) => new ProjectElements
            {
                id = id == "B" ? 100 : int.Parse(id, System.Globalization.CultureInfo.InvariantCulture),
                element = id == "B" ? Background : Item,
                element_id = id == "B" ? Background.id : Item.id,
                order_index = i,
            }).ToList();
        }

        /// <summary>
        /// Throws when the id is missing or occurs twice, so a lost or duplicated entry fails the
        /// test here.
        /// </summary>
        public ProjectElements Get(int id) => List.Single(p => p.id == id);

        /// <summary>
        /// Follows the position in the list and ignores order_index, so the two have to be checked
        /// separately.
        /// </summary>
        public string Order => string.Join(",", List.Select(p => p.id == 100 ? "B" : p.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        /// <summary>
        /// Tears down in reverse: the host that runs the components goes first, then the shared
        /// connection, then the database beneath it.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            connection.Dispose();
            Db.Dispose();
        }
    }

    /// <summary>
    /// The component is added without the callback that would set editionState, so the missing
    /// state surfaces only when an action needs it.
    /// </summary>
    [Fact]
    public void A_controller_without_the_editor_state_its_builder_hands_in_says_so_when_it_needs_it()
    {
        using var host = new HeadlessHost();
        var bare = new SceneObject("bare editor").AddComponent<DecoEditionController>();
        var error = Assert.Throws<InvalidOperationException>(bare.OpenHomeShortcut);
        Assert.Equal(DecoEditionController.MissingEditionStateError, error.Message);
    }

    [Fact]
    public void Depth_accumulates_in_single_precision_and_the_background_stays_at_the_back_at_depth_zero()
    {
        using var d = new Document();
        d.Place("1", "2", "B", "3", "4", "5", "6", "7");
        // The background was placed third; a layer of -1 sorts it ahead of element 1, which has
        // layer 0. Renumbering then turns -1, 0, 1, 3... into 0, 1, 2, 3...
        d.Get(100).order_index = -1;

        d.Controller.SetProjectElementsOrderIndex(true);

        Assert.Equal("B,1,2,3,4,5,6,7", d.Order);
        Assert.Equal(Enumerable.Range(0, 8), d.List.Select(p => p.order_index));
        Assert.Equal(0f, d.List[0].z);
        // The background's own step of 0.1 is still counted although its z is 0, so the first
        // element in front of it lies at -0.2 and not at -0.1.
        Assert.Equal(-0.2f, d.List[1].z);
        Assert.Equal(-0.3f, d.List[2].z);
        // Position 6 carries the single-precision sum, not the decimal -0.7.
        Assert.Equal(-0.70000005f, d.List[6].z);
        Assert.NotEqual(-0.7f, d.List[6].z);
    }

    /// <summary>
    /// Each row holds a label, the starting ids, the operation and the expected order. The
    /// operations are delegates because the Document they act on is created later, inside the
    /// theory.
    /// </summary>
    public static TheoryData<string, string[], Action<Document>, string> Moves => new()
    {
        { "to the front", ["B", "1", "2", "3"], d => d.Controller.MoveProjectElementToFront(d.Get(1)), "B,2,3,1" },
        { "the last to the front changes nothing", ["B", "1", "2"], d => d.Controller.MoveProjectElementToFront(d.Get(2)), "B,1,2" },
        { "a background to the front goes to the back", ["1", "B", "2"], d => d.Controller.MoveProjectElementToFront(d.Get(100)), "B,1,2" },
        { "custom layer", ["B", "1", "2", "3"], d => { d.Get(3).order_index = 1; d.Controller.MoveProjectElementToCustomLayer(d.Get(3)); }, "B,3,1,2" },
        { "custom layer beyond the end is clamped", ["B", "1", "2"], d => { d.Get(1).order_index = 99; d.Controller.MoveProjectElementToCustomLayer(d.Get(1)); }, "B,2,1" },
        { "custom layer below zero is clamped behind the background", ["B", "1", "2"], d => { d.Get(2).order_index = -5; d.Controller.MoveProjectElementToCustomLayer(d.Get(2)); }, "B,2,1" },
        { "custom layer 0 without a background is the back", ["1", "2"], d => { d.Get(2).order_index = 0; d.Controller.MoveProjectElementToCustomLayer(d.Get(2)); }, "2,1" },
        { "a background at a custom layer goes to the back", ["1", "2", "B"], d => { d.Get(100).order_index = 2; d.Controller.MoveProjectElementToCustomLayer(d.Get(100)); }, "B,1,2" },
        { "delete renumbers", ["B", "1", "2", "3"], d => d.Controller.DeleteElementFromProject(2, false), "B,1,3" },
        { "deleting an unknown id changes nothing", ["B", "1"], d => { d.Controller.SetProjectElementsOrderIndex(true); d.Controller.DeleteElementFromProject(42, true); }, "B,1" },
        { "group delete", ["B", "1", "2", "3"], d => d.Controller.DeleteGroupOfElementsFromProject([1, 3, 42], false), "B,2" },
        { "an addition ends in front with a new id", ["B", "4", "2"], d => d.Controller.AddElementToProject(d.Item), "B,4,2,101" },
        { "undo of a delete comes back at its layer", ["B", "1", "2", "3"], d =>
            {
                // The copy has to be taken before the delete, while the entry still has layer 2.
                // Deleting moves element 3 down to layer 2, and the undo pushes it back up to 3.
                var copy = ProjectElements.CopyProjectElement(d.Get(2));
                d.Controller.DeleteElementFromProject(2, false);
                d.Controller.UndoDeleteElementFromProject(copy, default);
            }, "B,1,2,3" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Layer_operations_leave_gapless_layers_and_the_depths_that_follow(string name, string[] start, Action<Document> act, string expected)
    {
        using var d = new Document();
        d.Place(start);

        act(d);

        // The label goes into the failure message because the order alone would not tell which row
        // failed.
        Assert.True(expected == d.Order, name + ": " + d.Order);
        var depth = 0f;
        for (var i = 0; i < d.List.Count; i++)
        {
            // The depth is summed step by step, since multiplying i by 0.1 could round differently
            // and the comparison is exact. For "2,1" this gives -0.1 and -0.2; for "B,2,1" it
            // gives 0, -0.2 and -0.3.
            depth -= 0.1f;
            Assert.Equal(i, d.List[i].order_index);
            Assert.Equal(d.List[i].id == 100 ? 0f : depth, d.List[i].z);
        }
    }

    [Fact]
    public void A_new_id_is_one_past_the_highest_without_reordering_the_list_and_one_on_an_empty_list()
    {
        using var d = new Document();
        d.Place();
        Assert.Equal(1, d.Controller.GetNewId());

        d.Place("7", "B", "3");
        // The background's 100 is the highest id although it is neither first nor last, so the
        // search must cover the whole list.
        Assert.Equal(101, d.Controller.GetNewId());
        Assert.Equal("7,B,3", d.Order);

        d.Place("7", "3");
        Assert.Equal(8, d.Controller.GetNewId());
        // With 7 gone the highest id is 3, so the next is 4: numbering follows the present list
        // and remembers no deleted ids.
        d.Controller.DeleteElementFromProject(7, false);
        Assert.Equal(4, d.Controller.GetNewId());
    }

    [Fact]
    public void Copy_backs_reach_only_the_entry_with_the_same_id()
    {
        using var d = new Document();
        d.Place("1", "2");
        // A separate object that is not in the list, so its values can reach entry 2 only by being
        // copied across by id.
        var moved = new ProjectElements { id = 2, x = 3, y = 4, z = -5, rotation_angle = 90, scale = 1.5f, is_flipped = 1, is_locked = 1 };

        d.Controller.UpdateElementPositionFromProject(moved);
        d.Controller.UpdateElementRotationFromProject(moved);
        d.Controller.UpdateElementScaleFromProject(moved);
        d.Controller.UpdateElementFlipFromProject(moved);
        d.Controller.UpdateElementIsLocked(moved);
        // No entry has id 9; the call must pass without throwing and without adding or changing an
        // entry.
        d.Controller.UpdateElementPositionFromProject(new ProjectElements { id = 9, x = 99 });

        var two = d.Get(2);
        Assert.Equal((3f, 4f, -5f, 90f, 1.5f, 1, 1), (two.x, two.y, two.z, two.rotation_angle, two.scale, two.is_flipped, two.is_locked));
        Assert.Equal((0f, 0, 0), (d.Get(1).x, d.Get(1).is_flipped, d.Get(1).is_locked));
        // The lookup matches the id of the catalogue element, not of the placed entry: an entry
        // with id 1 is in the list, yet asking for 1 finds nothing.
        Assert.True(d.Controller.FindProjectElementById(d.Item.id));
        Assert.False(d.Controller.FindProjectElementById(1));
    }
}
