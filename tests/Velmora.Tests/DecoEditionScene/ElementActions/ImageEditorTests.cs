/*
 * Exercises the picture editor inside a running editor scene: the options it offers, the pictures
 * it loads, the waiting overlay, the spawn actions, the backdrop shortcut, the brush's save and
 * the download. Every test calls Place, which writes image files and a database row, adds the
 * element to the project and selects it; the test then acts through Panel or Editor. Time moves by
 * stepping w.Host, so results are asserted after enough steps. Server settings and spawn flags are
 * static, so the tests that depend on them set them before the action starts.
 */
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Tests.DecoEditionScene.Gestures;
using Velmora.Tests.Device.Shared;

namespace Velmora.Tests.DecoEditionScene.ElementActions;

/// <summary>The picture editor as the editor scene builds it, opened on a user picture placed on the stage.</summary>
public sealed class ImageEditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees the stage or elements of another.
    /// </summary>
    private readonly GestureWorld w = new();

    /// <summary>
    /// Marks the background removal introduction as already shown, so a test that starts a removal
    /// meets the removal itself. The field initializer has built the world before this body runs.
    /// </summary>
    public ImageEditorTests() => Preferences.SetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey, 1);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up through the controller on each use, not cached. The null-forgiving operators mean
    /// that a missing link in the chain throws here and fails the test.
    /// </summary>
    private ElementActionsExtendedComponent Panel => w.Controller.decoEditionUI!.bottomMenuComponent!.elementActionsExtendedComponent!;

    private ImageEditorComponent Editor => Panel.imageEditorComponent!;

    /// <summary>
    /// Only builds the path. The folder is "elements" for the stored picture, "uncropped-elements"
    /// for its full-size source or "thumbnails", and the same file name is used in all three.
    /// </summary>
    private string FileOf(string folder, string name) => Path.Combine(w.DataFolder, "user-elements", "Sprites", folder, name);

    private static Picture Solid(int width, int height, Rgba32 colour)
    {
        var picture = new Picture(width, height);
        picture.Fill(colour);
        return picture;
    }

    /// <summary>A user picture on the stage, selected; removed (with its uncropped file and crop) or inflated when asked.</summary>
    private ElementInStageComponent Place(int bgRemoved = 0, int inflated = 0, bool keepUncropped = true, Action? beforeAdding = null)
    {
        w.OpenNew();
        // Runs once the project is open but before the element exists, so a test can set server
        // settings and spawn flags in time for the element's arrival on the stage.
        beforeAdding?.Invoke();
        // The group is created only when the database lacks it, so the custom element always has a
        // group to belong to and no second one is added.
        if (RowMapper.Find<Group>(Group.MY_ELEMENTS_GROUP) is null)
        {
            w.Db.Group(Group.MY_ELEMENTS_GROUP);
        }
        var element = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        // The name "x" is a dummy: GetDirectoryName drops it, leaving the folder that must exist
        // before a file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(FileOf("elements", "x"))!);
        Directory.CreateDirectory(Path.GetDirectoryName(FileOf("uncropped-elements", "x"))!);
        // The stored picture is red and 4 by 3, while the uncropped one is green and 10 by 8. Size
        // and colour together tell a test which file was loaded.
        File.WriteAllBytes(FileOf("elements", element.image_path!), Solid(4, 3, new Rgba32(200, 10, 10, 255)).EncodePng());
        if (bgRemoved == 1)
        {
            if (keepUncropped)
            {
                File.WriteAllBytes(FileOf("uncropped-elements", element.image_path!), Solid(10, 8, new Rgba32(10, 200, 10, 255)).EncodePng());
            }
            // The crop puts the 4 by 3 picture at columns 5 to 8 and rows 2 to 4 of the 10 by 8
            // source. It is recorded even when the uncropped file is left out.
            element.crop_meta = new CropMeta { minX = 5, minY = 2, width = 4, height = 3 }.ToJson();
        }
        element.bg_removed = bgRemoved;
        element.is_inflated = inflated;
        // The state is written to the row before the element joins the project, so code that reads
        // the row again finds the same flags and crop.
        RowMapper.Update(element);
        w.Controller.AddElementToProject(element);
        w.Host.Step(3);
        // Matched by element id, so other elements on the stage don't matter. Last throws when the
        // element never arrived, which stops the test at the cause.
        var placed = w.Stage.elementInStageComponentsList.Last(e => e.associateProjectElement?.element?.id == element.id);
        placed.OnSelect();
        w.Host.Step();
        return placed;
    }

    /// <summary>
    /// Each row gives bgRemoved and inflated, then the expected removal, brush and inflate buttons.
    /// An untouched picture offers removal and inflate, a removed one swaps removal for the brush,
    /// and an inflated one offers none of the three.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, true)]
    [InlineData(1, 0, false, true, true)]
    [InlineData(0, 1, false, false, false)]
    public void The_options_follow_what_was_done_to_the_picture(int bgRemoved, int inflated, bool removal, bool brush, bool inflate)
    {
        Place(bgRemoved, inflated);
        Panel.OpenEditImageUI();
        Assert.True(Editor.SceneObject.ActiveSelf);
        Assert.Equal((removal, brush, inflate), (Editor.removeBgButtonGO!.ActiveSelf, Editor.editBgButtonGO!.ActiveSelf, Editor.inflateBalloonButtonGO!.ActiveSelf));
        // The options strip runs from the screen's edge and keeps only its own margin, as the actions strip does.
        w.Host.Step();
        // Climbs two levels from a button to the strip's viewport. The name check that follows
        // catches a changed hierarchy before the corners of some other object are measured.
        var viewport = Editor.removeBgButtonGO.Transform.Parent!.Parent!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!;
        Assert.Equal("Viewport", viewport.SceneObject.Name);
        Assert.Equal((0f, (float)GestureWorld.Width), (viewport.GetWorldCorners()[0].X, viewport.GetWorldCorners()[2].X));
        // Opening with no option runs nothing.
        Assert.False(Panel.isInflatingOrRemovingBg);
        Assert.False(Editor.loadingFadeGO!.ActiveSelf);
    }

    [Fact]
    public void A_removed_picture_is_edited_at_its_uncropped_size_with_the_crop_at_its_place()
    {
        Place(bgRemoved: 1);
        Panel.OpenEditImageUI();
        var edited = Editor.editableRT!;
        Assert.Equal((10, 8), (edited.Width, edited.Height));
        // Red at the crop's two opposite corners, (5, 2) and (8, 4), shows that the stored picture
        // was laid there and not the green source. The pixels just outside, (4, 2) and (9, 5),
        // must be transparent.
        Assert.Equal(new Color(200 / 255f, 10 / 255f, 10 / 255f, 1f), edited.GetPixel(5, 2));
        Assert.Equal(new Color(200 / 255f, 10 / 255f, 10 / 255f, 1f), edited.GetPixel(8, 4));
        Assert.Equal(0f, edited.GetPixel(4, 2).A);
        Assert.Equal(0f, edited.GetPixel(9, 5).A);
        Assert.Equal((10, 8), (Editor.originalRT!.Width, Editor.originalRT.Height));
        // The brush works on exactly these pictures.
        Assert.Same(edited, Editor.removeBgImageEditorComponent!.editableRT);
        Assert.Same(Editor.originalCroppedRT, Editor.removeBgImageEditorComponent.originalCroppedRT);

        // Each pixel of a crop lands at (minX + x, minY + y), both counted from the bottom-left corner.
        var crop = new Picture(4, 3);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                // Each pixel carries its own coordinates in red and green, so a shift, a flip or
                // swapped axes would change the colours read back.
                crop.SetPixel(x, y, new Rgba32((byte)(10 + x), (byte)(20 + y), 30, 255));
            }
        }
        Editor.RestoreCroppedImage(new Texture(4, 3, crop.Pixels), new CropMeta { minX = 5, minY = 2, width = 4, height = 3 });
        var laid = Editor.editableRT!.ToPicture();
        // Source pixel (0, 0) holds (10, 20) and lands at (5 + 0, 2 + 0). Likewise (3, 2) holds
        // (13, 22) and lands at (8, 4). Row 5 is the first above the crop, since 2 + 3 = 5, and
        // stays empty.
        Assert.Equal(new Rgba32(10, 20, 30, 255), laid.GetPixel(5, 2));
        Assert.Equal(new Rgba32(13, 22, 30, 255), laid.GetPixel(8, 4));
        Assert.Equal(new Rgba32(11, 21, 30, 255), laid.GetPixel(6, 3));
        Assert.Equal(0, laid.GetPixel(5, 5).A);
        // The restore fills both pictures alike, so the cropped original starts out equal to the
        // editable one.
        Assert.Equal(laid.Pixels, Editor.originalCroppedRT!.ToPicture().Pixels);
    }

    [Fact]
    public void A_removed_picture_without_its_uncropped_file_stands_in_as_its_own_original()
    {
        Place(bgRemoved: 1, keepUncropped: false);
        Panel.OpenEditImageUI();
        // With no 10 by 8 file to load, both pictures take the stored 4 by 3 size, although the
        // row's crop still has an offset of (5, 2).
        Assert.Equal((4, 3), (Editor.originalRT!.Width, Editor.originalRT.Height));
        Assert.Equal((4, 3), (Editor.editableRT!.Width, Editor.editableRT.Height));
    }

    [Fact]
    public void The_standalone_brush_loads_its_own_element_not_the_last_pictures_handed_over()
    {
        Place(bgRemoved: 1);
        Panel.EditRemoveBackground();
        // A width of 10 comes from the uncropped file; the stored picture would give 4. This brush
        // is reached through removeBgEditorComponent and not through the picture editor, which was
        // never opened here.
        Assert.Equal((10, 8), (Panel.removeBgEditorComponent!.removeBgImageEditorComponent!.editableRT!.Width, 8));
        Assert.Equal(10, Panel.removeBgEditorComponent.removeBgImageEditorComponent.originalRT!.Width);
    }

    [Fact]
    public void An_inflate_opened_at_once_shows_its_texts_in_turn_and_the_overlay_ends_when_the_call_fails()
    {
        Place();
        // The test starts no server at this local port, so the inflate call is expected to fail
        // and the end of the overlay can be observed.
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings("http://127.0.0.1:9", "");
        Panel.tokenSource = () => Task.FromResult("t");
        Assert.Equal(10f / 3f, Editor.InflateTextInterval, 3);
        Panel.OnPressInflateBalloon();
        // No host step comes between the press and these checks, so the overlay, the warning and
        // the busy flag must be set within the press itself.
        Assert.True(Editor.loadingFadeGO!.ActiveSelf);
        Assert.True(Editor.inflateBalloonWarningGO!.ActiveSelf);
        Assert.True(Panel.isInflatingOrRemovingBg);
        // The overlay's spinner stays a circle, not a ring stretched across the screen.
        w.Host.Step();
        var spinner = Editor.loadingFadeGO.GetComponentsInChildren<Velmora.Helpers.LoadingIcon>()[0].SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!;
        Assert.Equal(spinner.Rect.Height, spinner.Rect.Width, 1);
        w.Host.StepUntilDone(() => !Panel.isInflatingOrRemovingBg, 30);
        w.Host.Step(2);
        Assert.False(Editor.loadingFadeGO.ActiveSelf);
        Assert.False(Editor.inflateBalloonWarningGO.ActiveSelf);
        Assert.True(Panel.errorInflateBalloonModal!.ActiveSelf);
    }

    [Fact]
    public void An_inflate_shows_a_new_waiting_text_each_interval_keeps_the_last_and_stops_only_its_own_tweens()
    {
        // Continuations run asynchronously, so SetResult does not run the waiting server handler
        // inline on the test's thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The server holds its answer until the gate opens. The inflate therefore stays unfinished
        // while the test steps through all the texts, and then fails with a 500.
        using var server = new LoopbackHttpServer(async _ =>
        {
            await gate.Task;
            return LoopbackHttpServer.Reply(500, "Internal Server Error", "boom");
        });
        Place();
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url.TrimEnd('/'), "");
        Panel.tokenSource = () => Task.FromResult("t");
        var texts = Velmora.Helpers.Multilanguage.MultilanguageManager.instance!;
        var ids = Editor.multilanguageLoadingInflateBallookTextsIds;
        Assert.Equal(3, ids.Length);
        // A tween of the rest of the app, running across the whole wait.
        var elsewhere = 0f;
        // Its 60 seconds far exceed the roughly 13 stepped before the gate opens, so if it is
        // found stopped later, something killed it.
        var other = Velmora.Engine.Tweens.TweenManager.Default.To(() => elsewhere, v => elsewhere = v, 1f, 60f);
        var label = Editor.loadingInflateBalloonText!;
        // The label is compared by its start only, because dots are added after the waiting text
        // while the inflate runs.
        void Shows(int index)
        {
            Assert.Equal(texts.GetUiName(ids[index]), Editor.waitingText);
            Assert.StartsWith(Editor.waitingText, label.Text, StringComparison.Ordinal);
        }

        Panel.OnPressInflateBalloon();
        w.Host.Step();
        Shows(0);
        // 10 s shared by three texts: a new one every 3.33 s.
        w.Host.StepSeconds(3.1f);
        Shows(0);
        // About 3.6 s have now passed, beyond the first change at 3.33 s. The next step brings it
        // to about 6.9 s, beyond the second at 6.67 s.
        w.Host.StepSeconds(0.5f);
        Shows(1);
        w.Host.StepSeconds(3.33f);
        Shows(2);
        // The last stays for as long as the inflate runs.
        w.Host.StepSeconds(6f);
        Shows(2);
        Assert.True(Editor.loadingFadeGO!.ActiveSelf);
        // Changing the text must not send the request again: one inflate means one call, however
        // long the wait.
        Assert.Single(server.Received);

        gate.SetResult();
        w.Host.StepUntilDone(() => !Panel.isInflatingOrRemovingBg, 30);
        w.Host.Step(2);
        Assert.False(Editor.loadingFadeGO.ActiveSelf);
        // The dots stopped on the text alone; the app's other tween runs on.
        Assert.Equal(texts.GetUiName(ids[2]), label.Text);
        Assert.True(other.IsActive);
        // IsActive alone would not prove movement, so the value is also compared before and after
        // another half second.
        var at = elsewhere;
        w.Host.StepSeconds(0.5f);
        Assert.True(elsewhere > at);
        // The tween belongs to the shared default manager and writes to a local of this test, so
        // it is ended here.
        other.Kill();
    }

    public static TheoryData<string> SpawnActions => new() { "removal", "inflate" };

    [Theory]
    [MemberData(nameof(SpawnActions))]
    public void A_picture_added_with_a_spawn_action_runs_it_once_and_the_next_picture_runs_nothing(string action)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(500, "Internal Server Error", "boom"));
        Place(beforeAdding: () =>
        {
            UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url.TrimEnd('/'), "");
            Panel.tokenSource = () => Task.FromResult("t");
            ElementInStageComponent.removeBackgroundWhenSpawn = action == "removal";
            ElementInStageComponent.inflateBalloonWhenSpawn = action == "inflate";
        });
        // Spawning the picture has to clear the static flags, otherwise the next picture added
        // would start the same action.
        Assert.False(ElementInStageComponent.removeBackgroundWhenSpawn);
        Assert.False(ElementInStageComponent.inflateBalloonWhenSpawn);
        // The busy flag is also false before a run begins, so the wait needs a received request as
        // well to know that the action really ran.
        w.Host.StepUntilDone(() => !Panel.isInflatingOrRemovingBg && server.Received.Count > 0, 30);
        // The inflate ran inside the picture editor; the removal on the stage alone. Each ended in its notice.
        Assert.Equal(action == "inflate", Editor.SceneObject.ActiveSelf);
        Assert.True((action == "inflate" ? Panel.errorInflateBalloonModal : Panel.errorRemoveBackgroundModal)!.ActiveSelf);
        var sent = Assert.Single(server.Received);
        Assert.EndsWith(action == "inflate" ? "/inflate" : "/removeBackground", sent.Target, StringComparison.Ordinal);

        // Closes the editor the inflate case left open, so that finding it inactive at the end
        // shows the second picture didn't open it. That picture is added directly, because Place
        // would open a new project.
        Editor.Exit();
        var element = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        File.WriteAllBytes(FileOf("elements", element.image_path!), Solid(4, 3, new Rgba32(20, 10, 200, 255)).EncodePng());
        w.Controller.AddElementToProject(element);
        w.Host.Step(3);
        Assert.False(Panel.isInflatingOrRemovingBg);
        Assert.False(Editor.SceneObject.ActiveSelf);
        // The server is still listening, so a second request would have been counted.
        Assert.Single(server.Received);
    }

    [Fact]
    public void Create_backdrop_keeps_the_picture_waiting_for_a_shape_and_opens_the_backdrops()
    {
        // The catalogue reads its trail from the backend's documents.
        using var folder = new TempFolder();
        // Declared after the temporary folder and so disposed before it, which closes the backend
        // while its data folder still exists. Posted work runs at once on the calling thread.
        using var backend = Velmora.Cloud.EmbeddedBackend.Open(new Velmora.Cloud.CloudSettings
        {
            DataFolder = folder.Path,
            LoadSeed = false,
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
        });
        Velmora.Firebase.FirebaseInitializer.Firestore = backend.DocumentDatabase;
        var placed = Place();
        Panel.OpenEditImageUI();
        var events = w.Controller.decoEditionUI!;
        // Taken before the option is pressed, so the later check compares against the very sprite
        // the stage was showing.
        var sprite = placed.elementSpriteRenderer!.Sprite;
        Assert.NotNull(sprite);

        Editor.OnPressEditOption(ImageEditorComponent.CREATE_BACKDROP);
        w.Host.Step(3);

        Assert.Same(placed, events.extensionsComponent!.elementsExtensionComponent!.backdropImageElementInStage);
        Assert.Same(sprite, Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.ElementPreviewComponent.addedBackdropImageFromShortcutSprite);
        // The photo module's picker holds a copy of the picture and its kind, which the backdrop's save writes.
        var picker = events.extensionsComponent.elementsExtensionComponent.customBackdropImageModule?.imagePicker;
        Assert.NotNull(picker);
        Assert.NotNull(picker!.currentTexture);
        Assert.Equal(Path.GetExtension(placed.associateProjectElement!.element!.image_path!).ToLowerInvariant(), picker.extension);
        Assert.True(Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorModalComponent.isModalOpen);
        Assert.Equal(Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorCatalogue.BACKDROPS, events.selectorModalComponent!.currentParentGroupId);
        Assert.False(placed.isSelected);
        Assert.False(Editor.SceneObject.ActiveSelf);
        // The placed picture stays on the stage until a backdrop with it is saved.
        Assert.True(placed.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_brush_saves_the_crop_a_save_with_nothing_visible_keeps_the_picture_and_a_download_reaches_the_album()
    {
        using var pictures = new TempFolder();
        // Sends downloads to an empty temporary folder, which lets the test expect exactly one
        // file in the album.
        using var gallery = Gallery.Use(new DesktopGallery { PicturesFolder = pictures.Path });
        var placed = Place(bgRemoved: 1);
        // The notices component is reused if there is one and built otherwise, and it is given a
        // text label, because the checks below read the message from it.
        var alerts = AlertsComponent.instance ?? new Velmora.Engine.Runtime.SceneObject("Notices", w.Controller.decoEditionUI!.SceneObject).AddComponent<AlertsComponent>();
        alerts.textMessage ??= new Velmora.Engine.Runtime.SceneObject("Message", alerts.SceneObject).AddComponent<Velmora.Engine.Ui.TextLabel>();
        var element = placed.associateProjectElement!.element!;
        var file = FileOf("elements", element.image_path!);
        Panel.OpenEditImageUI();
        Editor.OnPressEditOption(ImageEditorComponent.EDIT_BG);
        var brush = Editor.removeBgImageEditorComponent!;
        Assert.True(brush.SceneObject.ActiveSelf);
        Assert.True(Editor.bottomMenuBgEditorGO!.ActiveSelf);

        // One pixel more of the source comes back; the save crops to what shows, counted from the bottom row.
        brush.editableRT!.SetPixel(4, 1, new Color(0f, 1f, 0f, 1f));
        brush.editableRT.Apply();
        brush.Exit();
        w.Host.Step(2);
        // The visible area was columns 5 to 8 and rows 2 to 4. Adding (4, 1) widens it to columns
        // 4 to 8 and rows 1 to 4, hence 5 by 4 with its corner at (4, 1).
        Assert.Equal((5, 4), Size(file));
        Assert.Equal("{\"minX\":4,\"minY\":1,\"width\":5,\"height\":4}", RowMapper.Find<Element>(element.id)!.crop_meta);
        // The thumbnail is 128 wide and keeps the 5 by 4 shape: 128 × 4 / 5 = 102.4, cut to 102.
        Assert.Equal((128, 102), Size(FileOf("thumbnails", element.image_path!)));
        Assert.True(Editor.bottomMenuOptionsPanelGO!.ActiveSelf);
        Assert.False(brush.SceneObject.ActiveSelf);
        // The stage must show the saved picture without being reopened: its texture is now 5 wide
        // instead of 4.
        Assert.Equal(5, placed.elementSpriteRenderer!.Sprite!.Texture.Width);

        // Nothing visible: the picture and its crop stay, a notice says so, and the brush still leaves.
        var bytes = File.ReadAllBytes(file);
        Editor.OnPressEditOption(ImageEditorComponent.EDIT_BG);
        // Zeroing the pixel data sets each alpha to 0, so there is no visible area to crop to.
        Array.Clear(brush.editableRT!.Pixels!);
        brush.editableRT.Apply();
        brush.Exit();
        w.Host.Step(2);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal("{\"minX\":4,\"minY\":1,\"width\":5,\"height\":4}", RowMapper.Find<Element>(element.id)!.crop_meta);
        Assert.True(alerts.IsShown);
        Assert.Equal(Velmora.Helpers.Multilanguage.MultilanguageManager.instance!.GetUiName(RemoveBgImageEditorComponent.NothingVisibleTextId), alerts.textMessage.Text);
        Assert.True(Editor.bottomMenuOptionsPanelGO.ActiveSelf);

        // The picture editor's download puts the stored picture into the album, and says so.
        Editor.DownloadImageToGallery();
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(pictures.Path, DesktopGallery.DefaultAlbum)));
        Assert.Matches(@"^Element_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", Path.GetFileName(saved));
        // The album file equals the stored one byte for byte, so the download copies the last
        // successful save, untouched by the empty one.
        Assert.Equal(bytes, File.ReadAllBytes(saved));
        Assert.Equal(Velmora.Helpers.Multilanguage.MultilanguageManager.instance.GetUiName(RemoveBgImageEditorComponent.SavedToGalleryTextId), alerts.textMessage.Text);
    }

    /// <summary>
    /// Reads the dimensions from the file on disk, width first, so a check covers what was written
    /// and not what is in memory. A file that decodes to null fails the test.
    /// </summary>
    private static (int, int) Size(string path)
    {
        var picture = Picture.Decode(File.ReadAllBytes(path))!;
        return (picture.Width, picture.Height);
    }

    [Fact]
    public void The_dots_follow_the_waiting_text_one_to_three()
    {
        Place();
        Panel.OpenEditImageUI();
        Editor.waitingText = "Wait";
        var label = Editor.loadingRemoveBgText!;
        // Selecting removal makes loadingRemoveBgText the label that gets the dots. The text is
        // set again afterwards, so the expected start is known whatever the selection put there.
        Editor.SelectEditOption(ImageEditorComponent.REMOVE_BG);
        Editor.waitingText = "Wait";
        Editor.ShowDots(0);
        Assert.Equal("Wait.", label.Text);
        Editor.ShowDots(1);
        Assert.Equal("Wait..", label.Text);
        // The number of dots is the step modulo 3, plus one: 5 gives 2 + 1 = 3 dots, and 3 wraps
        // round to a single one.
        Editor.ShowDots(5);
        Assert.Equal("Wait...", label.Text);
        Editor.ShowDots(3);
        Assert.Equal("Wait.", label.Text);
    }
}
