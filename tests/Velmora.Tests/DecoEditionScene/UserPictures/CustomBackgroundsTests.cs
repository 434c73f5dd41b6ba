/*
 * Checks that saving or deleting a user's background keeps three places in step: the database
 * rows, the two PNG files and the background on the stage. Deletion has to re-point every project
 * that uses the picture at the default background, so the delete tests also place it in a second
 * project that is not open. The failure cases, a missing default, a refusing trigger and an
 * unwritable file, expect all three places to stay as they were and an error in the log. Stored
 * pictures are made before the editor opens, and a few frames run after each change before the
 * stage is read.
 */
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Tests.DecoEditionScene.Catalogue;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Services;

namespace Velmora.Tests.DecoEditionScene.UserPictures;

/// <summary>The user's own backgrounds in the editor as the app builds it: saved from the adjust screen, deleted.</summary>
public sealed class CustomBackgroundsTests() : UserPicturesTestBase(Group.MY_BACKGROUNDS_GROUP)
{

    private CustomBackgroundsModule Module => (CustomBackgroundsModule)world.Controller.decoEditionUI!.customBackgroundsModule!;

    /// <summary>
    /// Needs an element whose image path is set, as it is after a custom element has been created.
    /// </summary>
    private string FileOf(string folder, Element element) => Path.Combine(Folder(folder), element.image_path!);

    /// <summary>
    /// Predicts the id of the next inserted element: with a highest id of 57 it gives 58, and on an
    /// empty table 1. It holds only while nothing else is inserted in between.
    /// </summary>
    private int NextElementId => (int)world.Db.Count("SELECT COALESCE(MAX(id), 0) + 1 FROM elements");

    /// <summary>
    /// Makes a background as a save would leave it. The row comes first because the file name is
    /// taken from the element it returns.
    /// </summary>
    private Element StoredBackground()
    {
        var element = Element.CreateCustomElement(".png", Group.MY_BACKGROUNDS_GROUP);
        foreach (var folder in new[] { "elements", "thumbnails" })
        {
            Directory.CreateDirectory(Folder(folder));
            var picture = new Picture(9, 16);
            picture.Fill(new Rgba32(20, 90, 200, 255));
            File.WriteAllBytes(FileOf(folder, element), picture.EncodePng());
        }
        return element;
    }

    /// <summary>
    /// Throws if the project holds two backgrounds, so each use also checks that a new background
    /// replaced the old one instead of joining it. Gives null when there is none.
    /// </summary>
    private Element? StageBackground() =>
        world.Controller.projectElementsList.SingleOrDefault(p => p.element?.category_id == Category.BACKGROUNDS_CATEGORY)?.element;

