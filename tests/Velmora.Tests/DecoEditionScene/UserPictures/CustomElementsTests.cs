/*
 * Follows a user's picture from the file picker to the stage and back out through deletion,
 * comparing the database rows, the stored files and the copies on the stage after each step. Picks
 * are simulated by giving the fake picker a path before the gallery or upload is started; the work
 * then finishes over later frames, so the tests step the host until a visible result appears. The
 * later tests drive the create and edit dialog, whose button state and close option depend on the
 * typed name, the picked picture and the mode it was opened in.
 */
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Tests.DecoEditionScene.Catalogue;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Services;

namespace Velmora.Tests.DecoEditionScene.UserPictures;

/// <summary>The user's own pictures as elements in the editor as the app builds it: picked, placed, deleted, named.</summary>
public sealed class CustomElementsTests() : UserPicturesTestBase(Group.MY_ELEMENTS_GROUP)
{

    private CustomElementsModule Module => (CustomElementsModule)world.Controller.decoEditionUI!.customElementsModule!;

    private CustomElementsModalComponent Modal => Module.customElementsModalComponent!;

    /// <summary>
    /// Writes a plain PNG and returns its path. The name is fixed, so a second call in the same
    /// test overwrites the first photo.
    /// </summary>
    private string Photo(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(30, 160, 90, 255));
        var path = Path.Combine(world.Db.Folder.Folder("photos"), "photo.png");
        File.WriteAllBytes(path, picture.EncodePng());
        return path;
    }

    private long UserElements => world.Db.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_ELEMENTS_GROUP);

    /// <summary>
    /// Gives the id the next insert is expected to get, 1 on an empty table, so it must be read
    /// right before the pick it predicts.
    /// </summary>
    private int NextElementId => (int)world.Db.Count("SELECT COALESCE(MAX(id), 0) + 1 FROM elements");

    // A user picture with its two files, as a pick leaves it.
    private Element StoredPicture()
    {
        // The element is created first, since both files are named after its image path. No title
        // is set, which the renaming test relies on.
        var element = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        foreach (var folder in new[] { "elements", "thumbnails" })
        {
            Directory.CreateDirectory(Folder(folder));
            var picture = new Picture(4, 4);
            picture.Fill(new Rgba32(200, 30, 30, 255));
            File.WriteAllBytes(Path.Combine(Folder(folder), element.image_path!), picture.EncodePng());
        }
        return element;
    }

    /// <summary>
    /// Matches by element id and not by reference, so two copies of one picture count as 2; stage
    /// components without an element are passed over.
    /// </summary>
    private int PlacedOnStage(Element element) =>
        world.Stage.elementInStageComponentsList.Count(e => e.associateProjectElement?.element?.id == element.id);

    [Fact]
    public void A_picked_picture_becomes_a_placed_picture_element_with_its_files()
    {
        world.OpenNew();
        // The path has to be in place before the gallery opens, because that call asks the picker
        // for it.
        filePicker.PathToPick = Photo(1600, 800);

        Module.OpenGallery();
        world.Host.StepUntilDone(() => world.Controller.projectElementsList.Any(p => p.element?.group_id == Group.MY_ELEMENTS_GROUP));

        var element = world.Controller.projectElementsList.Single(p => p.element?.group_id == Group.MY_ELEMENTS_GROUP).element!;
        Assert.Equal((Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, element.id + ".png"), (element.category_id, element.type, element.image_path));
        // The 1600 pixel wide photo is scaled down to 1024 for the stage and to 128 for the
        // catalogue.
        Assert.Equal(1024, Picture.Decode(File.ReadAllBytes(Path.Combine(Folder("elements"), element.image_path!))).Width);
        Assert.Equal(128, Picture.Decode(File.ReadAllBytes(Path.Combine(Folder("thumbnails"), element.image_path!))).Width);
        Assert.EndsWith(CustomElementsModule.MY_ELEMENTS_PATH, DecoEditionController.srcPath, StringComparison.Ordinal);
        // The project's list is filled before the stage is checked; a few frames let the stage
        // catch up.
        world.Host.Step(3);
        Assert.Equal(1, PlacedOnStage(element));
    }

    [Fact]
    public void A_picture_added_from_the_users_page_is_listed_there_when_the_page_is_opened_again()
    {
        // The catalogue holds a single element of another category, so anything listed on the
        // user's page must be the user's own.
        using var backend = new CatalogueBackend(world, CatalogueWorld.Node(10, CatalogueWorld.Records(10, [1001])));
        world.OpenNew();
        world.Host.StepUntilDone(() => world.Controller.categoriesTask?.IsCompleted == true);
        var selector = world.Controller.decoEditionUI!.selectorModalComponent!;
        var grid = selector.elementsSelectorMenuComponent!;
        // Used twice, before and after the pick. It waits for the page to load and then for the
        // sheet to finish sliding in.
        void OpenUsersPage()
        {
            world.Controller.decoEditionUI!.OpenBottomMenuCategory(DecoEditionUI.MY_PICTURES);
            world.Host.StepUntilDone(() => selector.modalIsLoaded, 30);
            world.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
        }
        OpenUsersPage();
        // An empty page at the start means that the tile found at the end comes from this pick.
        Assert.Empty(grid.elementInSelectorComponents);
        filePicker.PathToPick = Photo(300, 200);

        selector.AddElement();
        world.Host.StepUntilDone(() => world.Controller.projectElementsList.Any(p => p.element?.group_id == Group.MY_ELEMENTS_GROUP));
        // Adding a picture closes the sheet, and the extra half second lets that finish before the
        // page is opened again.
        world.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.5f);
        Assert.False(SelectorModalComponent.isModalOpen);
        OpenUsersPage();

        var element = world.Controller.projectElementsList.Single(p => p.element?.group_id == Group.MY_ELEMENTS_GROUP).element!;
        // The second opening must read the user's elements anew; a page remembered from the first
        // opening would still be empty.
        Assert.Equal([element.id], grid.elementInSelectorComponents.Select(t => t.id));
    }

    [Fact]
    public void A_picture_whose_files_cannot_be_written_leaves_no_row_and_is_not_placed()
    {
        world.OpenNew();
        filePicker.PathToPick = Photo(300, 200);
        // A folder where the picture's file would go makes the write fail.
        var id = NextElementId;
        // The folder takes the exact file name that the new element would use, for example 58.png
        // when the next id is 58.
        Directory.CreateDirectory(Path.Combine(Folder("elements"), id + ".png"));

        Module.OpenGallery();
        world.Host.StepUntilDone(() => log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("was not written", StringComparison.Ordinal)));
        world.Host.Step(3);

        Assert.Equal(0, UserElements);
        Assert.DoesNotContain(world.Controller.projectElementsList, p => p.element?.group_id == Group.MY_ELEMENTS_GROUP);
        // The thumbnail must not stay behind either, as no row would refer to it any more.
        Assert.False(File.Exists(Path.Combine(Folder("thumbnails"), id + ".png")));
    }

    [Fact]
    public void Deleting_a_picture_placed_twice_removes_both_copies_every_stored_placement_and_its_files()
    {
        var picture = StoredPicture();
        var other = Project.CreateProject("Other", 1, null);
        // A placement in a project that is not open checks that deletion reaches beyond the stage.
        ProjectElements.CreateProjectElement(other.id, picture, 1, 0);
        world.OpenNew();
        // Adding the same element twice gives two separate placements, so removing only the first
        // match would leave one on the stage.
        world.Controller.AddElementToProject(picture);
        world.Controller.AddElementToProject(picture);
        world.Host.Step(3);
        Assert.Equal(2, PlacedOnStage(picture));

        // The catalogue's delete on the user's pictures page reaches the module through its seam.
        world.Controller.decoEditionUI!.selectorModalComponent!.DeleteElement(picture);
        // The catalogue's delete only opens the confirmation and remembers the picture; the
        // removal waits for the confirm below.
        Assert.True(CustomElementsModule.isModalOpen);
        Assert.Same(picture, Module.inEditionElement);
        Module.ConfirmDelete();
        world.Host.Step(3);

        Assert.False(CustomElementsModule.isModalOpen);
        Assert.Equal(0, PlacedOnStage(picture));
        Assert.Equal(0, world.Db.Count("SELECT COUNT(*) FROM elements WHERE id = ?", picture.id));
        // Counted without a project filter, so it covers the two placements made here and the one
        // in the other project.
        Assert.Equal(0, world.Db.Count("SELECT COUNT(*) FROM project_elements WHERE element_id = ?", picture.id));
        Assert.False(File.Exists(Path.Combine(Folder("elements"), picture.image_path!)));
        Assert.False(File.Exists(Path.Combine(Folder("thumbnails"), picture.image_path!)));
        Assert.Contains(log.Entries, e => e.Message == CustomElementsModule.DeleteElementLog);
    }

    [Fact]
    public void A_delete_refused_by_the_database_changes_nothing()
    {
        var picture = StoredPicture();
        var other = Project.CreateProject("Other", 1, null);
        ProjectElements.CreateProjectElement(other.id, picture, 1, 0);
        world.OpenNew();
        world.Controller.AddElementToProject(picture);
        world.Host.Step(3);
        using (var command = world.Db.Db.CreateCommand())
        {
            // The placements go first inside the transaction; the element's own delete then fails.
            command.CommandText = "CREATE TRIGGER refuse BEFORE DELETE ON elements BEGIN SELECT RAISE(ABORT, 'refused'); END";
            command.ExecuteNonQuery();
        }

        // Skips the confirmation and calls the delete itself, since only the database's refusal
        // matters here.
        Module.DeleteElement(picture);
        world.Host.Step(3);

        Assert.Equal(1, PlacedOnStage(picture));
        Assert.Equal(1, world.Db.Count("SELECT COUNT(*) FROM elements WHERE id = ?", picture.id));
        // Limited to the other project, whose single placement was deleted inside the transaction
        // and must be back after the rollback.
        Assert.Equal(1, world.Db.Count("SELECT COUNT(*) FROM project_elements WHERE element_id = ? AND project_id = ?", picture.id, other.id));
        Assert.True(File.Exists(Path.Combine(Folder("elements"), picture.image_path!)));
        Assert.True(File.Exists(Path.Combine(Folder("thumbnails"), picture.image_path!)));
        // The failure reaches the log and not the caller, so the call above does not throw.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("was not deleted", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(" a ", true)]
    [InlineData("Globo rosa", true)]
    public void The_add_button_is_live_only_with_a_picture_and_a_name_besides_spaces(string name, bool live)
    {
        world.OpenNew();
        Modal.OpenCreateElementModal();
        Modal.elementNameInputField!.Text = name;
        // Even a good name such as "Globo rosa" is not enough while there is no picture.
        Assert.False(Modal.canCreateElement, "no picture yet");

        filePicker.PathToPick = Photo(64, 64);
        Modal.UploadImage();
        world.Host.StepUntilDone(() => !Modal.imagePicker!.IsBusy);
        // One more frame after the picker is done, so the button's state and colour are up to date
        // when read.
        world.Host.Step();

        Assert.Equal(live, Modal.canCreateElement);
        // The colour has to agree with the flag, as it is what the user sees.
        Assert.Equal(live ? Modal.enableButtonColor : Modal.disableButtonColor, ((Velmora.Engine.Ui.Image)Modal.addButton!.TargetGraphic!).Color);
        // With the name still in the field, taking the picture away is enough to switch the button
        // off again.
        Modal.DeleteImage();
        Assert.False(Modal.canCreateElement);
    }

    [Fact]
    public void The_add_button_makes_the_element_with_the_typed_title_and_closes()
    {
        world.OpenNew();
        var closes = new List<int>();
        // Each close adds its option to the list, so a filled list marks the end of the creation
        // below.
        Modal.setOnCallCloseModalCallback(closes.Add);
        Modal.OpenCreateElementModal();
        filePicker.PathToPick = Photo(64, 64);
        Modal.UploadImage();
        world.Host.StepUntilDone(() => !Modal.imagePicker!.IsBusy);
        Modal.elementNameInputField!.Text = "Globo rosa";

        Modal.CreateElement();
        world.Host.StepUntilDone(() => closes.Count > 0);

        var element = world.Controller.projectElementsList.Single(p => p.element?.group_id == Group.MY_ELEMENTS_GROUP).element!;
        // Reads the row again by id, so it checks the stored title and not only the object held by
        // the project.
        Assert.Equal("Globo rosa", Element.GetElementById(element.id)!.title);
        Assert.True(File.Exists(Path.Combine(Folder("elements"), element.image_path!)));
    }

    /// <summary>
    /// While creating, either a picture or a name with more than spaces asks for confirmation: "  "
    /// closes at once, "Globo" does not. While editing, a changed name closes without asking.
    /// </summary>
    [Theory]
    [InlineData(true, "", false, CustomElementsModule.CLOSE_MODAL)]
    [InlineData(true, "  ", false, CustomElementsModule.CLOSE_MODAL)]
    [InlineData(true, "Globo", false, CustomElementsModule.CLOSE_MODAL_OPEN_CONFIRMATION)]
    [InlineData(true, "", true, CustomElementsModule.CLOSE_MODAL_OPEN_CONFIRMATION)]
    [InlineData(false, "Globo", false, CustomElementsModule.CLOSE_MODAL)]
    public void Closing_tells_whether_a_name_or_picture_would_be_lost(bool create, string name, bool picked, int option)
    {
        // Needed only by the editing case, but stored in each of them before the editor opens.
        var picture = StoredPicture();
        world.OpenNew();
        var closes = new List<int>();
        Modal.setOnCallCloseModalCallback(closes.Add);
        if (create)
        {
            Modal.OpenCreateElementModal();
        }
        else
        {
            Modal.OpenEditElementModal(picture);
        }
        if (picked)
        {
            filePicker.PathToPick = Photo(64, 64);
            Modal.UploadImage();
            world.Host.StepUntilDone(() => !Modal.imagePicker!.IsBusy);
        }
        Modal.elementNameInputField!.Text = name;

        Modal.CloseModal();

        // Compares the whole list, so a second call of the callback would fail as well as a wrong
        // option.
        Assert.Equal([option], closes);
    }

    [Fact]
    public void Renaming_keeps_the_spaces_of_the_typed_title_and_a_blank_one_is_not_stored()
    {
        var picture = StoredPicture();
        world.OpenNew();
        Modal.OpenEditElementModal(picture);
        // In edit mode the button is live from the start, without a picture being picked.
        Assert.True(Modal.canCreateElement);

        Modal.elementNameInputField!.Text = "   ";
        Modal.EditElement();
        // The stored picture has no title, so null here means that the blank name was never
        // written; storing it would give three spaces.
        Assert.Null(Element.GetElementById(picture.id)!.title);

        Modal.elementNameInputField.Text = " Mi globo ";
        Modal.EditElement();
        // Spaces only decide whether a name counts as blank; an accepted name is stored as typed,
        // with its outer spaces.
        Assert.Equal(" Mi globo ", Element.GetElementById(picture.id)!.title);
        // The log message repeats the title untrimmed, so the expected text ends in a space.
        Assert.Contains(log.Entries, e => e.Message == CustomElementsModalComponent.EditedNameLog + " Mi globo ");
    }
}
