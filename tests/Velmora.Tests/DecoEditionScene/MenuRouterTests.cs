/*
 * Runs the editor's menu router in a test scene with a selector modal, a bottom menu and an
 * in-memory analytics sink, and checks what menu openings and picks do to the project. Each test
 * stores a project, calls Open to build the scene, and then acts through Do, which queues the work
 * for the host and steps frames. Results are read from the project list, the history's steps, the
 * stored rows, the log and the analytics records. The last test also follows a sub-element swap
 * down to the material on the garland's balloon.
 */
using System.Numerics;
using System.Text.Json;
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Tests.LoadGarland;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The editor's menu router as a user meets it: picks added, backgrounds replaced, selectors saving, sub-elements swapped and undone.</summary>
public sealed class MenuRouterTests : IDisposable
{
    /// <summary>
    /// Owns the host, store, stage and controller that the test uses; the catalogue elements made
    /// in the constructor live in its database, so it has to exist first.
    /// </summary>
    private readonly EditorTestWorld world = new();
    private readonly MemoryAnalyticsSink analytics = new();
    private readonly Element background;
    private readonly Element star;
    /// <summary>
    /// Router and modal are null until Open has run its queued action, so a test must call Open
    /// before touching either.
    /// </summary>
    private DecoEditionUI router = null!;
    private SelectorModalComponent modal = null!;

    public MenuRouterTests()
    {
        // Catalogue rows must exist before a test stores a project that places them.
        background = world.CatalogueElement(2034, new Rgba32(255, 255, 255, 255), category: Category.BACKGROUNDS_CATEGORY, type: Element.TYPE_NO_COLLIDER);
        star = world.CatalogueElement(7001, new Rgba32(250, 200, 0, 255));
    }

    public void Dispose() => world.Dispose();

    private List<ProjectElements> List => world.List;

    /// <summary>Opens the project and puts the router, its selector modal and the bottom menu in the scene.</summary>
    private void Open(Project project)
    {
        // The project is opened first, and the menu objects are then created in a queued action
        // that runs while the host steps. The two frames at the end make sure that router and
        // modal are set when Open returns.
        world.Open(project);
        world.Actions.Enqueue(() =>
        {
            var grid = new SceneObject("Grid").AddComponent<ElementsSelectorMenuComponent>();
            modal = new SceneObject("Selector").AddComponent<SelectorModalComponent>(m => m.elementsSelectorMenuComponent = grid);
            // The sheet starts inactive, so a test that finds it open knows that the router opened
            // it.
            modal.SceneObject.SetActive(false);
            var bottomGrid = new SceneObject("Bottom grid").AddComponent<ElementsSelectorMenuComponent>();
            var bottom = new SceneObject("Bottom menu").AddComponent<BottomMenuComponent>(b => b.elementsSelectorMenuComponent = bottomGrid);
            router = new SceneObject("Router").AddComponent<DecoEditionUI>(u =>
            {
                u.selectorModalComponent = modal;
                u.bottomMenuComponent = bottom;
            });
            // The controller sends its change requests through this reference, which is how
            // OpenChangeProjectElementModal reaches the bottom selector in a test below.
            world.Controller.decoEditionUI = router;
            new SceneObject("Events").AddComponent<FirebaseEventsModule>(m =>
            {
                // Reports land in the analytics field, where a test can read them back by event
                // name.
                m.analytics = new FirebaseAnalyticsClient(analytics);
                // No group title is found here, so the names in the expected source paths must
                // come from somewhere other than this lookup.
                m.groupTitle = _ => null;
                m.isFirebaseReady = true;
            });
        });
        world.Host.Step(2);
    }

    /// <summary>
    /// Runs the action inside the host's frames, as a user's tap would, and steps twice so that its
    /// immediate effects are there when it returns.
    /// </summary>
    private void Do(Action action)
    {
        world.Actions.Enqueue(action);
        world.Host.Step(2);
    }

