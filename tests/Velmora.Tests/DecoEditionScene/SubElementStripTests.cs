/*
 * Drives the strip that lists a garland's balloons and lets one be swapped for another. The
 * constructor builds the strip and its UI router inside the world's scene and opens the world
 * without a project. Tests create balloons, place a garland that holds them, pass it to the
 * strip's Init and step the host, because slots fill over several frames. Results are read from
 * the strip's images, texts and active flags, and for a swap also from the placed entry and the
 * history.
 */
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Helpers;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The swap strip as a decorator uses it on a placed garland: its slots, their pictures and a balloon swap.</summary>
public sealed class SubElementStripTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no world, strip or history
    /// carries over from one test to another.
    /// </summary>
    private readonly EditorTestWorld world = new();
    private SubElementToChangeSelectorComponent strip = null!;
    private DecoEditionUI ui = null!;

    public SubElementStripTests()
    {
        // Must be set before Open, because strip and ui are assigned only when this callback runs
        // during the opening of the scene.
        world.SceneExtras = () =>
        {
            var kit = new Velmora.Common.ScreenKit.ScreenKit(Velmora.Common.ScreenKit.Theme.Default);
            strip = SubElementStripBuilder.Build(kit, kit.Canvas("UI").Transform, world.Pictures);
            ui = world.Controller.SceneObject.AddComponent<DecoEditionUI>(u => u.subElementToChangeSelectorComponent = strip);
            world.Controller.decoEditionUI = ui;
        };
        world.Open(null);
    }

    public void Dispose() => world.Dispose();

    private Element Balloon(int remoteId, string title)
    {
        var balloon = world.CatalogueElement(remoteId, new Rgba32(200, 40, 90, 255));
        // The slot's caption is read from this translation row, so the row has to exist before the
        // strip is given the balloon.
        RowMapper.Execute(world.Db.Db,
            "INSERT INTO translated_texts (\"table\", \"column\", text, language_id, table_id) VALUES ('elements', 'title', ?, 2, ?)", title, balloon.id);
        return balloon;
    }

    /// <summary>A garland placed on the stage with one balloon sub-element per given balloon.</summary>
    private ProjectElements Garland(params Element[] balloons)
    {
        var garland = world.CatalogueElement(544, new Rgba32(90, 90, 200, 255), category: Category.GARLANDS_CATEGORY);
        var placed = world.Controller.AddElementToProject(garland);
        // The balloons are attached to the entry after the controller has added it. Their
        // order_index counts from 0 and is also the index of the slot that shows them.
        placed.projectSubElements = [.. balloons.Select((b, i) => new ProjectSubElements { order_index = i, sub_element_id = b.id, element = b })];
        world.Host.Step(3);
        return placed;
    }

    /// <summary>
    /// A slot is the parent object of its thumbnail. The query is lazy, so each enumeration reads
    /// the slots as they are at that moment.
    /// </summary>
    private IEnumerable<bool> SlotsShown => strip.thumbnailSubElementsImages.Select(i => i.Transform.Parent!.SceneObject.ActiveSelf);

    [Fact]
    public void Three_balloons_fill_three_slots_one_per_frame_and_the_placeholder_goes_after_the_last()
    {
        var placed = Garland(Balloon(701, "Rojo"), Balloon(702, "Oro"), Balloon(703, "Azul"));

        strip.Init(placed);
        // Checked before any frame has run: the placeholder must already be visible while the
        // slots are still empty.
        Assert.True(strip.loadingSkeleton!.ActiveSelf);
        var filled = new List<int>();
        for (var frame = 0; frame < 8; frame++)
        {
            world.Host.Step();
            filled.Add(SlotsShown.Count(s => s));
        }

        // Counts such as 0, 1, 2, 3, 3 reduce to 1, 2, 3. If two slots appeared in the same frame,
        // a number would be missing.
        Assert.Equal([1, 2, 3], filled.Distinct().Where(n => n > 0));
        Assert.Equal(["Rojo", "Oro", "Azul", "", "", ""], strip.subElementsTexts.Select(t => t.Text));
        Assert.All(strip.thumbnailSubElementsImages.Take(3), i => Assert.NotNull(i.Sprite));
        Assert.False(strip.loadingSkeleton.ActiveSelf);
        Assert.False(strip.emptyNotice!.ActiveSelf);
    }

    [Fact]
    public void A_catalogue_balloon_shows_its_cloud_thumbnail_and_a_user_balloon_its_own_picture_thumbnails_first()
    {
        var cloud = Balloon(704, "Nube");
        var inThumbnails = world.Db.Element(null, 1, e => e.image_path = "own-a.png");
        var inElements = world.Db.Element(null, 1, e => e.image_path = "own-b.png");
        var files = new UserPictureFiles(world.DataFolder);
        // The same name is written to both folders with different sizes, so the width shows which
        // file was used: 10 for the thumbnail, 30 for the full element. The second balloon exists
        // only under elements, with width 20, and tests the fallback.
        File.WriteAllBytes(Path.Combine(files.EnsureUserFolder("thumbnails"), "own-a.png"), Square(10));
        File.WriteAllBytes(Path.Combine(files.EnsureUserFolder("elements"), "own-a.png"), Square(30));
        File.WriteAllBytes(Path.Combine(files.EnsureUserFolder("elements"), "own-b.png"), Square(20));

        strip.Init(Garland(cloud, inThumbnails, inElements));
        world.Host.Step(10);

        // The cloud thumbnail by remote id, from where the file store keeps catalogue pictures.
        Assert.Contains(("704", SubElementStripBuilder.CloudThumbnailsFolder), world.Pictures.Requests);
        // Each picture has its own width, so this checks both the source and the slot order: cloud
        // 100, thumbnail 10, element 20.
        Assert.Equal([100, 10, 20], strip.thumbnailSubElementsImages.Take(3).Select(i => i.Sprite!.Texture!.Width));
    }

    private static byte[] Square(int side)
    {
        var picture = new Picture(side, side);
        picture.Fill(new Rgba32(10, 200, 10, 255));
        return picture.EncodePng();
    }

    [Fact]
    public void A_swap_refreshes_only_its_slot_and_is_undone_and_redone_as_one_step()
    {
        var red = Balloon(705, "Rojo");
        var gold = Balloon(706, "Oro");
        var blue = Balloon(707, "Azul");
        var placed = Garland(red, gold, blue);
        strip.Init(placed);
        world.Host.Step(10);
        // The sprite objects are kept so they can be compared by reference; a slot that was
        // reloaded would hold a different object even if it looked the same.
        var before = strip.thumbnailSubElementsImages.Select(i => i.Sprite).ToList();

        // The slot's tap asks the router for the change of that balloon; the pick comes back through it.
        strip.thumbnailSubElementsImages[1].Transform.Parent!.SceneObject.GetComponent<Velmora.Common.ScreenKit.KitButton>()!.OnClick.Invoke();
        Assert.Same(placed, ui.toChangeProjectElement);
        Assert.Equal(1, ui.toChangeProjectSubElement!.order_index);
        // Blue already fills the third slot, so the swap leaves two slots with the same balloon,
        // and only the index tells them apart.
        ui.OnSelectedElement(blue);
        world.Host.Step(3);

        Assert.Equal(["Rojo", "Azul", "Azul"], strip.subElementsTexts.Take(3).Select(t => t.Text));
        Assert.Same(before[0], strip.thumbnailSubElementsImages[0].Sprite);
        Assert.Same(before[2], strip.thumbnailSubElementsImages[2].Sprite);
        Assert.Equal(blue.id, placed.projectSubElements![1].sub_element_id);

        world.History.GoToBackwardHistory();
        world.Host.Step(3);
        // The entry is looked up again by id and not read from placed, so the check holds even if
        // undo puts a new object in the list.
        Assert.Equal(gold.id, world.List.Single(p => p.id == placed.id).projectSubElements![1].sub_element_id);
        world.History.GoToForwardHistory();
        world.Host.Step(3);
        Assert.Equal(blue.id, world.List.Single(p => p.id == placed.id).projectSubElements![1].sub_element_id);
    }

    [Fact]
    public void More_balloons_than_slots_leave_the_rest_out_with_a_warning_and_deactivating_hides_only_the_shown_slots()
    {
        var balloons = Enumerable.Range(0, SubElementStripBuilder.SlotCount + 2).Select(i => Balloon(710 + i, "B" + i)).ToArray();
        var placed = Garland(balloons);
        // Capturing starts before Init so that a warning logged at once is not missed.
        using var log = new LogCapture();

        strip.Init(placed);
        world.Host.Step(20);

        Assert.All(SlotsShown, Assert.True);
        // Two balloons are left over, yet exactly one warning is expected for the whole list.
        Assert.Single(log.Entries, e => e.Message.StartsWith(SubElementToChangeSelectorComponent.TooManyWarning, StringComparison.Ordinal));
        var lastText = strip.subElementsTexts[^1].Text;
        // The last slot has index SlotCount - 1, so this entry has none. The refresh must do
        // nothing: if it were clamped to the last slot, that slot's caption would change to "B0".
        _ = strip.Refresh(new ProjectSubElements { order_index = SubElementStripBuilder.SlotCount + 1, element = balloons[0] });
        world.Host.Step(2);
        Assert.Equal(lastText, strip.subElementsTexts[^1].Text);

        strip.Deactivate();
        Assert.All(SlotsShown, Assert.False);
        Assert.Null(strip.associateProjectElement);
        Assert.False(strip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_short_list_is_deactivated_slot_by_slot_and_an_element_without_sub_elements_shows_the_empty_line()
    {
        var placed = Garland(Balloon(720, "Uno"));
        strip.Init(placed);
        world.Host.Step(5);
        // A slot beyond the list keeps the state the scene gave it.
        strip.thumbnailSubElementsImages[4].Transform.Parent!.SceneObject.SetActive(true);
        strip.Deactivate();
        // Only slot 0 belonged to the one-balloon list and is hidden; slot 4, switched on by hand,
        // stays on because Deactivate goes no further than the list.
        Assert.Equal([false, false, false, false, true, false], SlotsShown);

        var bare = Garland();
        strip.Init(bare);
        world.Host.Step(5);
        Assert.True(strip.emptyNotice!.ActiveSelf);
        Assert.False(strip.loadingSkeleton!.ActiveSelf);
        // The one active slot is still slot 4 from above, so opening an element without balloons
        // shows no slot of its own.
        Assert.Equal(1, SlotsShown.Count(s => s));
    }
}
