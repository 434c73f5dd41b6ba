/*
 * Tests what leaves the garland editor: the picture that the download button sends to the gallery,
 * and the balloon and configuration that a save writes. The constructor swaps in a recording
 * render backend and a gallery kept in memory, then opens the editor on a catalogue garland with
 * no garland on the stage. Download and save run over several frames, so each test starts one,
 * steps the host until isDownloading or isOpen turns false, and only then reads the recorded
 * gallery, the alert or the database.
 */
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>The download button's picture for the gallery, and the customise screen's colour kept by a save.</summary>
public sealed class GarlandDownloadTests : IDisposable
{
    private static readonly (string, int)[] Rgb = [("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)];
    private readonly GarlandEditorWorld w = new();
    private readonly RecordedGallery gallery = new();
    private readonly IDisposable galleryInUse;

    /// <summary>
    /// The backend and the gallery are registered before the editor opens, so everything it does
    /// from the start meets the doubles.
    /// </summary>
    public GarlandDownloadTests()
    {
        RenderWorld.Of(w.Host.Loop).Attach(new RecordingRenderBackend());
        w.Host.Loop.Services.Set(new CloudFunctionsSettings("http://127.0.0.1:9", ""));
        galleryInUse = w.Host.Loop.Services.Use<IGallery>(gallery);
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        w.Open();
        w.OpenEditor(null, null, garland);
        w.WaitForStrip();
    }

    /// <summary>
    /// The gallery registration lives in the services of the world's loop, so it is released before
    /// the world itself is disposed.
    /// </summary>
    public void Dispose()
    {
        galleryInUse.Dispose();
        w.Dispose();
    }

    /// <summary>
    /// Looks the text up by id, so the alert checks hold in whichever language the world runs. It
    /// needs the manager that exists only once the world is up.
    /// </summary>
    private static string Text(int id) => MultilanguageManager.instance!.GetUiName(id);

    [Fact]
    public void Two_quick_presses_save_one_picture_of_the_garland_to_the_album_with_the_notice()
    {
        w.Editor.DownloadGarlandImage();
        // Pressed with no step in between, while the first download is still running. This press
        // must be dropped, or the gallery would hold two pictures.
        w.Editor.DownloadGarlandImage();
        w.Host.StepUntilDone(() => !w.Editor.isDownloading, 30);
        w.Host.Step(2);

        var (album, name, bytes) = Assert.Single(gallery.Saved);
        Assert.Equal("Velmora", album);
        Assert.Matches(@"^Element_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", name);
        Assert.True(Picture.TryReadHeader(bytes, out var header, out _) && header.Width > 10);
        Assert.Equal(Text(GarlandsExtensionComponent.SavedToGalleryTextId), AlertsComponent.instance!.textMessage!.Text);
        // The editor goes on as it was: open, its capture copy hidden again.
        Assert.True(w.Editor.isOpen);
        Assert.False(w.Preview.garlandElementInStageComponent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gallery_that_refuses_the_picture_is_logged_and_told_and_the_button_works_again()
    {
        gallery.Refuse = true;
        using var log = new LogCapture();

        w.Editor.DownloadGarlandImage();
        w.Host.StepUntilDone(() => !w.Editor.isDownloading, 30);
        w.Host.Step(2);

        // Only the start is compared, which leaves room for details of the failure after the fixed
        // text.
        Assert.Contains(log.Messages, m => m.StartsWith(GarlandsExtensionComponent.GalleryFailedLog, StringComparison.Ordinal));
        Assert.Equal(Text(GarlandsExtensionComponent.NotSavedToGalleryTextId), AlertsComponent.instance!.textMessage!.Text);
        gallery.Refuse = false;
        w.Editor.DownloadGarlandImage();
        w.Host.StepUntilDone(() => !w.Editor.isDownloading, 30);
        // The refused attempt threw before anything was recorded, so the single picture comes from
        // the second press. That press works only if the failure also reset isDownloading.
        Assert.Single(gallery.Saved);
    }

    [Fact]
    public void A_colour_picked_on_the_customise_screen_becomes_the_blocks_balloon_before_the_save()
    {
        // The picker's colour goes on the block at once; its balloon is made when the save commits it.
        w.BlockEditor.SelectColor(new Color(1f, 1f, 0f));
        w.Host.Step(2);
        // Looks in the database: the yellow is on the block by now, but no stored balloon may have
        // it before the save.
        Assert.DoesNotContain(Balloons(), b => ColourOf(b) == "FFFF00");

        w.Editor.SaveGarland();
        w.Host.StepUntilDone(() => !w.Editor.isOpen, 60);

        // The highest id in the user's own garlands is the row that the save has just inserted.
        var saved = RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ? ORDER BY id DESC LIMIT 1", Group.MY_GARLANDS_GROUP).Single();
        var config = GarlandPreviewComponent.ParseConfig(ElementAttribute.GetElementAttribute(saved.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)!.value)!;
        // Hash and case are evened out first, because a configuration may hold a colour in either
        // form. Only the colour was edited, so material 1 must survive.
        Assert.Equal(("FFFF00", 1), (config.blocks[0].color!.TrimStart('#').ToUpperInvariant(), config.blocks[0].material));
        Assert.Equal(("00FF00", 0), (config.blocks[1].color!.TrimStart('#').ToUpperInvariant(), config.blocks[1].material));
        var balloon = Assert.Single(Balloons(), b => ColourOf(b) == "FFFF00");
        // It is the balloon the saved garland's strip ends with for that block, and it is in the history.
        Assert.Contains(balloon.id, BalloonHistoryManager.GetHistory());
    }

    private static List<Element> Balloons() => RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ?", Group.MY_LATEX_GROUP);

    /// <summary>
    /// A balloon without a colour attribute gives null, which matches no colour, so such rows drop
    /// out of the searches above.
    /// </summary>
    private static string? ColourOf(Element balloon) =>
        ElementAttribute.GetElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE)?.value?.TrimStart('#').ToUpperInvariant();

    private sealed class RecordedGallery : IGallery
    {
        public List<(string Album, string Name, byte[] Bytes)> Saved { get; } = [];

        public bool Refuse { get; set; }

        /// <summary>
        /// Refusing throws before the picture is added, so Saved lists only the pictures that were
        /// accepted.
        /// </summary>
        public string SaveImage(byte[] encoded, string albumName, string fileName)
        {
            if (Refuse)
            {
                throw new IOException("The album is full.");
            }
            Saved.Add((albumName, fileName, encoded));
            return fileName;
        }
    }
}
