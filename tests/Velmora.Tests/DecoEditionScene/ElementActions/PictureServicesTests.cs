/*
 * Removes backgrounds from and inflates pictures placed on the stage, and checks the files, rows,
 * sprites and buttons that result. A test starts the local functions host or points Settings at a
 * scripted server, places a picture, presses in the panel or the picture editor, and steps the
 * loop until isInflatingOrRemovingBg falls. Expected bytes must be read before the press, as the
 * element's own file is overwritten in place. The size limit for sending and the crop to visible
 * bounds are tested by direct calls, without a server.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Velmora.Cloud;
using Velmora.Cloud.Functions;
using Velmora.Common.CataloguePictures;
using Velmora.Common.CommonModules;
using Velmora.Helpers;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Tests.Device.Shared;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene.ElementActions;

/// <summary>
/// Background removal and inflate of a user picture placed on the stage, against the local functions host with a
/// signed-in user, and against a scripted server for the replies the host never gives.
/// </summary>
public sealed partial class PictureServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the world, the folder and the host are not
    /// shared between tests.
    /// </summary>
    private readonly GestureWorld w = new();
    private readonly string backendFolder = Directory.CreateTempSubdirectory("velmora-functions-").FullName;
    /// <summary>
    /// Null, like the host, until StartLocalHost runs; tests with a scripted server alone leave
    /// both null, and Dispose allows for it.
    /// </summary>
    private EmbeddedBackend? backend;
    private FunctionsHost? host;

    public PictureServicesTests()
    {
        // Marks the feature's introduction as already seen. The tests expect the first
        // OnPressRemoveBg to start the removal at once.
        Preferences.SetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey, 1);
        // The stage's reimagine spinner, which the app registers at start.
        BuiltInResources.RegisterTemplate(BuiltInResources.StageTemplatesFolder + BuiltInResources.ReimagineLoadingSpinnerName,
            () => StagePieces.SpinnerObject(BuiltInResources.ReimagineLoadingSpinnerName));
    }

    /// <summary>
    /// The order matters: the world goes first, then the host before the backend it was built on,
    /// and the folder last because the backend's data lies inside it.
    /// </summary>
    public void Dispose()
    {
        w.Dispose();
        // Off the loop's thread, as they were started.
        var (started, opened) = (host, backend);
        Task.Run(() =>
        {
            started?.Dispose();
            opened?.Dispose();
        }).GetAwaiter().GetResult();
        Directory.Delete(backendFolder, true);
    }

    /// <summary>
    /// Looked up on each use, since opening a project brings a new controller with its own panel. A
    /// project must be open, or a null link in the chain throws.
    /// </summary>
    private ElementActionsExtendedComponent Panel => w.Controller.decoEditionUI!.bottomMenuComponent!.elementActionsExtendedComponent!;

    /// <summary>
    /// Root of the picture folders compared here: "elements", "thumbnails" and
    /// "uncropped-elements".
    /// </summary>
    private string Sprites => Path.Combine(w.DataFolder, "user-elements", "Sprites");

    private string FileOf(string folder, string name) => Path.Combine(Sprites, folder, name);

    /// <summary>The local host with its real picture functions, and a signed-in user (an administrator when asked) whose token the calls carry.</summary>
    private void StartLocalHost(bool admin = false)
    {
        // Callbacks posted to the main thread run at once on the calling thread, so none of them
        // waits for the loop to be pumped.
        backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = Path.Combine(backendFolder, "backend"),
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
        });
        host = new FunctionsHost(backend, TimeProvider.System);
        Velmora.Functions.VelmoraFunctions.RegisterAll(host, backend);
        // Off the loop's thread: the loop's synchronisation context is not pumped while the test waits.
        var started = host;
        var auth = backend.Auth;
        var opened = backend;
        // Blocks until the host listens and the user exists. Creating the account also signs it
        // in, which is why CurrentUser can be read straight after for the role.
        Task.Run(async () =>
        {
            await started.StartAsync();
            await auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "correct horse");
            if (admin)
            {
                // The only way there is: the backend's own account document.
                opened.Admin.MergeDocument("UsersData", auth.CurrentUser!.UserId, new Dictionary<string, object?> { ["user_role"] = "admin" });
            }
        }).GetAwaiter().GetResult();
        // Done after the blocking wait, when the user is signed in and the host has its address.
        // The trailing slash is cut because the function's path brings its own.
        w.Host.Loop.Services.Set(backend);
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(host.Address!.ToString().TrimEnd('/'), "");
    }

    /// <summary>A photo: a red disc on a plain grey ground, which the removal cuts out.</summary>
    private static Picture Photo(int width = 120, int height = 90, byte groundAlpha = 255)
    {
        var photo = new Picture(width, height);
        photo.Fill(new Rgba32(205, 205, 200, groundAlpha));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (dx, dy) = (x - (width / 2f), y - (height / 2f));
                // Compares squared distances, with a radius of height / 3.5. At 120 by 90 that is
                // about 25.7 pixels around (60, 45), so the corners stay ground.
                if ((dx * dx) + (dy * dy) < (height / 3.5f) * (height / 3.5f))
                {
                    photo.SetPixel(x, y, new Rgba32(200, 30, 40, 255));
                }
            }
        }
        return photo;
    }

    /// <summary>A user picture stored as its id + <paramref name="extension"/>, placed <paramref name="copies"/> times on a new project; the first copy selected.</summary>
    private (Element Element, List<ElementInStageComponent> Copies) PlacePicture(int copies, string extension = ".png", byte[]? bytes = null)
    {
        w.OpenNew();
        return AddPicture(copies, extension, bytes);
    }

    /// <summary>As <see cref="PlacePicture"/>, on the open project.</summary>
    private (Element Element, List<ElementInStageComponent> Copies) AddPicture(int copies, string extension = ".png", byte[]? bytes = null)
    {
        // The group is made once, because a test may add several pictures to the same project.
        if (RowMapper.Find<Group>(Group.MY_ELEMENTS_GROUP) is null)
        {
            w.Db.Group(Group.MY_ELEMENTS_GROUP);
        }
        // The row comes first, because the file name is built from its id; the file must then be
        // in place before the element goes on the stage.
        var element = Element.CreateCustomElement(extension, Group.MY_ELEMENTS_GROUP);
        Directory.CreateDirectory(Path.Combine(Sprites, "elements"));
        // Given bytes are written as they are, whatever the extension says. Without them ".png"
        // gets a PNG and any other extension a JPEG.
        File.WriteAllBytes(FileOf("elements", element.image_path!), bytes ?? (extension == ".png" ? Photo().EncodePng() : Photo().EncodeJpeg(90)));
        return (element, Place(element, copies));
    }

    /// <summary>Places an element <paramref name="copies"/> times; the first copy selected.</summary>
    private List<ElementInStageComponent> Place(Element element, int copies)
    {
        for (var i = 0; i < copies; i++)
        {
            w.Controller.AddElementToProject(element);
            w.Host.Step(2);
        }
        // Finds copies by element id, so ones placed earlier count too. At least one must be on
        // the stage, or the selection below throws.
        var placed = w.Stage.elementInStageComponentsList.Where(e => e.associateProjectElement?.element?.id == element.id).ToList();
        placed[0].OnSelect();
        w.Host.Step();
        return placed;
    }

    /// <summary>
    /// The flag is already down before a press, so this is called only after one. The picture
    /// editor's removal raises the same flag and can be waited for here too.
    /// </summary>
    private void RunToEnd() => w.Host.StepUntilDone(() => !Panel.isInflatingOrRemovingBg, 60);

    /// <summary>
    /// The three copies share one row and one file, so a single removal has to reach the row, both
    /// thumbnails, and the element and sprite of each copy.
    /// </summary>
    [Fact]
    public void Removing_the_background_of_a_picture_placed_three_times_changes_every_copy_and_keeps_the_original()
    {
        StartLocalHost();
        var (element, copies) = PlacePicture(3, ".jpg");
        var original = File.ReadAllBytes(FileOf("elements", element.image_path!));

        Panel.OnPressRemoveBg();
        Assert.True(Panel.isInflatingOrRemovingBg);
        RunToEnd();

        Assert.False(Panel.errorRemoveBackgroundModal!.ActiveSelf);
        // The name stays ".jpg" over PNG bytes; the picture is cropped to what is left of it.
        var written = File.ReadAllBytes(FileOf("elements", element.image_path!));
        Assert.True(Picture.TryReadHeader(written, out var header, out _));
        Assert.Equal(PictureFormat.Png, header.Format);
        // The stored crop must agree with the file's real size. The disc is about 51 pixels
        // across, so both sides end up well below 120 and 90.
        var meta = CropMeta.FromJson(RowMapper.Find<Element>(element.id)!.crop_meta)!;
        Assert.Equal((header.Width, header.Height), (meta.width, meta.height));
        Assert.True(meta.width < 120 && meta.height < 90);
        Assert.True(File.Exists(FileOf("thumbnails", element.image_path!)));
        // Two thumbnails are expected: one under the picture's ".jpg" name and one under its id
        // with ".png".
        Assert.True(File.Exists(FileOf("thumbnails", element.id.ToString(CultureInfo.InvariantCulture) + ".png")));
        // The uncropped copy is the picture from before the removal, as PNG.
        var uncropped = Picture.Decode(File.ReadAllBytes(FileOf("uncropped-elements", element.image_path!)));
        Assert.Equal((120, 90), (uncropped.Width, uncropped.Height));
        // (5, 5) lies in the grey ground, so equality shows that the ground is still there. The
        // expected colour comes from the decoded JPEG, whose compression may have shifted it.
        Assert.Equal(Picture.Decode(original).GetPixel(5, 5), uncropped.GetPixel(5, 5));

        Assert.Equal(1, RowMapper.Find<Element>(element.id)!.bg_removed);
        Assert.All(copies, c => Assert.Equal(1, c.associateProjectElement!.element!.bg_removed));
        var sprite = copies[0].elementSpriteRenderer!.Sprite;
        Assert.Equal(meta.width, sprite!.Texture.Width);
        // All copies share a single sprite instance, not equal ones of their own.
        Assert.All(copies, c => Assert.Same(sprite, c.elementSpriteRenderer!.Sprite));
        Assert.False(Panel.removeBackgroundButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The overlay has to be up straight after the press, before any step. Once the run has ended,
    /// the removal button gives way to the brush.
    /// </summary>
    [Fact]
    public void The_picture_editors_removal_waits_under_its_overlay_and_then_offers_the_brush_on_the_result()
    {
        StartLocalHost();
        var (element, _) = PlacePicture(1);
        Panel.OpenEditImageUI();
        var editor = Panel.imageEditorComponent!;
        Assert.True(editor.removeBgButtonGO!.ActiveSelf);

        editor.OnPressEditOption(ImageEditorComponent.REMOVE_BG);
        Assert.True(editor.loadingFadeGO!.ActiveSelf);
        Assert.True(editor.loadingRemoveBgText!.SceneObject.ActiveSelf);
        RunToEnd();
        w.Host.Step(2);

        Assert.False(editor.loadingFadeGO.ActiveSelf);
        Assert.False(editor.loadingRemoveBgText.SceneObject.ActiveSelf);
        Assert.False(editor.removeBgButtonGO.ActiveSelf);
        Assert.True(editor.editBgButtonGO!.ActiveSelf);
        // The result is laid out at the uncropped size, at its crop's place.
        var meta = CropMeta.FromJson(RowMapper.Find<Element>(element.id)!.crop_meta)!;
        Assert.Equal((120, 90), (editor.editableRT!.Width, editor.editableRT.Height));
        // One pixel left of the crop must be clear, and its middle nearly opaque. This needs minX
        // to be at least 1, which the centred disc provides.
        Assert.Equal(0f, editor.editableRT.GetPixel(meta.minX - 1, meta.minY).A);
        Assert.True(editor.editableRT.GetPixel(meta.minX + (meta.width / 2), meta.minY + (meta.height / 2)).A > 0.9f);
    }

    /// <summary>
    /// The placed element keeps its row and gets the inflated picture, while the old picture moves
    /// to a new row. Copies on the stage therefore change without being placed again.
    /// </summary>
    [Fact]
    public void Inflating_keeps_the_picture_before_as_a_further_user_picture()
    {
        StartLocalHost();
        // A cut-out subject, as a picture is inflated once its background has gone.
        var (element, copies) = PlacePicture(2, bytes: Photo(320, 240, groundAlpha: 0).EncodePng());
        var before = File.ReadAllBytes(FileOf("elements", element.image_path!));
        // A thumbnail of 32 by 24 is put there by hand, so its size shows later that the duplicate
        // received this very one.
        Directory.CreateDirectory(Path.Combine(Sprites, "thumbnails"));
        File.WriteAllBytes(FileOf("thumbnails", element.image_path!), Photo(32, 24).EncodePng());
        var rowsBefore = RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ?", Group.MY_ELEMENTS_GROUP).Count;
        Assert.True(Panel.inflateBalloonButton!.SceneObject.ActiveSelf);

        Panel.StartInflateBalloon();
        RunToEnd();

        Assert.False(Panel.errorInflateBalloonModal!.ActiveSelf);
        var rows = RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ? ORDER BY id", Group.MY_ELEMENTS_GROUP);
        Assert.Equal(rowsBefore + 1, rows.Count);
        // Rows are ordered by id, so the last one is the newest.
        var duplicate = rows[^1];
        Assert.Equal(duplicate.id.ToString(CultureInfo.InvariantCulture) + ".png", duplicate.image_path);
        Assert.Equal(0, duplicate.is_inflated);
        // The duplicate holds the picture as it was; the inflated row the new one.
        Assert.Equal(Picture.Decode(before).Pixels, Picture.Decode(File.ReadAllBytes(FileOf("elements", duplicate.image_path!))).Pixels);
        Assert.Equal((32, 24), Size(FileOf("thumbnails", duplicate.image_path!)));
        Assert.False(File.Exists(FileOf("uncropped-elements", duplicate.image_path!)));
        var inflated = RowMapper.Find<Element>(element.id)!;
        Assert.Equal(1, inflated.is_inflated);
        Assert.False(string.IsNullOrEmpty(inflated.crop_meta));
        Assert.NotEqual(before, File.ReadAllBytes(FileOf("elements", element.image_path!)));
        Assert.All(copies, c => Assert.Equal(1, c.associateProjectElement!.element!.is_inflated));
        // The panel, still open on the picture, offers neither an inflate nor a removal any more.
        Assert.False(Panel.inflateBalloonButton.SceneObject.ActiveSelf);
        Assert.False(Panel.removeBackgroundButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The longer side is brought down to 6000 and the other by the same factor: 3000 * 6000 / 7000
    /// = 2571.4, which becomes 2571.
    /// </summary>
    [Fact]
    public void A_picture_over_6000_a_side_is_sent_scaled_as_JPEG_and_one_within_goes_unchanged()
    {
        var wide = new Picture(7000, 3000);
        wide.Fill(new Rgba32(10, 20, 30, 255));
        var path = Path.Combine(w.DataFolder, "wide.png");
        Directory.CreateDirectory(w.DataFolder);
        File.WriteAllBytes(path, wide.EncodePng());
        w.OpenNew();

        var body = Panel.ReadBody(path)!;
        Assert.True(Picture.TryReadHeader(body, out var header, out _));
        Assert.Equal((PictureFormat.Jpeg, 6000, 2571), (header.Format, header.Width, header.Height));

        var square = Photo(60, 60).EncodePng();
        // Overwrites the same path with a picture inside the limit; equal bytes show that it is
        // not encoded again.
        File.WriteAllBytes(path, square);
        Assert.Equal(square, Panel.ReadBody(path));
        Assert.Equal((6000, 2571), ElementActionsExtendedComponent.SentSize(7000, 3000));
        Assert.Equal((2571, 6000), ElementActionsExtendedComponent.SentSize(3000, 7000));
    }

    /// <summary>A real PNG whose header claims another size, so a test need not hold a picture of that size.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        // Width and height sit at bytes 16 and 20 of a PNG. The checksum at 29 covers the 17 bytes
        // from 12, the chunk's type and its 13 data bytes, so it is computed last. The pixel data
        // remains that of 8 by 8: only the header can be relied on.
        var png = Photo(8, 8).EncodePng();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// Decodes the whole picture and not just its header, so a damaged file fails here too.
    /// </summary>
    private static (int, int) Size(string path)
    {
        var picture = Picture.Decode(File.ReadAllBytes(path));
        return (picture.Width, picture.Height);
    }

    /// <summary>
    /// The CRC-32 that PNG chunks use, worked bit by bit from the low end: it starts with all bits
    /// set, takes eight rounds per byte, and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    private static string Reply(Picture picture) =>
        "{\"image\":\"" + CloudFunctionPictures.PngPrefix + Convert.ToBase64String(picture.EncodePng()) + "\"}";

    /// <summary>
    /// The first three cases stop before anything is sent. The next five get a bad reply, and
    /// "write fails" gets a good one that cannot be stored.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "missing file", "over 50 MP", "token", "500", "no record", "empty picture", "undecodable", "transparent", "write fails",
    };

    /// <summary>
    /// No local host is started: the token comes from tokenSource and the replies from the scripted
    /// server. Files, rows and the copies' elements are compared with their state just before the
    /// press.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_ends_with_the_notice_and_leaves_files_and_rows_as_they_were(string failure)
    {
        var transparent = new Picture(16, 16);
        // The last arm is a good reply. "write fails" uses it, so only the storing can go wrong
        // there.
        using var server = new LoopbackHttpServer(_ => failure switch
        {
            "500" => LoopbackHttpServer.Reply(500, "Internal Server Error", "boom"),
            "no record" => LoopbackHttpServer.Reply(200, "OK", "null"),
            "empty picture" => LoopbackHttpServer.Reply(200, "OK", "{\"image\":\"\"}"),
            "undecodable" => LoopbackHttpServer.Reply(200, "OK", "{\"image\":\"" + CloudFunctionPictures.PngPrefix + Convert.ToBase64String(Encoding.UTF8.GetBytes("not a picture at all")) + "\"}"),
            "transparent" => LoopbackHttpServer.Reply(200, "OK", Reply(transparent)),
            _ => LoopbackHttpServer.Reply(200, "OK", Reply(Photo())),
        });
        // 8000 by 7000 claims 56 million pixels, above the limit of 50, in a file that really
        // holds 8 by 8.
        var (element, copies) = PlacePicture(2, bytes: failure == "over 50 MP" ? PngClaiming(8000, 7000) : null);
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url.TrimEnd('/'), "");
        Panel.tokenSource = failure == "token"
            ? () => Task.FromException<string>(new InvalidOperationException("The identity token could not be had."))
            : () => Task.FromResult("test-token");
        if (failure == "missing file")
        {
            // Deleted only after placing, so the stage could still load the picture and just the
            // sending finds no file.
            File.Delete(FileOf("elements", element.image_path!));
        }
        if (failure == "write fails")
        {
            // A folder where the uncropped copy belongs: keeping the picture before the result throws.
            Directory.CreateDirectory(FileOf("uncropped-elements", element.image_path!));
        }
        // Taken after the case has been set up, so a deleted file belongs to the expected state.
        // Only files are listed, so the folder made for "write fails" does not show up.
        var files = Directory.EnumerateFiles(Sprites, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + "=" + Convert.ToHexString(File.ReadAllBytes(f))).ToList();
        var row = w.Db.Raw("elements", "crop_meta", element.id) + "|" + w.Db.Raw("elements", "bg_removed", element.id);
        var rowCount = RowMapper.Query<Element>("SELECT * FROM elements").Count;

        using var log = new LogCapture();
        Panel.OnPressRemoveBg();
        RunToEnd();

        Assert.True(Panel.errorRemoveBackgroundModal!.ActiveSelf);
        // A failed token ends in the notice alone.
        Assert.DoesNotContain(log.Messages, m => m.StartsWith(CloudFunctionCall.TokenFailedLog, StringComparison.Ordinal));
        // Drawn over everything on the editor's canvas, the picture editor included.
        var notice = Panel.errorRemoveBackgroundModal.Transform;
        Assert.Equal(notice.Parent!.ChildCount - 1, notice.SiblingIndex);
        // Its dimming fades in to half, so the screen under it still shows.
        w.Host.Step(40);
        // After 40 steps the alpha must be near one half: below 0.3 it has not faded in, above 0.7
        // it hides too much.
        var dimming = Panel.errorRemoveBackgroundModal.GetComponent<ModalPresenter>()!.backdropImage!.Color.A;
        Assert.InRange(dimming, 0.3f, 0.7f);
        Assert.True(Panel.removeBackgroundButton!.SceneObject.ActiveSelf);
        Assert.True(Panel.editImageButton is null || Panel.editImageButton.Interactable);
        Assert.Equal(files, Directory.EnumerateFiles(Sprites, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + "=" + Convert.ToHexString(File.ReadAllBytes(f))).ToList());
        Assert.Equal(row, w.Db.Raw("elements", "crop_meta", element.id) + "|" + w.Db.Raw("elements", "bg_removed", element.id));
        Assert.Equal(rowCount, RowMapper.Query<Element>("SELECT * FROM elements").Count);
        // Asks for "not 1" instead of 0, so a value that was never set passes as well.
        Assert.All(copies, c => Assert.NotEqual(1, c.associateProjectElement!.element!.bg_removed));
        // A missing file, a picture too large and a failed token must be caught before any request
        // goes out.
        var sent = failure is "missing file" or "over 50 MP" or "token" ? 0 : 1;
        Assert.Equal(sent, server.Received.Count);
        if (sent == 1)
        {
            Assert.Equal("image/png", server.Received[0].Header("Content-Type"));
            Assert.EndsWith("/removeBackground", server.Received[0].Target, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Row 0 is the bottom row, so the single pixel at (1, 0) gives minY 0 and a crop of 1 by 1.
    /// </summary>
    [Fact]
    public void The_crop_keeps_the_visible_bounds_counted_from_the_bottom_row()
    {
        var picture = new Picture(3, 4);
        picture.SetPixel(1, 0, new Rgba32(9, 8, 7, 200));
        var (cropped, meta) = CropMeta.CropAlphaBounds(picture);
        Assert.Equal("{\"minX\":1,\"minY\":0,\"width\":1,\"height\":1}", meta.ToJson());
        Assert.Equal(new Rgba32(9, 8, 7, 200), cropped!.GetPixel(0, 0));

        // 3 / 255 is about 0.0118 and counts; 2 / 255 is about 0.0078 and does not. The bounds
        // then run from x 1 to 2 and y 0 to 3, and source pixel (2, 3) lands at (1, 3) in the
        // crop.
        picture.SetPixel(2, 3, new Rgba32(1, 2, 3, 3));
        picture.SetPixel(0, 2, new Rgba32(1, 2, 3, 2));
        (cropped, meta) = CropMeta.CropAlphaBounds(picture);
        // Alpha 3 counts (above 0.01 of 255), alpha 2 does not.
        Assert.Equal((1, 0, 2, 4), (meta.minX, meta.minY, meta.width, meta.height));
        Assert.Equal(new Rgba32(1, 2, 3, 3), cropped!.GetPixel(1, 3));

        (cropped, meta) = CropMeta.CropAlphaBounds(new Picture(5, 5));
        // With no visible pixel there is no picture to return, only bounds of all zeros.
        Assert.Null(cropped);
        Assert.Equal("{\"minX\":0,\"minY\":0,\"width\":0,\"height\":0}", meta.ToJson());
    }
}
