/*
 * Runs the real editor scene against an embedded backend whose catalogue holds one photo-holding
 * shape, and follows a photo until it is saved inside that shape. Each test first puts a sprite in
 * the static addedBackdropImageFromShortcutSprite, either through the file picker or from a placed
 * picture. PickShapeAndSave then selects the shape's tile, checks that its editor took that same
 * sprite, and saves. SavedPhoto reads the result back from the project, the stored attribute and
 * the disk. Nothing advances unless the host is stepped, so each action is followed by steps or by
 * a wait on a condition.
 */
using Regex = System.Text.RegularExpressions.Regex;
using Velmora.Cloud;
using Velmora.DB;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Helpers;
using Velmora.Scenes;
using Velmora.Tests.DecoEditionScene.Catalogue;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Services;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>
/// A backdrop made from a photo, in the editor scene as the app builds it: the my-images shortcut's pick, or the
/// picture editor's backdrop option on a placed picture, waits for the shape the decorator picks in the backdrops,
/// goes into it, and is written with the saved element; the placed picture it came from then leaves the project.
/// </summary>
public sealed class BackdropFromPhotoTests : IDisposable
{
    /// <summary>
    /// Lower case only: eight hex digits and a png or jpg extension, so a saved name that kept
    /// ".JPG" would fail the match.
    /// </summary>
    private static readonly Regex PhotoName = new(@"^img_[0-9a-f]{8}\.(png|jpg)$");

    /// <summary>
    /// Ties the catalogue record to the local element: the record carries it as its id, the element
    /// as its remote_id, and the tile is looked up by it.
    /// </summary>
    private const int ShapeRecord = 5251;

    private readonly GestureWorld w = new();
    private readonly RecordingFilePicker picker = new();
    private readonly IDisposable pickerScope;
    private readonly TempFolder backendFolder = new();
    private readonly EmbeddedBackend backend;