    [Fact]
    public void APickWithNothingPendingIsAddedAsANewElementEvenWhenItsCategoryIsPlacedAndClosesTheSelector()
    {
        // The star is already placed, which is the point: picking it again must give a second copy
        // and not replace the first.
        Open(world.StoredProject((background, 0f, 0f, 0f, 0, 0), (star, 1f, 1f, 1f, 0, 0)));
        Do(() => router.OpenBottomMenuCategory(DecoEditionUI.CATALOGUE_SELECTOR));
        Assert.True(SelectorModalComponent.isModalOpen);
        Assert.Equal(0, modal.currentParentGroupId);
        // The count is taken after the selector has opened, so the single extra step asserted
        // below belongs to the pick alone.
        var steps = world.History.projectElementsHistoryList.Count;

        Do(() => modal.elementsSelectorMenuComponent!.Select(star));

        Assert.Equal(3, List.Count);
        // Both product entries must be the star; the filter leaves the background out.
        Assert.Equal([star.id, star.id], List.Where(p => p.element?.category_id == Category.PRODUCTS_CATEGORY).Select(p => p.element_id!.Value));
        Assert.Equal(steps + 1, world.History.projectElementsHistoryList.Count);
        Assert.False(SelectorModalComponent.isModalOpen);
        Assert.Equal(0, modal.previousCategory);
    }

    [Theory]
    // The new background's group and the source path the report carries.
    [InlineData(null, "category > Fondos")]
    [InlineData(Group.MY_BACKGROUNDS_GROUP, "category > Fondos > Mi Fondo")]
    public void ABackgroundPickReplacesThePlacedBackgroundInPlaceWithOneStepAndItsPath(int? group, string path)
    {
        var beach = world.CatalogueElement(7100, new Rgba32(0, 120, 200, 255), group, Category.BACKGROUNDS_CATEGORY, Element.TYPE_NO_COLLIDER);
        Open(world.StoredProject((background, 0f, -0.9f, 4.1f, 0, 0), (star, 1f, 1f, 1f, 0, 0)));
        var placed = List[0];
        // Everything that a replacement must keep, including the place in the list. The element id
        // is left out because it is the one value that should change.
        var before = (placed.id, placed.x, placed.y, placed.z, placed.scale, List.IndexOf(placed));
        Do(() => router.OpenSelectorModalOnCategory(SelectorCatalogue.BACKGROUNDS));
        var steps = world.History.projectElementsHistoryList.Count;

        Do(() => router.OnSelectedElement(beach));

        Assert.Equal(2, List.Count);
        // The same object must still be in the list; deleting the row and adding a new one would
        // give another object even with equal values.
        Assert.Same(placed, List[0]);
        Assert.Equal(before, (placed.id, placed.x, placed.y, placed.z, placed.scale, List.IndexOf(placed)));
        Assert.Equal(beach.id, placed.element_id);
        // Skipping the earlier steps leaves those the pick recorded, and there must be exactly
        // one. Its two sides hold different element ids, so Before has to be a copy taken ahead of
        // the change.
        var step = Assert.Single(world.History.projectElementsHistoryList.Skip(steps));
        Assert.Equal((background.id, beach.id), (step.Before!.Single().element_id, step.After!.Single().element_id));
        // One pick must give one report; a second one, for example from treating the replacement
        // as an addition too, would fail here.
        var report = Assert.Single(analytics.Records, r => r.Name == FirebaseEventsModule.ADD_ELEMENT_EVENT);
        Assert.Equal(path, report.Properties.Single(p => p.Key == FirebaseEventsModule.SRC_PATH_PARAM).Value);
    }

    [Fact]
    public void ChangingThePlacedBackgroundOpensTheBottomSelectorOnBackgroundsAndItsPickReplacesThatElement()
    {
        var beach = world.CatalogueElement(7100, new Rgba32(0, 120, 200, 255), null, Category.BACKGROUNDS_CATEGORY, Element.TYPE_NO_COLLIDER);
        Open(world.StoredProject((background, 0f, -0.9f, 4.1f, 0, 0), (star, 1f, 1f, 1f, 0, 0)));
        var placed = List[0];

        // Marks the placed background as the element to change, so the pick made below in the
        // bottom menu's grid replaces it.
        Do(() => world.Controller.OpenChangeProjectElementModal(placed, null));
        // The bottom selector takes the background change; the catalogue sheet stays closed.
        Assert.Equal(DecoEditionUI.BOTTOM_SELECTOR_MENU, router.currentMenu);
        Assert.False(SelectorModalComponent.isModalOpen);
        Do(() => router.bottomMenuComponent!.elementsSelectorMenuComponent!.Select(beach));

        Assert.Equal((2, beach.id), (List.Count, List[0].element_id));
        Assert.Same(placed, List[0]);
    }

