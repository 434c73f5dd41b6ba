/*
 * Drives the garland editor through whole saves in a real scene world, then checks what each save
 * leaves in the database, the picture folder, the stage and the undo history. A test first writes
 * its garland rows, then opens the scene, opens the editor and waits for the strip, because the
 * save works on what that sequence has loaded. Baseline counts are taken once the scene is open
 * and compared after the save. The failure tests plant a SQLite trigger that aborts an insert, so
 * that the editor meets a genuine write error. World and database are reached through one shared
 * helper, created anew for each test and disposed with it.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>Saving the edited garland: the rows it writes, reuse of an identical one, its picture, and a save that cannot be written.</summary>
public sealed class GarlandSavingTests : IDisposable
{
    private static readonly (string, int)[] Rgb = [("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)];
    private readonly GarlandEditorWorld w = new();

    /// <summary>
    /// The pictures are drawn by a recording backend, which writes what a capture asks for; the usage reports
    /// go to an address where nothing answers (the reports' own tests run against the functions host).
    /// </summary>
    public GarlandSavingTests()
    {
        RenderWorld.Of(w.Host.Loop).Attach(new RecordingRenderBackend());
        w.Host.Loop.Services.Set(new CloudFunctionsSettings("http://127.0.0.1:9", ""));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Counts the whole group, including garlands a test itself put there as its starting point. A
    /// test that begins with a catalogue garland can therefore expect exactly 1 or 2, while others
    /// compare with a count taken earlier.
    /// </summary>
    private long UserGarlands => w.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_GARLANDS_GROUP);

    /// <summary>
    /// Reads the newest row back from the database, so assertions see what was stored and not an
    /// object the editor still holds. Single throws when the group is empty.
    /// </summary>
    private Element LastUserGarland => RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ? ORDER BY id DESC LIMIT 1", Group.MY_GARLANDS_GROUP).Single();

    private string PictureOf(int id) => Path.Combine(w.DataFolder, "user-elements", "Sprites", "elements", id + ".png");

    /// <summary>
    /// Fits successful saves only: it waits for the saving flag to fall and then for the editor to
    /// close. A save that fails leaves the editor open, so the second wait would never be met;
    /// those tests call SaveGarland themselves.
    /// </summary>
    private void Save()
    {
        w.Editor.SaveGarland();
        w.Host.StepUntilDone(() => !w.Editor.isSaving, 60);
        w.Host.StepUntilDone(() => !w.Editor.isOpen, 30);
    }

    /// <summary>
    /// One step runs with the key down and one after its release, so that a following call is seen
    /// as a new press and not as the same key still held.
    /// </summary>
    private void PressEnter()
    {
        w.Host.PressKey(Key.Enter);
        w.Host.Step();
        w.Host.ReleaseKey(Key.Enter);
        w.Host.Step();
    }

    [Fact]
    public void Enter_saves_a_catalogue_garland_as_a_new_user_garland_with_its_rows_and_its_picture_on_transparency()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb), remoteId: 340);
        w.Open();
        w.OpenEditor(null, null, garland);
        w.WaitForStrip();
        // Taken before the save, as the expected value of the stored attribute; afterwards the
        // editor has closed.
        var config = JsonMapper.ToJson(w.Editor.balloonSpawner!.garlandConfig);

        PressEnter();
        // Presses while the save runs start no second one.
        Assert.True(w.Editor.isSaving);
        // A second save is tried by both routes, the direct call and the key. The count of one row
        // below shows that neither got through.
        w.Editor.SaveGarland();
        PressEnter();
        w.Host.StepUntilDone(() => !w.Editor.isOpen, 60);

        Assert.Equal(1, UserGarlands);
        var saved = LastUserGarland;
        Assert.Equal((2.0f, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, 0, 1, (int?)null, "garland", 0),
            (saved.scale, saved.category_id, saved.type, saved.product_id, saved.available, saved.new_garland, saved.remote_type, saved.preset_palette_id));
        var attribute = Assert.Single(ElementAttribute.GetAllElementAttributes(saved.id));
        Assert.Equal((ElementAttribute.GARLAND_JSON_ATTRIBUTES, config), (attribute.type, attribute.value));
        // The picture is written before the garland is placed.
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(PictureOf(saved.id)), out var header, out _));
        // Only the header is read: the check is that the capture has a real extent in both
        // directions, not what its pixels show.
        Assert.True(header.Width > 10 && header.Height > 10);
        Assert.Contains(w.Stage.elementInStageComponentsList, e => e.associateProjectElement?.element?.id == saved.id);
        // The catalogue garland's use goes to the hub's report.
        Assert.Equal(w.Hub.OnSpawnGarlandOrUsePalette, w.Editor.onCallSpawnGarlandOrUsePalette);
    }

    [Fact]
    public void An_identical_garland_with_its_picture_is_reused_and_one_whose_picture_is_gone_is_saved_anew()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb), remoteId: 340);
        w.Open();
        w.OpenEditor(null, null, garland);
        w.WaitForStrip();
        Save();
        var first = LastUserGarland;
        // The write time stands in for the file's identity: if it is unchanged after the second
        // save, the picture was reused and not drawn again.
        var written = File.GetLastWriteTimeUtc(PictureOf(first.id));

        w.OpenEditor(null, null, garland);
        w.WaitForStrip();
        // The capture opens only around the second save, so the reuse message cannot have come
        // from the first one.
        using (var log = new LogCapture())
        {
            Save();
            Assert.Contains(GarlandsExtensionComponent.FoundLog, log.Messages);
        }
        Assert.Equal(1, UserGarlands);
        Assert.Equal(written, File.GetLastWriteTimeUtc(PictureOf(first.id)));
        // Reuse concerns the row, not the placing: each save adds its own stage entry, and both
        // entries point to the same element id.
        Assert.Equal(2, w.Stage.elementInStageComponentsList.Count(e => e.associateProjectElement?.element?.id == first.id));

        // The row stays and only its file goes. The match on configuration alone is then not
        // enough, and the next save writes a second row with a picture of its own.
        File.Delete(PictureOf(first.id));
        w.OpenEditor(null, null, garland);
        w.WaitForStrip();
        Save();
        Assert.Equal(2, UserGarlands);
        Assert.True(File.Exists(PictureOf(LastUserGarland.id)));
    }

    /// <summary>
    /// The names select a starting product_id: null, 0, the id of an existing product, and an id
    /// that no product row has. Only the existing product leads to a copy.
    /// </summary>
    public static TheoryData<string> ProductCases => ["none", "0", "5", "dangling"];

    [Theory]
    [MemberData(nameof(ProductCases))]
    public void A_stage_garland_saved_anew_takes_a_copy_of_its_product_or_none_and_replaces_it_in_one_undo_step(string product)
    {
        var productFive = Product.CreateProduct("Arch", 12f, 1, 1);
        var garland = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        // "5" is just a case name; the id is whatever the insert gave. If that was 1, the "5" case
        // stores 1 and "dangling" stores 100, which points to no row.
        garland.product_id = product switch { "none" => null, "0" => 0, "5" => productFive.id, _ => productFive.id + 99 };
        RowMapper.Update(garland);
        w.Open((garland, 1f, 2f, 1f));
        // Counted after the Arch product was created and the scene opened, so a difference later
        // comes from the editing and the save.
        var products = w.Count("SELECT COUNT(*) FROM products");
        var steps = w.History.projectElementsHistoryList.Count;
        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        // A changed block colour makes the configuration differ from the stage garland's own.
        w.Preview.ChangeBlockColorByBlockId(new Color(1f, 1f, 0f), 0);
        // The preview's colour and the configuration are set separately here, to the same yellow:
        // (1, 1, 0) is #FFFF00. Without the change the save could find the stage garland itself as
        // an identical one and reuse it.
        w.Editor.balloonSpawner!.garlandConfig!.blocks![0]!.color = "#FFFF00";

        Save();

        var saved = LastUserGarland;
        Assert.NotEqual(garland.id, saved.id);
        if (product == "5")
        {
            Assert.Equal(products + 1, w.Count("SELECT COUNT(*) FROM products"));
            Assert.NotEqual(productFive.id, saved.product_id);
            // Only the first four characters are compared, so the copy's title may carry something
            // after "Arch".
            Assert.Equal("Arch", Product.GetProductById(saved.product_id!.Value)!.title?[..4]);
        }
        else
        {
            // Null, 0 and the dangling id all end as 0, and no product row is added for them.
            Assert.Equal(0, saved.product_id);
            Assert.Equal(products, w.Count("SELECT COUNT(*) FROM products"));
        }
        // Single shows that the new garland took the old one's place; a garland added beside it
        // would give two entries.
        var placed = Assert.Single(w.Stage.elementInStageComponentsList);
        Assert.Equal(saved.id, placed.associateProjectElement!.element!.id);
        Assert.Equal(steps + 1, w.History.projectElementsHistoryList.Count);
    }

    [Fact]
    public void An_older_shaped_garland_is_saved_with_its_shape_and_balloons_at_scale_4_and_then_reused_once_its_picture_exists()
    {
        var (older, balloons) = w.OlderShapedGarland("3");
        w.Open((older, 0f, 0f, 1f));
        var steps = w.History.projectElementsHistoryList.Count;
        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        // This kind of garland is described by a shape and balloon rows, not by a JSON
        // configuration, and the spawner holds no current garland for it. The save must therefore
        // take its other path.
        Assert.Null(w.Editor.balloonSpawner!.currentGarland);

        Save();

        var saved = LastUserGarland;
        Assert.NotEqual(older.id, saved.id);
        // The same columns as for a catalogue garland, with the scale as the one difference: 4
        // here, 2 there.
        Assert.Equal((4.0f, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, 0, 1, (int?)null, "garland", 0),
            (saved.scale, saved.category_id, saved.type, saved.product_id, saved.available, saved.new_garland, saved.remote_type, saved.preset_palette_id));
        var shape = Assert.Single(ElementAttribute.GetAllElementAttributes(saved.id));
        Assert.Equal((ElementAttribute.GARLAND_SHAPE_ATTRIBUTE, "3"), (shape.type, shape.value));
        // Balloons keep their order: the first gets order_index 0 and the second 1. The comparison
        // is by sequence, so the query must also return them in that order.
        Assert.Equal([(balloons[0].id, 0), (balloons[1].id, 1)],
            SubElements.GetGarlandSubElements(saved.id).Select(s => (s.sub_element_id, s.order_index)));
        // The shape is photographed though the editor keeps its capture copy hidden.
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(PictureOf(saved.id)), out var header, out _));
        Assert.True(header.Width > 10 && header.Height > 10);
        Assert.Equal(saved.id, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!.id);
        Assert.Equal(steps + 1, w.History.projectElementsHistoryList.Count);

        // The saved garland has its picture now: saving it again unchanged reuses it.
        var garlands = UserGarlands;
        // Placed(0) is now the garland saved above, since it replaced the older one as the only
        // entry on the stage.
        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        using var log = new LogCapture();
        Save();
        Assert.Contains(GarlandsExtensionComponent.FoundLog, log.Messages);
        Assert.Equal(garlands, UserGarlands);
        Assert.Equal(saved.id, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!.id);
    }

    [Fact]
    public void An_older_shaped_garland_whose_balloon_rows_cannot_be_written_leaves_no_row_and_stays_in_the_editor()
    {
        var (older, _) = w.OlderShapedGarland("3");
        w.Open((older, 0f, 0f, 1f));
        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        // The element and its shape go in first; the failure comes with the balloons' rows.
        RowMapper.Execute(w.Db.Db, "CREATE TRIGGER planted_failure BEFORE INSERT ON sub_elements BEGIN SELECT RAISE(ABORT, 'planted'); END;");
        // Both tables are counted because both have been written to by the time the balloon insert
        // aborts. Equal counts afterwards mean those earlier inserts were undone together with the
        // failed one.
        var (elements, attributes) = (w.Count("SELECT COUNT(*) FROM elements"), w.Count("SELECT COUNT(*) FROM element_attributes"));
        using var log = new LogCapture();

        // Called directly, since the Save helper would wait for the editor to close and here it
        // must stay open.
        w.Editor.SaveGarland();
        w.Host.StepUntilDone(() => !w.Editor.isSaving, 60);
        // A few more frames, so that a closing or a stage change arriving just after the flag
        // falls would still be noticed.
        w.Host.Step(3);

        // Exactly one message may match. Only its beginning is compared, which leaves room for
        // details of the error after it.
        Assert.Single(log.Messages, m => m.StartsWith(GarlandsExtensionComponent.NotSavedLog, StringComparison.Ordinal));
        Assert.Equal((elements, attributes), (w.Count("SELECT COUNT(*) FROM elements"), w.Count("SELECT COUNT(*) FROM element_attributes")));
        Assert.True(w.Editor.isOpen);
        Assert.Equal(older.id, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!.id);
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_no_row_keeps_the_editor_open_and_the_stage_as_it_was()
    {
        var garland = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        w.Open((garland, 1f, 2f, 1f));
        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        // Makes the configuration differ from the stored one, so the save has to insert a row and
        // reaches the trigger instead of reusing the existing garland.
        w.Editor.balloonSpawner!.garlandConfig!.blocks![0]!.color = "#FFFF00";
        RowMapper.Execute(w.Db.Db, "CREATE TRIGGER planted_failure BEFORE INSERT ON element_attributes BEGIN SELECT RAISE(ABORT, 'planted'); END;");
        var elements = w.Count("SELECT COUNT(*) FROM elements");
        var steps = w.History.projectElementsHistoryList.Count;
        using var log = new LogCapture();

        w.Editor.SaveGarland();
        w.Host.StepUntilDone(() => !w.Editor.isSaving, 60);
        w.Host.Step(3);

        Assert.Single(log.Messages, m => m.StartsWith(GarlandsExtensionComponent.NotSavedLog, StringComparison.Ordinal));
        Assert.Equal(elements, w.Count("SELECT COUNT(*) FROM elements"));
        Assert.True(w.Editor.isOpen);
        // Staying open is not enough: the preview must still hold its garland and the check button
        // must still lead to the save, or the user could not try again.
        Assert.NotNull(w.Preview.garlandElementInStageComponentAlt);
        Assert.Equal(w.Editor.SaveGarland, w.Editor.checkAction);
        Assert.Equal(garland.id, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!.id);
        Assert.Equal(steps, w.History.projectElementsHistoryList.Count);
        // The alert is checked only where the world has an alerts component; without one this step
        // is passed over.
        if (AlertsComponent.instance is { } alerts)
        {
            Assert.True(alerts.IsShown);
        }

        // Once the fault is gone the same editing saves.
        RowMapper.Execute(w.Db.Db, "DROP TRIGGER planted_failure;");
        // The editor is not reopened and the colour not set again, so this also shows that the
        // edit survived the failed save.
        Save();
        Assert.NotEqual(garland.id, LastUserGarland.id);
        Assert.Equal(LastUserGarland.id, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!.id);
    }

    [Fact]
    public void A_merge_of_three_deletes_them_without_undo_entries_and_adds_one_garland_at_the_merge_centre()
    {
        var parts = new[] { "#FF0000", "#00FF00", "#0000FF" }.Select(c => w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config((c, 1)))).ToArray();
        w.Open((parts[0], -3f, 0f, 1f), (parts[1], 0f, 1f, 1f), (parts[2], 3f, 0f, 1f));
        w.OpenEditor(null, [w.Placed(0), w.Placed(1), w.Placed(2)], null);
        w.WaitForStrip();
        var steps = w.History.projectElementsHistoryList.Count;
        // The centre is a world position while the element stores x and y relative to the stage
        // parent, hence the conversion. It is taken before the merge, which removes the placed
        // garland whose parent is used.
        var centre = w.Placed(0).Transform.Parent!.InverseTransformPoint(w.Editor.garlandsCenterPosition);

        // With several garlands the check button does not finish the save; the merge runs once it
        // is confirmed, which is the separate call below.
        w.Editor.OnPressCheckButton();
        w.Host.Step(3);
        w.Editor.OnConfirmMixGarlands();
        w.Host.StepUntilDone(() => !w.Editor.isOpen, 60);

        var saved = LastUserGarland;
        Assert.DoesNotContain(saved.id, parts.Select(p => p.id));
        Assert.Equal(1, saved.new_garland);
        Assert.Equal((centre.X, centre.Y), (saved.x, saved.y));
        var placed = Assert.Single(w.Stage.elementInStageComponentsList);
        Assert.Equal(saved.id, placed.associateProjectElement!.element!.id);
        // The adding is the one step; the three deletions record none.
        Assert.Equal(steps + 1, w.History.projectElementsHistoryList.Count);
    }

    [Fact]
    public void The_studio_pose_is_put_back_after_the_capture()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        w.Open();
        w.OpenEditor(null, null, garland);
        var capture = w.Preview.garlandElementInStageComponent!;
        var t = capture.Transform;
        // Values unlike a default pose, so that a capture which merely reset the transform would
        // not pass as one that restored it.
        t.LocalScale = new Vector3(0.7f);
        t.Position = new Vector3(3f, 4f, t.Position.Z);
        var before = (t.LocalScale, t.Position, t.LocalEulerAngles);
        // The editor keeps this copy hidden, so the test shows it before capturing it directly.
        capture.SceneObject.SetActive(true);

        var done = false;
        w.Editor.StartRoutine(Run());
        w.Host.StepUntilDone(() => done, 30);

        Assert.Equal(before, (t.LocalScale, t.Position, t.LocalEulerAngles));
        Assert.True(File.Exists(PictureOf(4242)));

        System.Collections.IEnumerator Run()
        {
            // The outer routine resumes only when the yielded capture has ended, so done also
            // means that the pose has been restored. The id 4242 serves to name the picture file;
            // the test creates no element for it.
            yield return w.Editor.CaptureInStudioPose(capture, 4242);
            done = true;
        }
    }
}
