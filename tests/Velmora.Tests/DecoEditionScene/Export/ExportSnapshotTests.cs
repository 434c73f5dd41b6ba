/*
 * Exports a one-square design and checks the snapshot, then follows it to the places it can go:
 * the preview, the gallery, the share sheet, the tickets, the thumbnail and the survey count. The
 * constructor swaps in a gallery and share sheet that write below the test's folder and opens the
 * editor, so each test starts at a press of the export button. Export returns the module's own
 * render target, which lives until the screen closes. File names come from a clock that tests
 * replace with a fixed moment, so that whole paths can be compared. Saves and shares take a few
 * frames, hence the steps between an action and its assertions.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene.Export;

/// <summary>
/// The top bar's export on the editor as the app builds it (540 × 960, a recording drawing backend): the snapshot of
/// the visible area, the export screen over it, and its save to the gallery and share on the test host's folders.
/// </summary>
public sealed class ExportSnapshotTests : IDisposable
{
    /// <summary>
    /// A fixed time for the modules' clocks; it turns up in file names as 2026-12-28_01-02-03.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 28, 1, 2, 3, DateTimeKind.Local);

    private readonly GestureWorld world = new();
    private readonly RecordingRenderBackend backend = new();
    /// <summary>
    /// Held so that Dispose can end the replacement of the static gallery and share sheet.
    /// </summary>
    private readonly IDisposable gallery, shareSheet;

    public ExportSnapshotTests()
    {
        RenderWorld.Of(world.Host.Loop).Attach(backend);
        // The desktop's gallery and share sheet, on the test's folder.
        PicturesFolder = Path.Combine(world.DataFolder, "Pictures");
        // Both get the same root, so a saved copy lands in the album folder and a shared one in a
        // subfolder of that album.
        gallery = Gallery.Use(new DesktopGallery { PicturesFolder = PicturesFolder });
        shareSheet = ShareSheet.Use(new DesktopShareSheet { PicturesFolder = PicturesFolder, OpenFolder = false });
        Velmora.Helpers.Multilanguage.MultilanguageManager.Init();
        world.Open((0f, 0f, 1f, 0, 0));
    }

    public void Dispose()
    {
        shareSheet.Dispose();
        gallery.Dispose();
        world.Dispose();
    }

    private string PicturesFolder { get; }

    private DecoEditionModule Module => DecoEditionModule.instance!;

    private ExportDecoScreenComponent Screen => Module.exportDecoScreenComponent!;

    /// <summary>
    /// Presses the button and returns the module's snapshot without closing the screen first.
    /// Pressed over an open screen, the wait ends at once and the snapshot is the one already
    /// there. The target stays the module's: do not release it here, and do not use it after Close.
    /// </summary>
    private RenderTarget Export()
    {
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        world.Host.StepUntilDone(() => Screen.IsOpen, seconds: 10);
        return Module.ss!;
    }

    private static Vector2 VisibleAreaSize()
    {
        // Corners 0 and 2 lie diagonally opposite, so their difference is the area's width and
        // height. It is rounded because a render target has whole pixels.
        var corners = DecoEditionController.instance!.visibleAreaRT!.GetWorldCorners();
        return new Vector2(MathF.Round(corners[2].X - corners[0].X), MathF.Round(corners[2].Y - corners[0].Y));
    }

    [Fact]
    public void An_export_pictures_the_visible_area_at_its_screen_size_and_reuses_the_picture_while_that_size_holds()
    {
        // Taken before the export, to prove afterwards that framing the snapshot left the
        // thumbnail's markers in place.
        var thumbnailMarkers = (Module.point1Landscape!.Position, Module.point2Landscape!.Position);

        var first = Export();

        Assert.Equal(VisibleAreaSize(), new Vector2(first.Width, first.Height));
        Assert.True(first.Height < GestureWorld.Height, "the top bar and the bottom menu are not in the picture");
        // The preview draws the render target's texture itself, not a copy, which is why the
        // target has to live as long as the screen is open.
        Assert.Same(first.Texture, Screen.previewImage!.Sprite!.Texture);
        // A square and the background are two elements, too few for an upload, so the decision is
        // the "empty" marker.
        Assert.Equal(DecoEditionModule.EMPTY_CREATION_PARAMETER_ID, Screen.creationIdParameter);
        Assert.True(Module.animation);
        // The capture camera is put back and off; the thumbnail's markers were not moved onto the frame.
        Assert.False(Module.cameraPortrait!.SceneObject.ActiveSelf);
        Assert.Null(Module.cameraPortrait.TargetTexture);
        Assert.Equal(thumbnailMarkers, (Module.point1Landscape.Position, Module.point2Landscape.Position));

        Screen.Close();
        Assert.False(Screen.IsOpen);
        // Closing ends the snapshot's life, so the second export has to make a new target. The
        // third comes without a close in between and at the same size, and gets the second's
        // target back.
        Assert.True(first.IsReleased);
        Assert.Null(Module.ss);
        var second = Export();
        Assert.NotSame(first, second);
        var third = Export();
        Assert.Same(second, third);
    }

    [Fact]
    public void A_thumbnail_after_an_export_frames_the_stage_box_and_a_failing_write_puts_its_camera_back()
    {
        // Run first so that the thumbnail is made after the snapshot's framing, which is when a
        // marker or camera left behind would show.
        Export();
        var thumbnail = Path.Combine(world.DataFolder, "thumbnail.png");
        Drive(Module.SaveThumbnailCorutine(thumbnail));
        Assert.Equal((Module.point1Landscape!.Position, Module.point2Landscape!.Position), (Module._point1!.Position, Module._point2!.Position));
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(thumbnail), out var header, out _));
        Assert.Equal((DecoEditionModule.THUMBNAIL_RESOLUTION, DecoEditionModule.THUMBNAIL_RESOLUTION), (header.Width, header.Height));

        var camera = Module.cameraLandscape!;
        // The folder "missing" does not exist, so the write throws from inside the routine. The
        // camera must be switched off, freed of its target and given its own aspect again on that
        // path too, or later drawing would use the thumbnail's settings.
        Assert.Throws<DirectoryNotFoundException>(() => Drive(Module.SaveThumbnailCorutine(Path.Combine(world.DataFolder, "missing", "thumbnail.png"))));

        Assert.False(camera.SceneObject.ActiveSelf);
        Assert.Null(camera.TargetTexture);
        Assert.Equal((float)camera.PixelWidth / camera.PixelHeight, camera.Aspect);
    }

    /// <summary>
    /// Runs a routine to its end on the spot, without the loop. Yielded values are dropped, so it
    /// suits routines that need no frames and yield no routine of their own; an exception inside
    /// comes straight out to the caller.
    /// </summary>
    private static void Drive(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>
    /// Above 810 the height becomes 810 and the width follows: 1000 × 810 / 811 = 998.8 gives 999,
    /// and 900 × 810 / 1600 = 455.6 gives 456. At 810 or below the size is kept, so a small picture
    /// is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(1000, 811, 999, 810)]
    [InlineData(1000, 810, 1000, 810)]
    [InlineData(300, 200, 300, 200)]
    [InlineData(900, 1600, 456, 810)]
    public void An_uploaded_picture_is_at_most_810_high(int width, int height, int uploadedWidth, int uploadedHeight)
    {
        var target = new RenderTarget(width, height, name: "Uploaded");
        // A failed assertion throws, so the target is released in a finally.
        try
        {
            var png = DecoEditionModule.GetDecorationImageBytes(target);

            Assert.True(Picture.TryReadHeader(png, out var header, out _));
            Assert.Equal((uploadedWidth, uploadedHeight), (header.Width, header.Height));
        }
        finally
        {
            target.Release();
        }
    }

    [Fact]
    public void Saving_writes_the_snapshot_and_its_gallery_copy_counts_one_survey_occurrence_and_shows_text_22()
    {
        var surveys = new SceneObject("surveys").AddComponent<SurveysModule>(m => m.preferences = world.Host.Loop.Services.Get<PreferenceStore>());
        world.Host.Step();
        var snapshot = Export();
        var download = Screen.downloadDecorationModule!;
        // Both saves below see the same moment and so the same file name: the second overwrites
        // the first, leaving one file, while the survey count still goes up to 2.
        download.now = () => Moment;

        download.DownloadDecoration();
        world.Host.Step(3);
        download.DownloadDecoration();
        world.Host.Step(3);

        var saved = Path.Combine(DownloadDecorationModule.FolderPath, "Creacion_2026-12-28_01-02-03.png");
        Assert.Single(Directory.GetFiles(DownloadDecorationModule.FolderPath));
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(saved), out var header, out _));
        Assert.Equal((snapshot.Width, snapshot.Height), (header.Width, header.Height));
        var galleryCopy = Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, "Creacion_2026-12-28_01-02-03.png");
        // The gallery gets the very bytes of the saved file, not a second encoding of the
        // snapshot.
        Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(galleryCopy));
        Assert.Equal(2, world.Host.Loop.Services.Get<PreferenceStore>().GetInt(SurveysModule.EXPORT_DECORATIONS_KEY, 0));
        Assert.True(download.downloadedGO!.ActiveSelf);
        Assert.False(download.downloadButtonGO!.ActiveSelf);
        Assert.Equal(Text(DownloadDecorationModule.SavedTextId), AlertsComponent.instance!.textMessage!.Text);
        _ = surveys;
    }

    [Fact]
    public void Sharing_copies_the_snapshot_into_the_shared_folder_and_names_it_and_a_failed_save_says_so()
    {
        var snapshot = Export();
        var share = Screen.shareDecorationModule!;
        share.now = () => Moment;

        using (var log = new LogCapture())
        {
            share.ShareDecoration();
            // The button is locked within the press itself, before a frame runs, so a second press
            // cannot start another share; it opens again once the share has finished.
            Assert.False(share.shareButton!.Interactable);
            world.Host.Step(3);
            Assert.Contains(log.Messages, m => m.Contains(ShareDecorationModule.Subject, StringComparison.Ordinal));
        }

        var shared = Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, DesktopShareSheet.SharedFolderName, "Creacion_2026-12-28_01-02-03.png");
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(shared), out var header, out _));
        Assert.Equal((snapshot.Width, snapshot.Height), (header.Width, header.Height));
        Assert.True(share.shareButton!.Interactable);
        Assert.False(share.loadButtonGO!.ActiveSelf);
        Assert.Contains(Path.GetDirectoryName(shared)!, AlertsComponent.instance!.textMessage!.Text, StringComparison.Ordinal);

        // The failing gallery is in place for this block alone. The save has to turn its exception
        // into the failure text and leave the "downloaded" mark off.
        using (Gallery.Use(new FailingGallery()))
        {
            Screen.downloadDecorationModule!.DownloadDecoration();
            world.Host.Step(3);
        }
        Assert.Equal(Text(DownloadDecorationModule.SaveFailedTextId), AlertsComponent.instance!.textMessage!.Text);
        Assert.False(Screen.downloadDecorationModule.downloadedGO!.ActiveSelf);
    }

    [Fact]
    public void Saving_and_sharing_the_snapshot_count_toward_the_survey_with_their_events_renders_count_none_and_leaving_offers_it()
    {
        var analytics = new Velmora.Cloud.Analytics.MemoryAnalyticsSink();
        new SceneObject("mixpanel").AddComponent<MixpanelEventsModule>(m => m.mixpanel = new Velmora.Cloud.Analytics.MixpanelClient(analytics, null));
        var panel = new SceneObject("satisfaction").AddComponent<SurveyComponent>(p => p.surveyType = SurveyComponent.SurveyType.Satisfaction);
        // Hidden from the start, so that its being active at the end can be put down to leaving
        // the screen.
        panel.SceneObject.SetActive(false);
        var preferences = world.Host.Loop.Services.Get<PreferenceStore>();
        new SceneObject("surveys").AddComponent<SurveysModule>(m =>
        {
            m.preferences = preferences;
            m.surveyComponents = [panel];
        });
        // The survey depends on Firebase being ready, on the remote config being ready and on its
        // own "show_" switch. All are set before the step in which the new modules start.
        Velmora.Firebase.FirebaseStarter.isFirebaseReady = true;
        Velmora.Firebase.FirebaseRemoteConfigController.isRemoteConfigReady = true;
        var remote = new Velmora.Tests.Services.FixedRemoteConfig();
        remote.Values["show_" + SurveysModule.DECO_SATISFACTION_SURVEY_KEY] = "true";
        Velmora.Firebase.FirebaseRemoteConfigController.remoteConfig = remote;
        world.Host.Step();
        Export();
        var render = Path.Combine(DownloadDecorationModule.RealismFolderPath, "Project_1", "CreacionRealism_20261228010203000.png");
        Directory.CreateDirectory(Path.GetDirectoryName(render)!);
        File.WriteAllBytes(render, new Picture(4, 6).EncodePng());
        var placed = DecoEditionController.instance!.projectElementsList.Count;

        Screen.downloadDecorationModule!.DownloadDecoration();
        Screen.shareDecorationModule!.ShareDecoration();
        world.Host.Step(3);
        // Fixed just before the render is saved: the name of its gallery copy is compared below,
        // those of the snapshot are not.
        Screen.downloadDecorationModule.now = () => Moment;
        Screen.downloadDecorationModule.DownloadRealismDecoration(render);
        Screen.shareDecorationModule.ShareRealismDecoration(render);

        // The render's gallery copy is named after the moment of saving, not its own time; it is shared from its own file.
        Assert.Equal(File.ReadAllBytes(render),
            File.ReadAllBytes(Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, "CreacionRealism_2026-12-28_01-02-03.png")));
        Assert.True(File.Exists(Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, DesktopShareSheet.SharedFolderName, Path.GetFileName(render))));

        // One saved snapshot and one shared make 2; the render's save and share send events but
        // add nothing here.
        Assert.Equal(2, preferences.GetInt(SurveysModule.EXPORT_DECORATIONS_KEY, 0));
        // Names are compared exactly as sent, so respelling an event in the app breaks this list.
        // Snapshot events carry the number of placed elements, render events the kind of action,
        // and the last Select picks the property that fits.
        Assert.Equal([("Dowload Creation", (object?)placed), ("Share Creation", placed), ("Download Realism AI", "Download"), ("Download Realism AI", "Share")],
            analytics.Records.Where(r => r.Name.Contains("Creation", StringComparison.Ordinal) || r.Name == "Download Realism AI")
                .Select(r => (r.Name, r.Name == "Download Realism AI" ? r.Property("Type") : r.Property("Quantity of Elements"))));
        Assert.False(panel.SceneObject.ActiveSelf);

        // The survey is offered by Exit, the way a user leaves.
        Screen.Exit();

        Assert.False(Screen.IsOpen);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(SurveysModule.DECO_SATISFACTION_SURVEY_KEY, panel.surveyKey);
    }

    [Fact]
    public void The_tickets_save_the_snapshot_to_the_gallery_and_add_it_to_a_share_without_opening_it()
    {
        var snapshot = Export();
        // The saved snapshots' folder is made by the screen's save module in its first frame; the ticket does not make it.
        world.Host.Step();
        Module.now = () => Moment;
        var request = new ShareRequest();
        // Counts finished tickets. Both run side by side on the module, so the wait needs the two
        // of them and not just the first to end.
        var done = 0;
        Module.StartRoutine(Run(Module.DownloadDecorationFromTicket()));
        Module.StartRoutine(Run(Module.ShareDecorationFromTicket(request)));
        world.Host.StepUntilDone(() => done == 2, seconds: 5);

        var saved = Path.Combine(DownloadDecorationModule.FolderPath, "Creacion_2026-12-28_01-02-03.png");
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(saved), out var header, out _));
        Assert.Equal((snapshot.Width, snapshot.Height), (header.Width, header.Height));
        Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, "Creacion_2026-12-28_01-02-03.png")));
        // The share ticket adds a file from the temporary folder to the caller's request and stops
        // there; the absent shared folder shows that no share sheet was opened.
        Assert.Equal([Path.Combine(AppFolders.TemporaryPath, "Creacion_2026-12-28_01-02-03.png")], request.Files);
        Assert.True(File.Exists(request.Files[0]));
        Assert.False(Directory.Exists(Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, DesktopShareSheet.SharedFolderName)));

        // Yields the ticket so that the loop runs it to its end, then counts it; a ticket that
        // throws would not be counted and the wait would run out.
        System.Collections.IEnumerator Run(System.Collections.IEnumerator ticket)
        {
            yield return ticket;
            done++;
        }
    }

    [Fact]
    public void Scaling_over_frames_waits_after_every_tenth_row_and_samples_the_source_bilinearly()
    {
        var source = new Picture(2, 1);
        source.SetPixel(0, 0, new Rgba32(0, 0, 0, 255));
        // A target column x samples at x / 4 × 2 - 0.5 in source pixels: -0.5, 0, 0.5 and 1.
        // Clamped and blended between red 0 and 200, these give 0, 0, 100 and 200.
        source.SetPixel(1, 0, new Rgba32(200, 100, 40, 255));
        Picture? result = null;

        var routine = DecoEditionModule.ScaleTextureRoutine(source, 4, 25, p => result = p);
        var frames = 0;
        while (routine.MoveNext())
        {
            frames++;
        }

        // Each MoveNext that returns true is one frame's wait, three for 25 rows. Row 24 is read
        // below because it comes after the last full ten, so it shows that the remainder is filled
        // too.
        Assert.Equal(3, frames);
        Assert.NotNull(result);
        Assert.Equal((4, 25), (result.Width, result.Height));
        // u = 0 and 0.25 lie left of the first pixel's centre, u = 0.5 halfway between the two, u = 0.75 on the second.
        Assert.Equal([0, 0, 100, 200], Enumerable.Range(0, 4).Select(x => (int)result.GetPixel(x, 24).R));
    }

    private static string Text(int id) => Velmora.Helpers.Multilanguage.MultilanguageManager.instance!.GetUiName(id);

    /// <summary>
    /// Fails as a full disk does, with an IOException, so the save module's error path runs without
    /// touching the file system.
    /// </summary>
    private sealed class FailingGallery : IGallery
    {
        public string SaveImage(byte[] encoded, string albumName, string fileName) => throw new IOException("The disk is full.");
    }
}