    [Theory]
    [InlineData("catalogue", true)]
    [InlineData("texts", true)]
    [InlineData("an unknown entry", true)]
    [InlineData("a category from the actions panel", true)]
    [InlineData("the backdrops category", false)]
    public void MenuOpeningsWithThePreambleForgetTheBackdropPictureAHomeShortcutBrought(string opening, bool forgotten)
    {
        Open(world.StoredProject((background, 0f, 0f, 0f, 0, 0), (star, 1f, 1f, 1f, 0, 0)));
        // The picture is held in a static field that outlives a single test, so it is set here and
        // not assumed from what ran before.
        Do(() => ElementPreviewComponent.addedBackdropImageFromShortcutSprite = MemoryPictureSource.Square("shortcut", new Rgba32(1, 2, 3, 255)));

        Do(() =>
        {
            // Each case calls the router's own entry point. The backdrops category is the one
            // opening that must keep the picture, since there it is still to be used.
            switch (opening)
            {
                case "catalogue": router.OpenBottomMenuCategory(0); break;
                case "texts": router.OpenBottomMenuCategory(4); break;
                case "an unknown entry": router.OpenBottomMenuCategory(9); break;
                case "a category from the actions panel": router.OpenSelectorModalOnCategory(3); break;
                default: router.OpenBackdropsCategory(); break;
            }
        });

        Assert.Equal(forgotten, ElementPreviewComponent.addedBackdropImageFromShortcutSprite is null);
    }

    [Fact]
    public void OpeningASelectorWritesTheThumbnailThenSavesAFrameLaterEvenWhenTheSelectorIsClosedAtOnce()
    {
        var project = world.StoredProject((background, 0f, 0f, 0f, 0, 0), (star, 1f, 1f, 1f, 0, 0));
        Open(project);
        // Gives the open project a change that is not yet stored: three entries in memory against
        // two rows in the database, so a later count of three proves a save.
        Do(() => world.Controller.AddElementToProject(star));
        Assert.Equal(2, world.Rows(project));
        using var log = new LogCapture();

        // Opening and closing happen in one action, so no frame passes between them; a save that
        // depended on the open selector would be lost.
        world.Actions.Enqueue(() =>
        {
            router.OpenBottomMenuCategory(DecoEditionUI.GARLAND_MENU);
            modal.CloseModal();
        });
        world.Host.Step(2);
        Assert.Equal("garlands", DecoEditionController.elementAddedSource);
        // The source name is already set after two frames but the rows are not yet written, which
        // shows that the save is put off and not done inside the opening call.
        Assert.Equal(2, world.Rows(project));
        world.Host.Step(4);

        Assert.Equal(3, world.Rows(project));
        var lines = log.Entries.Select(e => e.Message).ToList();
        var thumbnail = lines.FindIndex(l => l.Contains("Guardando miniatura", StringComparison.Ordinal));
        var save = lines.FindIndex(l => l.Contains("Guardando proyecto", StringComparison.Ordinal));
        Assert.InRange(thumbnail, 0, save - 1);
    }