    /// <summary>
    /// Counts stored rows, so it also works for a project that is not open in the editor.
    /// </summary>
    private long PlacedIn(Project project, Element element) =>
        world.Db.Count("SELECT COUNT(*) FROM project_elements WHERE project_id = ? AND element_id = ?", project.id, element.id);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Deleting_a_background_points_its_projects_at_the_default_or_changes_nothing_without_one(bool inUse, bool defaultPresent)
    {
        var background = StoredBackground();
        var other = Project.CreateProject("Other", 1, null);
        // This project is never opened, so its placement can only change through the database.
        ProjectElements.CreateProjectElement(other.id, background, 0, 0);
        world.OpenNew();
        // Taken while the new project still shows its default background, because some cases
        // replace it on the stage or delete its row afterwards.
        var fallback = StageBackground()!;
        Assert.Equal(DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID, fallback.remote_id);
        if (inUse)
        {
            world.Controller.decoEditionUI!.CreateProjectElement(background);
            world.Host.Step(3);
            Assert.Equal(background.id, StageBackground()!.id);
        }
        if (!defaultPresent)
        {
            // Only the row goes; the object captured above keeps its id for the comparisons at the
            // end.
            Sql("DELETE FROM elements WHERE remote_id = " + DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID);
        }

        // The catalogue's delete on the user's backgrounds page reaches the module through its seam.
        world.Controller.decoEditionUI!.selectorModalComponent!.DeleteMyBackground(background);
        // The catalogue's delete only remembers the background; nothing is removed until the
        // module's own delete runs.
        Assert.Same(background, Module.inEditionElement);
        Module.DeleteBackground();
        world.Host.Step(3);

        Assert.Null(Module.inEditionElement);
        Assert.Equal(defaultPresent ? 0 : 1, world.Db.Count("SELECT COUNT(*) FROM elements WHERE id = ?", background.id));
        Assert.Equal(defaultPresent ? 0 : 1, PlacedIn(other, background));
        // With the default present the other project's single placement moves over to it, so the
        // count goes from 0 to 1 while the background's count goes from 1 to 0.
        Assert.Equal(defaultPresent ? 1 : 0, PlacedIn(other, fallback));
        Assert.Equal(!defaultPresent, File.Exists(FileOf("elements", background)));
        Assert.Equal(!defaultPresent, File.Exists(FileOf("thumbnails", background)));
        // The stage keeps the user's background only when it was in use and had no default to fall
        // back on. When it was not in use, the stage showed the default from the start and still
        // does.
        Assert.Equal(inUse && !defaultPresent ? background.id : fallback.id, StageBackground()!.id);
        Assert.Equal(!defaultPresent, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("default background", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_saved_background_is_listed_after_the_add_tile_and_its_delete_asks_first_then_removes_it()
    {
        // The catalogue's backgrounds page over a real embedded backend holding two catalogue backgrounds.
        using var backend = new CatalogueBackend(world,
            CatalogueWorld.Node(Category.BACKGROUNDS_CATEGORY, CatalogueWorld.Records(Category.BACKGROUNDS_CATEGORY, [3001, 3002])));
        var background = StoredBackground();
        world.OpenNew();
        // The category tree must have arrived before the sheet is opened on one of its categories.
        world.Host.StepUntilDone(() => world.Controller.categoriesTask?.IsCompleted == true);
        var modal = world.Controller.decoEditionUI!.selectorModalComponent!;
        var grid = modal.elementsSelectorMenuComponent!;
        var tiles = grid.elementsInSelectorParentRT!.Transform;

        modal.OpenSelectorModal(0, 0, 0, Category.BACKGROUNDS_CATEGORY);
        world.Host.StepUntilDone(() => modal.modalIsLoaded, 30);
        // The sheet has slid fully in before anything on it is tapped.
        world.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);

        // The add tile is a child of the grid but not one of its element components, so it is
        // checked by its place among the children and is absent from the id list.
        Assert.Equal("AddCustomBackground", tiles.GetChild(0).SceneObject.Name);
        Assert.Equal([background.id, 3001, 3002], grid.elementInSelectorComponents.Select(t => t.id));
        // Only the user's own background offers its delete.
        Assert.Equal([true, false, false], grid.elementInSelectorComponents.Select(t => t.actionsButton!.ActiveSelf));

        Tap(grid.elementInSelectorComponents[0].actionsButton!);
        world.Host.StepUntilDone(() => Module.deleteConfirmationModalGO!.ActiveSelf, 30);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(background.id, Module.inEditionElement?.id);
        // Asking changes nothing yet.
        Assert.Equal(1, world.Db.Count("SELECT COUNT(*) FROM elements WHERE id = ?", background.id));

        Tap(Named(Module.deleteConfirmationModalGO!.Transform, "Delete"));
        // Waits for the tile to disappear as well as for the loaded flag, since the flag alone may
        // still be set from the page shown before the delete.
        world.Host.StepUntilDone(() => grid.elementsAreLoaded && !grid.elementInSelectorComponents.Any(t => t.id == background.id), 60);

        Assert.Equal(0, world.Db.Count("SELECT COUNT(*) FROM elements WHERE id = ?", background.id));
        Assert.False(File.Exists(FileOf("elements", background)));
        Assert.Equal([3001, 3002], grid.elementInSelectorComponents.Select(t => t.id));
        Assert.Equal("AddCustomBackground", tiles.GetChild(0).SceneObject.Name);
    }

    private static SceneObject Named(Transform root, string name) => NamedOrNull(root, name) ?? throw new InvalidOperationException("No " + name);

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first match, so the
    /// name should be unique below the given root.
    /// </summary>
    private static SceneObject? NamedOrNull(Transform root, string name) =>
        root.SceneObject.Name == name ? root.SceneObject : root.Children.Select(c => NamedOrNull(c, name)).FirstOrDefault(o => o is not null);

    /// <summary>
    /// Clicks where the target's centre lies at this moment, so anything that slides in must have
    /// come to rest first.
    /// </summary>
    private void Tap(SceneObject target)
    {
        var at = target.GetComponent<RectTransform>()!.WorldRect.Center;
        world.Host.Click(at.X, at.Y);
    }

    [Fact]
    public void A_delete_refused_by_the_database_mid_way_changes_nothing()
    {
        var background = StoredBackground();
        var other = Project.CreateProject("Other", 1, null);
        ProjectElements.CreateProjectElement(other.id, background, 0, 0);
        world.OpenNew();
        world.Controller.decoEditionUI!.CreateProjectElement(background);
        world.Host.Step(3);
        // The placements are re-pointed first inside the transaction; the element's own delete then fails.
        Sql("CREATE TRIGGER refuse BEFORE DELETE ON elements BEGIN SELECT RAISE(ABORT, 'refused'); END");

        // The module catches the database's error and reports it as false instead of throwing.
        Assert.False(Module.DeleteBackground(background));
        world.Host.Step(3);

        // The re-pointing had already happened inside the transaction, so finding the placement
        // here shows that it was rolled back.
        Assert.Equal(1, PlacedIn(other, background));
        Assert.Equal(1, world.Db.Count("SELECT COUNT(*) FROM elements WHERE id = ?", background.id));
        Assert.Equal(background.id, StageBackground()!.id);
        // The files must outlive a failed delete, or the row that is kept would point at nothing.
        Assert.True(File.Exists(FileOf("elements", background)));
        Assert.True(File.Exists(FileOf("thumbnails", background)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_background_is_1512_high_with_the_truncated_width_and_replaces_the_stage_background()
    {
        world.OpenNew();
        var grid = Module.adjustCustomBackgroundComponent!.customBackgroundGridComponent!;
        // The fraction tells truncation from rounding: 850.9 must give 850, where rounding would
        // give 851.
        grid.referenceWidth = 850.9f;
        // The snapshot is 300 by 520, so the stored size can only come from scaling it.
        Module.ss = Tools.ToTexture(Solid(300, 520), "snapshot");

        Element? created = null;
        Module.StartRoutine(Module.CreateBackgroundCorutine(e => created = e));
        // The routine hands over the element through its callback, so a filled variable marks the
        // end of the save.
        world.Host.StepUntilDone(() => created is not null);
        world.Host.Step(3);

        var stored = Picture.Decode(File.ReadAllBytes(FileOf("elements", created!)));
        var thumbnail = Picture.Decode(File.ReadAllBytes(FileOf("thumbnails", created!)));
        Assert.Equal((850, 1512), (stored.Width, stored.Height));
        Assert.Equal(128, Math.Max(thumbnail.Width, thumbnail.Height));
        Assert.Equal((Group.MY_BACKGROUNDS_GROUP, Category.BACKGROUNDS_CATEGORY, Element.TYPE_NO_COLLIDER), (created!.group_id, created.category_id, created.type));
        Assert.Equal(created.id, StageBackground()!.id);
    }

    [Fact]
    public void A_background_whose_files_cannot_be_written_leaves_no_row_and_the_stage_as_it_was()
    {
        world.OpenNew();
        var before = StageBackground()!.id;
        // A folder where the picture's file would go makes the write fail.
        Directory.CreateDirectory(Path.Combine(Folder("elements"), NextElementId + ".png"));
        // The routine saves whatever this field holds, so it is set directly in place of taking a
        // snapshot on screen.
        Module.ss = Tools.ToTexture(Solid(300, 520), "snapshot");

        Module.StartRoutine(Module.CreateBackgroundCorutine());
        // Waits for the log entry, because a failed save has no new element to wait for.
        world.Host.StepUntilDone(() => log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("was not written", StringComparison.Ordinal)));
        world.Host.Step(3);

        // Counts the whole group, so a row left behind under any id would be found.
        Assert.Equal(0, world.Db.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_BACKGROUNDS_GROUP));
        Assert.Equal(before, StageBackground()!.id);
    }

    /// <summary>
    /// Runs on the world's own connection, so the editor meets the change or the trigger at once.
    /// </summary>
    private void Sql(string sql)
    {
        using var command = world.Db.Db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static Picture Solid(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(200, 120, 40, 255));
        return picture;
    }
}
