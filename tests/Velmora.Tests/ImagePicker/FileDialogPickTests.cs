/*
 * Runs picks through the desktop picker's own dialog, driving it by row clicks, keys and typed
 * paths. The constructor fills a photo folder, puts the desktop picker and the English texts in
 * use for the test, and builds a picker whose callbacks write to a list. OpenDialog starts a pick
 * and returns the dialog it shows; a test then acts on it and calls Finish, which steps frames
 * until the pick has ended. Results are read from the callback list and the captured log.
 */
using System.Globalization;
using Velmora.Common;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Picker = Velmora.ImagePicker.ImagePicker;
using static Velmora.Engine.Tests.Pictures.PictureFixtures;

namespace Velmora.Tests.ImagePicker;

/// <summary>A pick through the desktop's file dialog, as a user clicks and types in it.</summary>
public sealed class FileDialogPickTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder data = new();
    private readonly TempFolder photos = new();
    private readonly DesktopFilePicker desktop;
    private readonly IDisposable pickerScope;
    private readonly IDisposable texts;
    private readonly LogCapture log = new();
    private readonly List<string> calls = [];
    private readonly Picker picker;

    public FileDialogPickTests()
    {
        // The two pictures differ in size, 30 by 20 and 40 by 40, so the sprite line tells which
        // one was picked. The text file is there to be left out of the list.
        Directory.CreateDirectory(photos.Folder("Party"));
        photos.Write("Party/arch.png", RedCorner(30, 20).EncodePng());
        photos.Write("cake.jpg", RedCorner(40, 40).EncodeJpeg());
        photos.Write("notes.txt", "no picture"u8.ToArray());
        // No path is preset, so the answer has to come from the dialog, which starts in the photo
        // folder.
        desktop = new DesktopFilePicker { PathToPick = null, PicturesFolder = photos.Path, Dialog = new FileDialogView(() => new Kit(Theme.Default)) };
        pickerScope = FilePicker.Use(desktop);
        texts = new MultilanguageManager(new PreferenceStore(data.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
        picker = new SceneObject("Picker").AddComponent<Picker>(p =>
        {
            p.files = new UserPictureFiles(data.Path);
            p.onCallPickImage = () => calls.Add("pick");
            p.onCallSetSpriteFromImage = s => calls.Add("sprite " + s.Rect.Width + "x" + s.Rect.Height);
        });
        host.Step();
    }

    /// <summary>
    /// The two folders go last, after the host and the scopes whose objects work on them.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        texts.Dispose();
        pickerScope.Dispose();
        host.Dispose();
        data.Dispose();
        photos.Dispose();
    }

    private FileDialogComponent OpenDialog()
    {
        picker.showGallery();
        host.Step(2);
        // Single fails the test if no dialog came up, or if one from an earlier pick is still
        // there.
        return SceneObject.FindObjectsByType<FileDialogComponent>().Single();
    }

    private void Key(Key key)
    {
        // Press and release get a frame each, so the key is seen going down and is up again before
        // the next one.
        host.PressKey(key);
        host.Step();
        host.ReleaseKey(key);
        host.Step();
    }

    /// <summary>
    /// Waits for both ends: the picker may still be decoding after the dialog has closed.
    /// </summary>
    private void Finish() => host.StepUntilDone(() => !picker.IsBusy && !SceneObject.FindObjectsByType<FileDialogComponent>().Any());

    [Fact]
    public void Esc_closes_the_dialog_as_a_cancelled_pick_clearing_both_spawn_flags()
    {
        ElementInStageComponent.removeBackgroundWhenSpawn = true;
        ElementInStageComponent.inflateBalloonWhenSpawn = true;
        var dialog = OpenDialog();
        Assert.Equal(photos.Path, dialog.dialog!.Folder);
        Assert.Equal(["Party", "cake.jpg"], dialog.dialog.Entries.Select(e => e.Name));

        Key(Engine.Input.Key.Escape);
        Finish();

        Assert.False(ElementInStageComponent.removeBackgroundWhenSpawn);
        Assert.False(ElementInStageComponent.inflateBalloonWhenSpawn);
        // Unlike a picker that already holds the permission, this one starts without it, so the
        // line for the missing grant comes before the one for the grant.
        Assert.Equal([Picker.PermissionNotGrantedLog, Picker.PermissionGrantedLog, Picker.PickCanceledLog], log.Messages);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_double_click_opens_a_folder_and_enter_picks_the_selected_picture_and_the_next_dialog_opens_there()
    {
        var dialog = OpenDialog();

        // One click only selects the row. The second, on the same row with no frame between, makes
        // the double click that opens the folder.
        dialog.OnRowClick(0);
        Assert.Equal(0, dialog.selected);
        dialog.OnRowClick(0);
        Assert.Equal(photos.File("Party"), dialog.dialog!.Folder);
        // Row 0 now belongs to the opened folder, where arch.png is the one entry.
        dialog.Select(0);
        Key(Engine.Input.Key.Enter);
        Finish();

        Assert.Equal(["pick", "sprite 30x20"], calls);
        Assert.Equal(Picker.PickSuccessLog + photos.File("Party/arch.png"), log.Messages[^1]);
        Assert.Equal(photos.File("Party"), OpenDialog().dialog!.Folder);
    }

    [Fact]
    public void A_typed_path_is_picked_and_one_that_is_no_picture_says_so_in_the_dialog()
    {
        var dialog = OpenDialog();

        // A bare name, typed while the dialog shows the photo folder. The refusal leaves the
        // dialog open, so the same one takes the full path next.
        dialog.pathField!.Text = "notes.txt";
        dialog.Confirm();
        Assert.True(dialog.messageLabel!.SceneObject.ActiveSelf);
        Assert.Equal(MultilanguageManager.instance!.GetUiName(FileDialogComponent.NotAPictureTextId), dialog.messageLabel.Text);

        dialog.pathField.Text = photos.File("cake.jpg");
        dialog.Confirm();
        Finish();

        Assert.Equal(["pick", "sprite 40x40"], calls);
    }

    [Fact]
    public void Rows_in_view_get_their_thumbnail()
    {
        var dialog = OpenDialog();

        // Row 1 is cake.jpg, after the folder in row 0. Its picture arrives some frames later;
        // until then the sprite is null or not yet 40 wide, and the comparison is false.
        host.StepUntilDone(() => dialog.Rows[1].Picture.Sprite?.Texture.Width == 40);

        Assert.Equal(40, dialog.Rows[1].Picture.Sprite!.Texture.Height);
        dialog.Cancel();
    }
}