    public BackdropFromPhotoTests()
    {
        // Replaces the file picker for as long as the scope lives, so pressing the shortcut
        // returns PathToPick and is counted in Picks.
        pickerScope = FilePicker.Use(picker);
        // The catalogue's customisable backdrops hold one photo-holding shape.
        backend = EmbeddedBackend.Open(new CloudSettings { DataFolder = backendFolder.Path, LoadSeed = false, PasswordIterations = 1000, PostToMainThread = a => a() });
        // GetOrAdd keeps an AppState that the loop already has. The database and the catalogue
        // document must be in place before OpenNew, because the scene's catalogue opens on them.
        w.Host.Loop.Services.GetOrAdd(() => new AppState()).Firestore = backend.DocumentDatabase;
        Velmora.Engine.Runtime.Application.Version = "2.15";
        backend.Admin.SetDocument(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument, new Dictionary<string, object?>
        {
            ["categories"] = new List<object?> { CatalogueWorld.Node(SelectorCatalogue.BACKDROPS, [CatalogueWorld.Record(ShapeRecord, SelectorCatalogue.BACKDROPS, "colorable")]) },
            ["trending_elements"] = new List<object?>(),
        });
        Velmora.Engine.Rendering.RenderWorld.Of(w.Host.Loop).Attach(new Velmora.Engine.Rendering.RecordingRenderBackend());
        Preferences.SetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey, 1);
        // The shape's configuration names "7" as its colorolable_id, so a picture colour is
        // registered under that key before the shape is opened.
        w.Pictures.Colours["7"] = new Rgba32(255, 255, 255, 255);
        w.OpenNew();
        // A group row is added only where the lookup finds none, so rows that already exist are
        // not inserted twice.
        foreach (var group in new[] { Group.MY_CUSTOMIZED_ELEMENTS_GROUP, Group.MY_ELEMENTS_GROUP })
        {
            if (RowMapper.Find<Group>(group) is null)
            {
                w.Db.Group(group);
            }
        }
    }

    public void Dispose()
    {
        // The field is static and outlives the scene, so a test that fails before its save would
        // otherwise hand its photo to the next one. The backend goes before its folder, since its
        // data lives there.
        ElementPreviewComponent.addedBackdropImageFromShortcutSprite = null;
        pickerScope.Dispose();
        w.Dispose();
        backend.Dispose();
        backendFolder.Dispose();
    }

    private DecoEditionUI Ui => w.Controller.decoEditionUI!;

    private ElementsExtensionComponent Colourables => Ui.extensionsComponent!.elementsExtensionComponent!;

    private CustomBackdropImageEditorComponent Photo => Colourables.elementPreviewComponent!.customBackdropImageEditorComponent!;

    private string Folder(string name) => Path.Combine(w.DataFolder, "user-elements", "Sprites", name);

    /// <summary>
    /// Directory.GetFiles throws on a missing folder, so a folder that does not exist yet counts as
    /// no photos. That lets a test assert emptiness before the first save.
    /// </summary>
    private string[] PhotoFiles => Directory.Exists(Folder(CustomBackdropImageModule.FOLDER_NAME)) ? Directory.GetFiles(Folder(CustomBackdropImageModule.FOLDER_NAME)) : [];

    private static byte[] Png(int width, int height)
    {
        // The fill is one flat colour, so the tests tell pictures apart by size: 120 by 80 for the
        // picked file, 60 by 40 for the placed one.
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(40, 120, 200, 255));
        return picture.EncodePng();
    }

    // The decorator taps the photo-holding shape's tile in the backdrops the catalogue opened on; its editor places the waiting photo.
    private void PickShapeAndSave()
    {
        // The configuration leaves over_image_meta empty, so the shape brings no photo of its own
        // and the image found in the editor can only be the waiting one.
        var shape = w.Db.Element(null, Category.BACKDROPS_CATEGORY, e =>
        {
            e.remote_id = ShapeRecord;
            e.scale = 2f;
        });
        ElementAttribute.CreateElementAttribute(shape.id, ElementAttribute.COLORABLE_JSON_ATTRIBUTES,
            "{\"colorolable_id\":\"7\",\"hex\":\"#FFFFFF\",\"wrapable\":true,\"over_image_meta\":\"\"}");
        var grid = Ui.selectorModalComponent!.elementsSelectorMenuComponent!;
        // The modal can count as loaded separately from its tiles, so both are awaited before
        // Single looks the tile up.
        w.Host.StepUntilDone(() => Ui.selectorModalComponent.modalIsLoaded && grid.elementInSelectorComponents.Any(t => t.id == ShapeRecord), 30);
        var tile = grid.elementInSelectorComponents.Single(t => t.id == ShapeRecord);
        // SelectElement is a coroutine, so it has to be started on the tile and only progresses
        // while the host steps.
        tile.StartRoutine(tile.SelectElement());
        w.Host.StepUntilDone(() => Colourables.isOpen && Colourables.elementPreviewComponent!.previewIsReady, 30);
        Assert.True(Photo.hasImage);
        // Same instance, not an equal copy: the editor shows the waiting sprite itself. The image
        // module stays inactive, so no second pick is asked for.
        Assert.Same(ElementPreviewComponent.addedBackdropImageFromShortcutSprite, Photo.spriteRenderer!.Sprite);
        Assert.False(Colourables.customBackdropImageModule!.SceneObject.ActiveSelf);
        Colourables.SaveElement();
        // Saving ends some frames after the call. The closed editor is the signal, and three more
        // steps run before the callers inspect the project and the files.
        w.Host.StepUntilDone(() => !Colourables.isOpen);
        w.Host.Step(3);
    }

    // The saved customised element's photo record, with the one photo file it names.
    private (ImageMeta Meta, string File) SavedPhoto()
    {
        // Follows the chain from the placed element to its only attribute, then to the
        // configuration in its value, then to the photo record, which is JSON held as a string
        // inside that JSON. Each Assert.Single also rules out duplicates, such as a second photo
        // file left by the save.
        var placed = Assert.Single(w.Controller.projectElementsList, p => p.element?.group_id == Group.MY_CUSTOMIZED_ELEMENTS_GROUP);
        var config = DecoEditionStage.ParseColorable(Assert.Single(ElementAttribute.GetAllElementAttributes(placed.element!.id)).value!)!;
        var meta = AttributeJson.FromJson<ImageMeta>(config.over_image_meta!)!;
        var file = Assert.Single(PhotoFiles);
        Assert.Equal(meta.image_name, Path.GetFileName(file));
        Assert.Matches(PhotoName, meta.image_name);
        return (meta, file);
    }

    [Fact]
    public void The_backdrop_shortcut_picks_a_photo_that_waits_for_the_shape_and_is_saved_inside_it()
    {
        // The picked file lies directly in the data folder, outside the photo folder, so
        // PhotoFiles does not count it.
        var pick = Path.Combine(w.DataFolder, "photo.png");
        File.WriteAllBytes(pick, Png(120, 80));
        picker.PathToPick = pick;

        Ui.selectorModalComponent!.myImagesShortcutsComponent!.OnPressShortcutButton(MyImagesShortcutsComponent.BACKDROPS_SHORTCUT);
        w.Host.Step(3);
        Assert.Single(picker.Picks);
        w.Host.StepUntilDone(() => ElementPreviewComponent.addedBackdropImageFromShortcutSprite is not null, 20);
        w.Host.Step(5);

        // The catalogue now offers the backdrops for the photo's shape.
        Assert.True(SelectorModalComponent.isModalOpen);
        Assert.Equal(120, ElementPreviewComponent.addedBackdropImageFromShortcutSprite!.Texture.Width);
        // Picking only holds the sprite in memory; the photo file must not exist until the element
        // is saved.
        Assert.Empty(PhotoFiles);

        PickShapeAndSave();

        var (meta, file) = SavedPhoto();
        Assert.EndsWith(".png", meta.image_name, StringComparison.Ordinal);
        // The size is read from the saved file's own header, so 120 by 80 shows that the photo was
        // stored without scaling.
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(file), out var header, out _) && (header.Width, header.Height) == (120, 80));
        Assert.Null(ElementPreviewComponent.addedBackdropImageFromShortcutSprite);
    }

    [Fact]
    public void The_picture_editors_backdrop_option_puts_the_placed_picture_in_the_shape_and_removes_it_after_the_save()
    {
        // A user picture whose file carries a ".JPG" name: the photo file keeps that extension, lower-cased, with PNG inside.
        var picture = Element.CreateCustomElement(".JPG", Group.MY_ELEMENTS_GROUP);
        // The file has to be on disk under the element's image_path before the element joins the
        // project, because the stage loads its sprite from there.
        Directory.CreateDirectory(Folder("elements"));
        File.WriteAllBytes(Path.Combine(Folder("elements"), picture.image_path!), Png(60, 40));
        w.Controller.AddElementToProject(picture);
        w.Host.Step(3);
        var placed = w.Stage.elementInStageComponentsList.Last(e => e.associateProjectElement?.element?.id == picture.id);
        // A width of 60 can only come from the file just written, so this waits for the real
        // picture and not for any sprite.
        w.Host.StepUntilDone(() => placed.elementSpriteRenderer?.Sprite is { Texture.Width: 60 });
        placed.OnSelect();
        w.Host.Step();
        var panel = Ui.bottomMenuComponent!.elementActionsExtendedComponent!;
        panel.OpenEditImageUI();
        var screen = panel.imageEditorComponent!;
        Assert.True(screen.SceneObject.ActiveSelf);

        screen.OnPressEditOption(ImageEditorComponent.CREATE_BACKDROP);
        w.Host.StepSeconds(1f);

        Assert.Same(placed.elementSpriteRenderer!.Sprite, ElementPreviewComponent.addedBackdropImageFromShortcutSprite);
        // The editor remembers which stage object the photo came from; the save uses up this
        // reference when the placed picture is removed, and it is null afterwards.
        Assert.Same(placed, Colourables.backdropImageElementInStage);
        Assert.True(SelectorModalComponent.isModalOpen);
        Assert.False(screen.SceneObject.ActiveInHierarchy);
        Assert.False(w.Stage.AnyElementInStageIsSelected());

        // Counted after the picture was placed and just before the save, so the difference of two
        // covers the save alone.
        var steps = w.Steps;
        PickShapeAndSave();

        Assert.DoesNotContain(w.Controller.projectElementsList, p => p.element?.id == picture.id);
        Assert.False(placed.IsAlive);
        Assert.Null(Colourables.backdropImageElementInStage);
        var (meta, file) = SavedPhoto();
        Assert.EndsWith(".jpg", meta.image_name, StringComparison.Ordinal);
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(file), out var header, out _) && (header.Width, header.Height) == (60, 40));
        // The picture's removal and the new element's addition are each an undo step; undoing the removal brings the picture back.
        Assert.Equal(steps + 2, w.Steps);
        w.History.GoToBackwardHistory();
        w.Host.Step(5);
        w.History.GoToBackwardHistory();
        w.Host.Step(5);
        Assert.Contains(w.Controller.projectElementsList, p => p.element?.id == picture.id);
    }
}
