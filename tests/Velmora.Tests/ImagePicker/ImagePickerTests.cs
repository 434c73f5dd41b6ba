/*
 * Takes pictures through the whole pick: a recording file picker supplies the path, the picker
 * decodes while frames are stepped, and the owner's callbacks, the log, the notice and the files
 * on disk are checked. The constructor puts the file picker and the texts in use, then builds the
 * notice and the picker on one canvas. Pick presets the answer, starts the pick and steps until
 * the picker is idle; Save then stores the result under an id. The calls list keeps the callbacks
 * in order, with the size each one received. A picker holds the result of its last pick, so tests
 * that pick twice also check what is left between.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.ImagePicker;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.Services;
using Picker = Velmora.ImagePicker.ImagePicker;
using PictureImport = Velmora.ImagePicker.PictureImport;
using static Velmora.Engine.Tests.Pictures.PictureFixtures;

namespace Velmora.Tests.ImagePicker;

/// <summary>A pick as the user makes it: the button, the file picker's answer, the frames while it decodes, the owner's callbacks and the saved files.</summary>
public sealed class ImagePickerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder data = new();
    private readonly TempFolder photos = new();
    private readonly RecordingFilePicker filePicker = new() { Permission = FilePickerPermission.Granted };
    private readonly IDisposable pickerScope;
    private readonly IDisposable texts;
    private readonly LogCapture log = new();
    private readonly List<string> calls = [];
    private readonly AlertsComponent alerts;
    private readonly SceneObject spinner;
    private readonly Picker picker;

    public ImagePickerTests()
    {
        pickerScope = FilePicker.Use(filePicker);
        texts = new MultilanguageManager(new PreferenceStore(data.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
        var canvas = UiFactory.CreateCanvas();
        alerts = new SceneObject("Notices", canvas.SceneObject).AddComponent<AlertsComponent>();
        alerts.textMessage = new SceneObject("Message", alerts.SceneObject).AddComponent<TextLabel>();
        picker = ImagePickerBuilder.Build(new Kit(Theme.Default), new SceneObject("Owner"), canvas.Transform);
        spinner = picker.spinner!;
        // The picker keeps its own copy of the permission besides the file picker's. With it
        // granted from the start, a pick asks for nothing and logs the grant first.
        picker.permission = FilePickerPermission.Granted;
        picker.files = new UserPictureFiles(data.Path);
        picker.onCallPickImage = () => calls.Add("pick");
        picker.onCallSetSpriteFromImage = s => calls.Add("sprite " + s.Rect.Width + "x" + s.Rect.Height);
        picker.onCallSetSpriteForBackdrop = s => calls.Add("backdrop " + s.Rect.Width + "x" + s.Rect.Height);
        host.Step();
        // Hides the notice after its first frame, so that one shown later can only come from the
        // pick under test.
        alerts.Deactive();
    }

    public void Dispose()
    {
        log.Dispose();
        texts.Dispose();
        pickerScope.Dispose();
        host.Dispose();
        data.Dispose();
        photos.Dispose();
    }

    private string Photo(string name, byte[] bytes) => photos.Write(name, bytes);

    // The frames that ran while the pick decoded.
    private int Pick(string? path)
    {
        // A null path is the user's cancel; the call still runs to its end like any other pick.
        filePicker.PathToPick = path;
        picker.showGallery();
        return host.StepUntilDone(() => !picker.IsBusy);
    }

    private async Task Save(int id)
    {
        var saved = picker.SaveImage(id);
        // The save needs frames to finish, and this thread is the one that steps them. Awaiting
        // first would leave the save with no frames to run on.
        host.StepUntilDone(() => saved.IsCompleted);
        Assert.True(await saved);
    }

    private (int Width, int Height) Stored(string folder, string name)
    {
        var picture = Picture.Decode(File.ReadAllBytes(Path.Combine(data.Path, "user-elements", "Sprites", folder, name)));
        return (picture.Width, picture.Height);
    }

    /// <summary>
    /// The folder does not exist until something is saved, and listing a missing folder throws, so
    /// that case gives an empty array.
    /// </summary>
    private string[] FilesWritten() =>
        Directory.Exists(Path.Combine(data.Path, "user-elements")) ? Directory.GetFiles(Path.Combine(data.Path, "user-elements"), "*", SearchOption.AllDirectories) : [];

    /// <summary>
    /// The longer side is capped and the other keeps the ratio: 4000 by 3000 is scaled by 0.256 to
    /// 1024 by 768. A small picture is stored as it is, but its thumbnail is still brought to 128,
    /// so 100 by 50 gives 128 by 64.
    /// </summary>
    [Theory]
    [InlineData("jpeg", 4000, 3000, 1024, 768, 128, 96)]
    [InlineData("png", 600, 800, 600, 800, 96, 128)]
    [InlineData("png", 100, 50, 100, 50, 128, 64)]
    [InlineData("png", 2000, 2000, 1024, 1024, 128, 128)]
    public async Task A_picked_picture_is_saved_at_most_1024_with_a_thumbnail_of_128(string format, int width, int height, int storedWidth, int storedHeight, int thumbWidth, int thumbHeight)
    {
        var source = new Picture(width, height);
        source.Fill(Blue);
        var frames = Pick(Photo("photo." + (format == "jpeg" ? "jpg" : "png"), format == "jpeg" ? source.EncodeJpeg() : source.EncodePng()));
        // Only the largest picture has to span several frames; the smaller ones may be done within
        // one.
        if (width == 4000)
        {
            // The 12-megapixel photo decodes off the main thread: the frames go on meanwhile.
            Assert.True(frames > 1, "the import held the frame");
        }

        await Save(77);

        Assert.Equal((storedWidth, storedHeight), Stored("elements", "77.png"));
        Assert.Equal((thumbWidth, thumbHeight), Stored("thumbnails", "77.png"));
        // A finished save lets go of the picked texture.
        Assert.Null(picker.currentTexture);
    }

    [Theory]
    [InlineData("photo.png", null)]
    [InlineData("photo.jpg", null)]
    [InlineData("photo.webp", PictureImport.WebPConvertedLog)]
    [InlineData("photo.HEIC", PictureImport.HeicConvertedLog)]
    [InlineData("photo.heif", PictureImport.HeicConvertedLog)]
    public void Each_decoder_hands_the_picture_over_in_order_off_the_main_thread(string name, string? convertedLog)
    {
        // Wider than 1024, so the full picture and the reduced one can be told apart in the
        // callbacks.
        var source = RedCorner(1200, 600);
        // The extension is lowered first, so photo.HEIC takes the last branch, as photo.heif does.
        var bytes = Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => source.EncodePng(),
            ".jpg" => source.EncodeJpeg(90),
            ".webp" => source.EncodeWebP(90),
            _ => HeicDecoder.Shared.Encode(source, 80),
        };
        var path = Photo(name, bytes);
        filePicker.PathToPick = path;

        // Called directly instead of through Pick, which would step to the end and hide the state
        // in between.
        picker.showGallery();

        // The pick has been taken and is decoding: nothing handed over yet, the spinner up, frames go on.
        Assert.Empty(calls);
        Assert.True(spinner.ActiveSelf);
        host.StepUntilDone(() => !picker.IsBusy);
        Assert.False(spinner.ActiveSelf);
        Assert.Equal(["pick", "sprite 1200x600", "backdrop 1024x512"], calls);
        // A format that has to be converted logs one more line, after the success line with the
        // path.
        string[] expected = convertedLog is null
            ? [Picker.PermissionGrantedLog, Picker.PickSuccessLog + path]
            : [Picker.PermissionGrantedLog, Picker.PickSuccessLog + path, convertedLog];
        Assert.Equal(expected, log.Messages);
        // Whatever format came in, the picker holds PNG bytes at full size, while the texture is
        // the reduced 1024 by 512. The red corner still at the top left shows that no decoder
        // flipped or turned the picture.
        Assert.Equal(".png", picker.extension);
        var png = Picture.Decode(picker.imageData);
        Assert.Equal((1200, 600, "TL"), (png.Width, png.Height, RedQuadrant(png)));
        Assert.Equal((1024, 512), (picker.currentTexture!.Width, picker.currentTexture.Height));
    }

    [Theory]
    [InlineData("jpeg")]
    [InlineData("heic")]
    public async Task A_photo_declaring_a_quarter_turn_is_stored_upright(string format)
    {
        var source = RedCorner(400, 200);
        // Orientation 6 asks for a quarter turn clockwise on display. The 400 by 200 source must
        // therefore come out 200 by 400, with its red corner moved from top left to top right; the
        // turned HEIC has to give the same.
        var path = format == "jpeg"
            ? Photo("turned.jpg", WithExifOrientation(source.EncodeJpeg(95), 6))
            : Photo("turned.heic", HeicDecoder.Shared.Encode(source, 90, HeicOrientation.Rotate90));

        Pick(path);
        await Save(5);

        var stored = Picture.Decode(File.ReadAllBytes(Path.Combine(data.Path, "user-elements", "Sprites", "elements", "5.png")));
        Assert.Equal((200, 400, "TR"), (stored.Width, stored.Height, RedQuadrant(stored)));
        Assert.Equal((64, 128), Stored("thumbnails", "5.png"));
    }

    /// <summary>
    /// The cases fail at different points, but each must leave one error line and one notice. Only
    /// the missing HEIC library has a notice of its own.
    /// </summary>
    [Theory]
    [InlineData("anim.gif", PictureImport.LoadFailedLog, Picker.LoadFailedNoticeTextId)]
    [InlineData("scan.bmp", PictureImport.LoadFailedLog, Picker.LoadFailedNoticeTextId)]
    [InlineData("cut.png", PictureImport.LoadFailedLog, Picker.LoadFailedNoticeTextId)]
    [InlineData("huge.png", PictureImport.LoadFailedLog, Picker.LoadFailedNoticeTextId)]
    [InlineData("fifo.png", PictureImport.LoadFailedLog, Picker.LoadFailedNoticeTextId)]
    [InlineData("large.jpg", PictureImport.LoadFailedLog, Picker.LoadFailedNoticeTextId)]
    [InlineData("broken.webp", PictureImport.WebPFailedLog + "InvalidInput", Picker.LoadFailedNoticeTextId)]
    [InlineData("photo.heic", "HEIC pictures cannot be read: the library libheif-not-installed.so.1 is not installed.", Picker.HeicUnavailableNoticeTextId)]
    public async Task A_file_that_cannot_be_taken_ends_the_pick_with_its_line_and_a_notice_writing_nothing(string name, string errorLine, int noticeId)
    {
        var path = photos.File(name);
        switch (name)
        {
            case "anim.gif":
                Photo(name, Gif());
                break;
            case "scan.bmp":
                Photo(name, Bmp());
                break;
            case "cut.png":
                var whole = RedCorner(64, 64).EncodePng();
                // Keeps the first two thirds: the file still starts as a proper PNG, and its data
                // ends too early.
                Photo(name, whole[..(whole.Length * 2 / 3)]);
                break;
            case "huge.png":
                // A tiny file that claims 60,000 by 60,000 pixels, 3.6 billion in all, so it has
                // to be refused without making room for them.
                Photo(name, WithPngSize(RedCorner(8, 8).EncodePng(), 60_000, 60_000));
                break;
            case "fifo.png":
                // Makes a named pipe with a picture's name. Opening one for reading normally waits
                // for a writer, and none comes here, so the pick must end without waiting on it.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "large.jpg":
                var jpeg = RedCorner(8, 8).EncodeJpeg();
                using (var file = File.Create(path))
                {
                    file.Write(jpeg);
                    // Stretches the file to one byte over the limit without writing the rest. It
                    // begins with a complete JPEG, so the size is what gets it refused.
                    file.SetLength(PickedFile.MaxBytes + 1);
                }
                break;
            case "broken.webp":
                // Carries the RIFF and WEBP marks, so it passes for WebP by its start, but has no
                // picture data behind them.
                Photo(name, "RIFF0000WEBPVP8 nothing here"u8.ToArray());
                break;
            default:
                // The picture itself is sound; the swapped decoder names a library that is not
                // installed, which is what fails.
                Photo(name, HeicDecoder.Shared.Encode(RedCorner(16, 16)));
                picker.heicDecoder = new HeicDecoder("libheif-not-installed.so.1");
                break;
        }
        // An earlier good pick is not what a failed one leaves behind.
        Pick(Photo("earlier.png", RedCorner(10, 10).EncodePng()));
        // Drops the good pick's callbacks, so that an empty list speaks for the failing pick
        // alone.
        calls.Clear();

        Pick(path);

        Assert.Empty(calls);
        Assert.Equal(errorLine, log.Entries.Last(e => e.Level == LogLevel.Error).Message);
        // The log covers both picks, so this also shows that the earlier good one logged no error.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(alerts.IsShown);
        Assert.Equal(MultilanguageManager.instance!.GetUiName(noticeId), alerts.textMessage!.Text);
        Assert.Empty(picker.imageData);
        Assert.Null(picker.currentTexture);
        // With no picture held, the save is over before it returns: no frame is stepped, and the
        // answer is false.
        var save = picker.SaveImage(9);
        Assert.True(save.IsCompleted);
        Assert.False(await save);
        Assert.Empty(FilesWritten());
    }

    [Fact]
    public void A_cancelled_pick_clears_both_spawn_flags_and_hands_nothing_over()
    {
        // Both start as true, so finding them false afterwards shows that the cancel reset them.
        ElementInStageComponent.removeBackgroundWhenSpawn = true;
        ElementInStageComponent.inflateBalloonWhenSpawn = true;

        Pick(null);

        Assert.False(ElementInStageComponent.removeBackgroundWhenSpawn);
        Assert.False(ElementInStageComponent.inflateBalloonWhenSpawn);
        Assert.Equal([Picker.PermissionGrantedLog, Picker.PickCanceledLog], log.Messages);
        Assert.Empty(calls);
        Assert.False(picker.HasImageData);
    }

    [Fact]
    public void A_denied_permission_opens_nothing_and_a_later_grant_picks_once()
    {
        // The picker remembers a refusal while the platform may still be asked, so this pick sends
        // a request, and that request is refused.
        picker.permission = FilePickerPermission.Denied;
        filePicker.Permission = FilePickerPermission.ShouldAsk;
        filePicker.Answer = FilePickerPermission.Denied;
        var path = Photo("photo.png", RedCorner(20, 10).EncodePng());

        Pick(path);

        Assert.Empty(filePicker.Picks);
        Assert.Equal(FilePickerPermission.Denied, picker.permission);
        Assert.Equal([Picker.PermissionNotGrantedLog], log.Messages);

        // The refusal now stored in the picker must not block the next pick: it asks again and
        // gets the grant.
        filePicker.Answer = FilePickerPermission.Granted;
        Pick(path);

        // One request for each of the two picks, but only the granted one opened the file picker.
        Assert.Equal(2, filePicker.PermissionRequests);
        Assert.Equal([Picker.ImageMimeType], filePicker.Picks);
        Assert.Equal(FilePickerPermission.Granted, picker.permission);
        Assert.Equal(["pick", "sprite 20x10", "backdrop 20x10"], calls);

        // With the grant remembered, a third pick sends no further request.
        Pick(path);
        Assert.Equal(2, filePicker.PermissionRequests);
    }

    [Fact]
    public async Task A_background_is_saved_at_its_truncated_width_and_1512_high()
    {
        Pick(Photo("photo.png", RedCorner(300, 400).EncodePng()));

        // The width is cut to 1134, not rounded to 1135, and the 300 by 400 picture is enlarged to
        // 1512 high. The thumbnail follows the saved size: 1134 by 1512 scaled to 128 high is 96
        // wide.
        var saved = picker.SaveAdjustedImage(picker.currentTexture!, 12, 1134.9f);
        host.StepUntilDone(() => saved.IsCompleted);

        Assert.True(await saved);
        Assert.Equal((1134, 1512), Stored("elements", "12.png"));
        Assert.Equal((96, 128), Stored("thumbnails", "12.png"));
    }
}