    [Fact]
    public void ASubElementSwapIsOneStepThatUndoAndRedoPutBackAndRebuildTheGarland()
    {
        // Both groups are put in place before elements are created in them.
        world.EnsureGroup(Group.GARLANDS_GROUP);
        world.EnsureGroup(SelectorCatalogue.LATEX_BALLOONS);
        var garland = world.Db.Element(Group.GARLANDS_GROUP, Category.GARLANDS_CATEGORY, e => { e.remote_id = 9001; e.type = Element.TYPE_BOX_COLLIDER; });
        var config = new GarlandConfig { blocks = [Block(0), Block(1)] };
        ElementAttribute.CreateElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, JsonMapper.ToJson(config));
        var red = Balloon("1", "C81E1E");
        var blue = Balloon("2", "1E3CC8");
        var project = world.StoredProject((background, 0f, 0f, 0f, 0, 0), (garland, 0f, 0f, 2f, 0, 0));
        var row = ProjectElements.GetAllProjectElements(project.id)[1];
        // Stored directly and before Open, so the sub-element is loaded with the project. Its
        // order index of 1 ties it to block 1, the block whose look is checked throughout.
        RowMapper.Insert(new ProjectSubElements { project_id = project.id, parent_element_id = row.id, sub_element_id = red.id, order_index = 1 });
        Open(project);
        var placed = List[1];
        // Runs the garland's build routine on its stage object, so that block 1 has a balloon
        // whose material can be read.
        Do(() => world.Stage.GetElementInStage(placed.id)!.StartRoutine(world.Stage.GetElementInStage(placed.id)!.BuildGarlandCorutine()));
        Assert.Equal(red.id.ToString(System.Globalization.CultureInfo.InvariantCulture), LookOfBlock(placed, 1));

        // Makes this sub-element the pending change and opens the selector on its balloon group,
        // so the pick replaces the balloon and not the whole garland.
        Do(() => router.OpenModalGroupChange(placed, placed.projectSubElements![0]));
        Assert.Equal(SelectorCatalogue.LATEX_BALLOONS, modal.currentParentGroupId);
        var steps = world.History.projectElementsHistoryList.Count;
        Do(() => modal.elementsSelectorMenuComponent!.Select(blue));

        Assert.Equal(steps + 1, world.History.projectElementsHistoryList.Count);
        // The index 0 is the place in the list of sub-elements, while the 1 given to LookOfBlock
        // is the block's id. Both the data and the rebuilt look are checked, because either could
        // change without the other.
        Assert.Equal(blue.id, placed.projectSubElements![0].sub_element_id);
        Assert.Equal(blue.id.ToString(System.Globalization.CultureInfo.InvariantCulture), LookOfBlock(placed, 1));

        Do(() => world.History.GoToBackwardHistory());
        Assert.Equal(red.id, placed.projectSubElements[0].sub_element_id);
        Assert.Equal(red.id.ToString(System.Globalization.CultureInfo.InvariantCulture), LookOfBlock(placed, 1));

        Do(() => world.History.GoToForwardHistory());
        Assert.Equal(blue.id, placed.projectSubElements[0].sub_element_id);
        Assert.Equal(blue.id.ToString(System.Globalization.CultureInfo.InvariantCulture), LookOfBlock(placed, 1));
        // The swap and its replays must leave the garland's own element alone.
        Assert.Equal(garland.id, placed.element_id);
    }

    /// <summary>The name of the first balloon's look in block <paramref name="blockId"/> of the placed garland's stage object.</summary>
    private string LookOfBlock(ProjectElements placed, int blockId)
    {
        // Looks the stage object up anew on each call, so the answer is right even if a rebuild
        // has replaced the blocks. The material's name carries the id of the balloon element it
        // was made from.
        var stageObject = world.Stage.GetElementInStage(placed.id)!;
        var block = (GarlandBlockComponent)stageObject.subElementInStageComponents[blockId];
        return block.balloonsMeshRenderers[0].SharedMaterials[0].Name;
    }

    /// <summary>
    /// The material and colour are stored as attributes of the element, which is where the
    /// garland's look is read from; the two balloons differ in both.
    /// </summary>
    private Element Balloon(string material, string colour)
    {
        var element = world.Db.Element(SelectorCatalogue.LATEX_BALLOONS, 1);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, colour);
        return element;
    }

    /// <summary>
    /// One small balloon per block, set at x equal to the given number, so blocks 0 and 1 stand one
    /// unit apart.
    /// </summary>
    private static BlockData Block(int at) => new()
    {
        color = "#FFFFFF",
        material = 0,
        balloons = [new BalloonData { position = new Vector3(at, 0f, 0f), scale = new Vector3(0.1f) }],
    };
}
