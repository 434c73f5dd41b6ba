/*
 * Tests the developer tools that pick, save and split pictures, running them as components in a
 * headless host. Each test gets a fresh host, temporary folder, recording file picker and log
 * capture, and many results are checked through the logged messages. SavePhoto tests build the
 * component through Tool and then press its button or call it directly. SpriteSheetSplitter tests
 * point the shared PicturesRoot at a temporary folder, step the host until the work is finished,
 * and put the old root back.
 */
using System.Numerics;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

public sealed class DeveloperPictureToolsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly RecordingFilePicker picker = new();
    private readonly IDisposable pickerScope;
    private readonly LogCapture log = new();

    /// <summary>
    /// The recorder replaces the picker behind the static FilePicker until pickerScope is disposed,
    /// so Dispose has to end that scope or later tests would reach this recorder.
    /// </summary>
    public DeveloperPictureToolsTests()
    {
        pickerScope = FilePicker.Use(picker);
    }

    public void Dispose()
    {
        log.Dispose();
        pickerScope.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    private static byte[] Png(int width, int height) => new Picture(width, height).EncodePng();

    /// <summary>
    /// The callback assigns the button and display while the component is being added, and the host
    /// is stepped once before the tool is returned, so a test receives a tool that has had a frame
    /// to start up. A null display is allowed and is used to reach the unassigned case.
    /// </summary>
    private SavePhoto Tool(Image? display)
    {
        var button = UiFactory.CreateButton(UiFactory.CreateCanvas().Transform, "Pick", new Vector2(100f, 40f));
        var tool = new SceneObject("save photo").AddComponent<SavePhoto>(t =>
        {
            t.yourButton = button;
            t.imageDisplay = display;
        });
        host.Step();
        return tool;
    }

    [Fact]
    public void Without_permission_one_press_asks_once_and_then_shows_the_picked_photo()
    {
        var display = UiFactory.CreateImage(UiFactory.CreateCanvas().Transform, "display", Color.White, new Vector2(100f, 100f));
        var tool = Tool(display);
        picker.PathToPick = folder.Write("photo.png", Png(64, 32));

        // One press must carry the whole chain: permission is requested, and once granted the pick
        // goes on without a second press. The message list below fixes that order.
        tool.yourButton!.Invoke();

        Assert.Equal(1, picker.PermissionRequests);
        Assert.Equal([SavePhoto.ImageMimeType], picker.Picks);
        Assert.Equal(FilePickerPermission.Granted, tool.permission);
        var sprite = display.Sprite!;
        Assert.Same(tool.PickedSprite, sprite);
        Assert.Equal((64f, 32f, 100f), (sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit));
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal(
            ["Permission Not Granted", "Permission Granted", "Pick Photo: Success with path " + picker.PathToPick, "Image extension: .png", "Image loaded successfully."],
            log.Messages);

        // Permission is now Granted on the tool, so a second pick must leave the request count at
        // 1.
        tool.PickPhotoCameraRoll();
        Assert.Equal(1, picker.PermissionRequests);
    }

    [Fact]
    public void A_refused_permission_opens_no_picker()
    {
        picker.Answer = FilePickerPermission.Denied;
        var tool = Tool(null);

        tool.PickPhotoCameraRoll();

        Assert.Empty(picker.Picks);
        Assert.Equal(FilePickerPermission.Denied, tool.permission);
    }

    /// <summary>
    /// Each case gets one stage further than the one before: no path, a path whose bytes do not
    /// decode, and a decoded picture with nowhere to show it. The display is null in all three, so
    /// the text file also proves that a decoding failure is reported ahead of the missing display.
    /// </summary>
    [Theory]
    [InlineData(null, "Pick Photo: Canceled")]
    [InlineData("notes.txt", "Failed to load image.")]
    [InlineData("photo.png", "[SavePhoto] imageDisplay is not assigned.")]
    public void A_cancelled_pick_an_unreadable_file_and_a_missing_display_are_logged(string? file, string message)
    {
        var tool = Tool(null);
        // Granting permission up front skips the request.
        tool.permission = FilePickerPermission.Granted;
        picker.PathToPick = file switch
        {
            null => null,
            "notes.txt" => folder.Write(file, "no picture here"u8.ToArray()),
            _ => folder.Write(file, Png(8, 8)),
        };

        tool.PickPhotoCameraRoll();

        Assert.Equal(message, log.Messages[^1]);
    }

    /// <summary>
    /// The three saves cover a named album, an empty album name and a file name that climbs out of
    /// its album. In the last, Velmora/../escape.png would resolve to escape.png directly in the
    /// pictures folder, so that is the path checked for absence.
    /// </summary>
    [Fact]
    public void A_photo_is_saved_into_its_album_of_the_pictures_folder_and_never_outside_it()
    {
        using var gallery = Gallery.Use(new DesktopGallery { PicturesFolder = folder.Path });
        var tool = Tool(null);
        var picture = new Texture(20, 10, new Picture(20, 10).Pixels, "shot");

        tool.SavePhotoToCameraRoll(picture, "Velmora", "deco.png");
        tool.SavePhotoToCameraRoll(picture, "", "plain.jpg");
        tool.SavePhotoToCameraRoll(picture, "Velmora", "../escape.png");

        var saved = Path.Combine(folder.Path, "Velmora", "deco.png");
        Assert.Contains("Photo is saved to Camera Roll on phone device at " + saved + ".", log.Messages);
        var back = Picture.Decode(File.ReadAllBytes(saved));
        Assert.Equal((20, 10), (back.Width, back.Height));
        // No album named: the app's own; a JPEG name gets a JPEG.
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(Path.Combine(folder.Path, DesktopGallery.DefaultAlbum, "plain.jpg"))[..2]);
        Assert.Equal("Failed to save!", log.Messages[^1]);
        Assert.False(File.Exists(Path.Combine(folder.Path, "escape.png")));
    }

    /// <summary>
    /// Each pixel count is the half extent times 200, rounded up: 0.617 gives 123.4 and so 124,
    /// while 0.25 gives exactly 50 and 0.005 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.617f, 0.25f, 124, 50)]
    [InlineData(0.5f, 0.5f, 100, 100)]
    [InlineData(0.005f, 1.2f, 1, 240)]
    public void A_sprite_is_written_at_its_bounds_in_whole_pixels_rounded_up(float halfWidth, float halfHeight, int width, int height) =>
        Assert.Equal((width, height), SpriteSheetSplitter.PixelSize(new Bounds(Vector3.Zero, new Vector3(halfWidth, halfHeight, 0f))));

    [Fact]
    public void The_splitter_writes_each_sprite_of_the_folder_as_its_own_png_one_after_another()
    {
        // PicturesRoot is static, so the old value is kept and restored in the finally block even
        // when an assertion fails; otherwise later tests would load from a deleted folder.
        var root = BuiltInResources.PicturesRoot;
        try
        {
            BuiltInResources.PicturesRoot = folder.Folder("resources");
            // The star is written before the heart so that creation order differs from name order,
            // and the text file checks that only pictures are counted as sprites.
            folder.Write("resources/Sprites/elements/b_star.png", Png(30, 20));
            folder.Write("resources/Sprites/elements/a_heart.png", Png(7, 9));
            folder.Write("resources/Sprites/elements/readme.txt", "x"u8.ToArray());
            RenderWorld.Current.Attach(new RecordingRenderBackend());
            var camera = new SceneObject("render camera").AddComponent<Camera>();
            var data = folder.Folder("data");

            var splitter = new SceneObject("splitter").AddComponent<SpriteSheetSplitter>(s =>
            {
                s.renderCamera = camera;
                s.dataFolder = data;
            });
            // The splitter works across frames, so the host is stepped until it reports Finished.
            // One further step runs before the checks that the temporary object is gone and the
            // camera has no target texture.
            host.StepUntilDone(() => splitter.Finished);
            host.Step();

            // Directory listings have no guaranteed order, hence the sort. The order in which
            // sprites were processed is proved by the log lines further down, which are compared
            // unsorted.
            var written = Directory.GetFiles(Path.Combine(data, "splitted")).Select(f => Path.GetFileName(f)!).Order().ToArray();
            Assert.Equal(["a_heart.png", "b_star.png"], written);
            var star = Picture.Decode(File.ReadAllBytes(Path.Combine(data, "splitted", "b_star.png")));
            Assert.Equal((30, 20), (star.Width, star.Height));
            Assert.Contains("Cargados 2 sprites desde Sprites/elements", log.Messages);
            var saves = log.Messages.Where(m => m.StartsWith("Sprite ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(["Sprite a_heart guardado como PNG en " + Path.Combine(data, "splitted", "a_heart.png") + ".", "Sprite b_star guardado como PNG en " + Path.Combine(data, "splitted", "b_star.png") + "."], saves);
            Assert.Null(SceneObject.Find(SpriteSheetSplitter.TempObjectName));
            Assert.Null(camera.TargetTexture);
        }
        finally
        {
            BuiltInResources.PicturesRoot = root;
        }
    }

    [Fact]
    public void The_splitter_reports_an_empty_folder()
    {
        var root = BuiltInResources.PicturesRoot;
        try
        {
            BuiltInResources.PicturesRoot = folder.Folder("empty");
            var splitter = new SceneObject("splitter").AddComponent<SpriteSheetSplitter>(s => s.dataFolder = folder.Path);
            // With no sprites to process, a single step is enough to finish, and neither a camera
            // nor a render backend is needed.
            host.Step();

            Assert.True(splitter.Finished);
            Assert.Contains("No se encontraron sprites en Sprites/elements", log.Messages);
        }
        finally
        {
            BuiltInResources.PicturesRoot = root;
        }
    }
}
