/*
 * Follows what a project load does with garlands that need work before they can be shown. Each
 * test stores elements, opens a project on them through the world, and then reads the stage, the
 * database and the picture files. A user garland with no picture file is drawn again, a shaped
 * older garland is saved as a new user garland that takes its place, and a garland that fails
 * either step stays as it was. AssertLoadEnded holds the state that the load must leave behind,
 * whether the work succeeded or failed.
 */
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>
/// Garlands a project cannot show as they are when it loads: user garlands without their picture are photographed
/// again under their own id, older shaped garlands become user garlands in place, and the others are left alone.
/// </summary>
public sealed class GarlandRegenerationTests : IDisposable
{
    /// <summary>
    /// Three colours with three different materials, so each block becomes a balloon of its own.
    /// </summary>
    private static readonly (string, int)[] Rgb = [("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)];
    private readonly GarlandEditorWorld w = new();

    public GarlandRegenerationTests()
    {
        // Regeneration draws garlands and reads the pictures back, so a render backend has to be
        // attached before a project opens.
        RenderWorld.Of(w.Host.Loop).Attach(new RecordingRenderBackend());
        w.Host.Loop.Services.Set(new CloudFunctionsSettings("http://127.0.0.1:9", ""));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Where the app keeps a user element's picture: under the data folder, named by the element's
    /// id.
    /// </summary>
    private string PictureOf(int id) => Path.Combine(w.DataFolder, "user-elements", "Sprites", "elements", id + ".png");

    private long UserGarlands => w.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_GARLANDS_GROUP);

    /// <summary>
    /// Asserts on each use that the stage holds exactly one object, so a conversion that left both
    /// the old and the new garland there would fail here.
    /// </summary>
    private ElementInStageComponent Only => Assert.Single(w.Stage.elementInStageComponentsList);

    /// <summary>
    /// Only the header is decoded. The size limit keeps a tiny image from passing as a drawn
    /// garland.
    /// </summary>
    private static bool IsPicture(string path) =>
        File.Exists(path) && Picture.TryReadHeader(File.ReadAllBytes(path), out var header, out _) && header.Width > 10 && header.Height > 10;

    // The loaded scene is left as the load leaves it: the editor hidden, the placed garland back on layer 0, no undo step.
    private void AssertLoadEnded(ElementInStageComponent placed)
    {
        Assert.False(w.Editor.SceneObject.ActiveSelf);
        Assert.Null(w.Editor.garlandElementInStageComponent);
        Assert.Equal(0, placed.SceneObject.Layer);
        // A history list that was never created counts as empty too.
        Assert.Empty(w.History.projectElementsHistoryList ?? []);
    }

    [Fact]
    public void A_user_garland_without_its_picture_is_drawn_again_under_its_own_id_and_one_with_its_picture_is_left_alone()
    {
        var missing = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        var present = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(("#FFFF00", 1), ("#00FFFF", 1)));
        foreach (var garland in new[] { missing, present })
        {
            // A user garland's picture is named as the save names it.
            garland.image_path = garland.id + ".png";
            RowMapper.Update(garland);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(PictureOf(present.id))!);
        // A recognisable picture of 40 × 20 with four bytes per pixel. Its encoded bytes are
        // compared in full after the load, so even a redraw of the same size would be noticed.
        var kept = new Picture(40, 20, new byte[40 * 20 * 4]).EncodePng();
        File.WriteAllBytes(PictureOf(present.id), kept);
        // Both counts are taken before the load, so what is compared later is only what the load
        // added.
        var garlands = UserGarlands;
        var balloons = w.Balloons;

        w.Open((missing, -2f, 0f, 1f), (present, 2f, 0f, 1f));

        Assert.True(IsPicture(PictureOf(missing.id)));
        Assert.Equal(kept, File.ReadAllBytes(PictureOf(present.id)));
        // An unchanged count shows that the picture was redrawn for the existing row and not for a
        // newly saved garland.
        Assert.Equal(garlands, UserGarlands);
        foreach (var (placed, element) in new[] { (w.Placed(0), missing), (w.Placed(1), present) })
        {
            Assert.Equal(element.id, placed.associateProjectElement!.element!.id);
            Assert.True(placed.elementSpriteRenderer?.Sprite?.Texture.Width > 10);
            // No sub-elements on the stage object means that it shows the picture and not a
            // garland built from balloons.
            Assert.Empty(placed.subElementInStageComponents);
            AssertLoadEnded(placed);
        }
        // Both garlands' balloons exist as balloon elements: three of one, two of the other.
        Assert.Equal(balloons + 5, w.Balloons);
        // The preview's copies went with it.
        Assert.Null(w.Preview.garlandElementInStageComponent);
        Assert.False(w.Preview.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_element_actions_opening_shows_a_user_garland_without_its_picture_as_a_load_would()
    {
        var missing = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        missing.image_path = missing.id + ".png";
        RowMapper.Update(missing);
        // The project opens with no elements, so the garland first reaches the stage through the
        // opener below and not through the load.
        w.Open();

        var opener = new SceneObject("Opener").AddComponent<PictureToolScreens.PictureToolOpenerComponent>(o => o.elementId = missing.id);
        var panel = w.Controller.decoEditionUI!.bottomMenuComponent!.elementActionsExtendedComponent!;
        // The opener removes itself once its panel is open.
        w.Host.StepUntilDone(() => !opener.IsAlive, 60);

        var placed = Only;
        // The panel must work on the very object on the stage, not on a second one made for the
        // same element.
        Assert.Same(placed, panel.elementInStageComponent);
        Assert.Equal(missing.id, placed.associateProjectElement!.element!.id);
        Assert.True(IsPicture(PictureOf(missing.id)));
        Assert.True(placed.elementSpriteRenderer?.Sprite?.Texture.Width > 10);
        Assert.False(w.Editor.SceneObject.ActiveSelf);
        Assert.Equal(0, placed.SceneObject.Layer);
    }

    /// <summary>
    /// The JSON breaks off inside the blocks array, so parsing fails. The load has to log that,
    /// write no picture file, keep the element on the stage and still finish.
    /// </summary>
    [Fact]
    public void A_user_garland_whose_configuration_cannot_be_read_keeps_its_placeholder_and_the_load_ends()
    {
        var broken = w.Db.Element(Group.MY_GARLANDS_GROUP, 1);
        ElementAttribute.CreateElementAttribute(broken.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, "{\"blocks\": [");
        // Capturing must start before Open, because the failure is logged during the load.
        using var log = new LogCapture();

        w.Open((broken, 0f, 0f, 1f));

        Assert.False(File.Exists(PictureOf(broken.id)));
        Assert.Contains(log.Messages, m => m.StartsWith(GarlandsExtensionComponent.RegenerationFailedLog, StringComparison.Ordinal));
        Assert.Equal(broken.id, Only.associateProjectElement!.element!.id);
        AssertLoadEnded(Only);
    }

    /// <summary>An older garland: preset shape "0" and a balloon per block, its placed balloons as the project's rows.</summary>
    private (Element Legacy, Element[] Balloons) LegacyGarland(bool withShape = true)
    {
        // The shape's configuration decides how many balloons are needed: one for each of its
        // blocks.
        var shape = GarlandsExtensionComponent.ShapeConfig("0")!;
        var colours = new[] { "#FF0000", "#00FF00", "#0000FF", "#FFFF00" };
        // Materials repeat every three balloons and colours every four, so balloon 5 has material
        // "2" and colour #00FF00. Neighbours always differ, which makes a wrong order visible.
        var balloons = shape.blocks.Select((_, i) => w.Balloon((i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture), colours[i % colours.Length])).ToArray();
        // Either the shape attribute or a block configuration is stored, never both; which one is
        // present selects the path the load takes.
        var legacy = w.Garland(Group.GARLANDS_GROUP, withShape ? null : GarlandEditorWorld.Config(Rgb));
        if (withShape)
        {
            ElementAttribute.CreateElementAttribute(legacy.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE, "0");
        }
        for (var i = 0; i < balloons.Length; i++)
        {
            SubElements.CreateSubElement(legacy.id, balloons[i].id, i);
        }
        return (legacy, balloons);
    }

    // The placed balloons of the project's one garland, stored before the project loads.
    private void PlaceBalloonsOnLoad(Element[] balloons) => w.BeforeLoad = project =>
    {
        // Single makes this usable only for a project with exactly one placed element. The parent
        // of the new rows is the id of that placement, not the id of the garland element.
        var placed = RowMapper.Query<ProjectElements>("SELECT * FROM project_elements WHERE project_id = ?", project.id).Single();
        for (var i = 0; i < balloons.Length; i++)
        {
            RowMapper.Insert(new ProjectSubElements { project_id = project.id, parent_element_id = placed.id, sub_element_id = balloons[i].id, order_index = i });
        }
    };

    [Fact]
    public void An_older_shaped_garland_becomes_a_user_garland_in_place_with_its_shape_one_sub_element_per_balloon_and_twice_its_scale()
    {
        var (legacy, balloons) = LegacyGarland();
        // Must come before Open, which runs the callback between storing the project and loading
        // it.
        PlaceBalloonsOnLoad(balloons);
        var before = UserGarlands;

        w.Open((legacy, 1f, 2f, 1.5f));

        Assert.Equal(before + 1, UserGarlands);
        var record = Only.associateProjectElement!;
        var saved = record.element!;
        // The saved row's own scale of 4 is separate from the scale of its placement, which is
        // checked further down.
        Assert.Equal((Group.MY_GARLANDS_GROUP, 4.0f, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, 0, 1, (int?)null, "garland", 0),
            (saved.group_id, saved.scale, saved.category_id, saved.type, saved.product_id, saved.available, saved.new_garland, saved.remote_type, saved.preset_palette_id));
        // Single also shows that no block configuration was stored beside the shape.
        var attribute = Assert.Single(ElementAttribute.GetAllElementAttributes(saved.id));
        Assert.Equal((ElementAttribute.GARLAND_SHAPE_ATTRIBUTE, "0"), (attribute.type, attribute.value));
        Assert.Equal(balloons.Select(b => b.id), SubElements.GetGarlandSubElements(saved.id).OrderBy(s => s.order_index).Select(s => s.sub_element_id));
        // The placement was stored at 1.5 and is doubled by the conversion.
        Assert.Equal(3f, record.scale);
        Assert.True(IsPicture(PictureOf(saved.id)));
        // It shows its picture, not the balloons it was built from, and the preview holds nothing of it.
        Assert.NotNull(Only.elementSpriteRenderer?.Sprite);
        // The holder carries the balloons built in 3D, so it has to be gone once the picture is
        // shown.
        Assert.Null(Only.Transform.Find(ElementInStageComponent.GarlandHolderName));
        Assert.Null(w.Preview.garlandElementInStageComponent);
        Assert.Null(w.Preview.projectSubElements);
        // A few more frames are run so that an undo step or a layer change arriving late would
        // still be caught.
        w.Host.Step(3);
        AssertLoadEnded(Only);
    }

    /// <summary>
    /// With a configuration and no shape there is nothing to convert. The garland keeps its element
    /// and its 3D holder, and its three sub-elements come from the three configured blocks, not
    /// from the linked balloon rows.
    /// </summary>
    [Fact]
    public void An_older_garland_without_a_shape_is_built_in_3D_and_nothing_is_saved()
    {
        var (legacy, _) = LegacyGarland(withShape: false);
        var before = UserGarlands;

        w.Open((legacy, 0f, 0f, 1f));
        w.Host.Step(10);

        Assert.Equal(before, UserGarlands);
        Assert.Equal(legacy.id, Only.associateProjectElement!.element!.id);
        Assert.NotNull(Only.Transform.Find(ElementInStageComponent.GarlandHolderName));
        Assert.Equal(3, Only.subElementInStageComponents.Length);
        Assert.Empty(w.History.projectElementsHistoryList ?? []);
    }

    [Fact]
    public void An_older_garland_whose_rows_cannot_be_written_stays_as_it_was_and_the_load_ends()
    {
        var (legacy, balloons) = LegacyGarland();
        PlaceBalloonsOnLoad(balloons);
        // The trigger makes each later insert into sub_elements fail. It is created after
        // LegacyGarland, which has to insert into that table itself.
        RowMapper.Execute(w.Db.Db, "CREATE TRIGGER planted_failure BEFORE INSERT ON sub_elements BEGIN SELECT RAISE(ABORT, 'planted'); END;");
        var elements = w.Count("SELECT COUNT(*) FROM elements");
        using var log = new LogCapture();

        w.Open((legacy, 0f, 0f, 1.5f));

        Assert.Contains(log.Messages, m => m.StartsWith(GarlandsExtensionComponent.ConversionFailedLog, StringComparison.Ordinal));
        // The conversion fails while linking balloons, and no new garland row may be left in
        // elements after that.
        Assert.Equal(elements, w.Count("SELECT COUNT(*) FROM elements"));
        var record = Only.associateProjectElement!;
        // The scale stays at 1.5: the doubling belongs only to a conversion that succeeded.
        Assert.Equal((legacy.id, 1.5f), (record.element!.id, record.scale));
        // It keeps the balloons it was built from, coloured from its placed balloons.
        Assert.Equal(balloons.Length, Only.subElementInStageComponents.Length);
        Assert.Equal(new Color(1f, 0f, 0f), Only.GetSubElementColor(0));
        Assert.Null(w.Preview.garlandElementInStageComponent);
        w.Host.Step(3);
        AssertLoadEnded(Only);
    }
}
