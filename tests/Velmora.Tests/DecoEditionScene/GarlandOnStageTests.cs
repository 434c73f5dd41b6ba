/*
 * Builds one garland from catalogue and attribute rows on the editor stage, then checks the result
 * through its blocks, materials, touch box and selection. The constructor stores the garland's
 * JSON, a project holding it and one sub-element row per block, opens the project and runs the
 * build on the engine loop, so each test starts from a finished two-block garland. Tests act on
 * the shared stage object and read the blocks back from it. Work that must run inside the loop is
 * queued on the world's actions and takes effect at the next host step. The small helpers at the
 * end write the rows and block data that this setup uses.
 */
using System.Globalization;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Tests.LoadGarland;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>A catalogue garland built on the editor stage: its blocks, their balloon looks, layers, selection and the block pick.</summary>
public sealed class GarlandOnStageTests : IDisposable
{
    private readonly EditorTestWorld world = new();
    private readonly Element garland;
    private readonly Element chromeGreen;
    private readonly Element picture;
    private readonly ProjectElements placed;
    /// <summary>
    /// Stays null until the action queued in the constructor has run, so nothing may read it, or
    /// Blocks, before the constructor's host steps.
    /// </summary>
    private ElementInStageComponent stageObject = null!;

    public GarlandOnStageTests()
    {
        // Both groups must exist before elements are put in them: the garland goes in the first
        // and the chrome balloon in the second.
        world.EnsureGroup(Group.GARLANDS_GROUP);
        world.EnsureGroup(Group.MY_LATEX_GROUP);
        garland = world.Db.Element(Group.GARLANDS_GROUP, 1, e => { e.remote_id = 9001; e.type = Element.TYPE_BOX_COLLIDER; });
        // Block 0 is opaque red with material 1; block 1 is half-transparent blue with material 0.
        // Block 1's blue differs from the green of its balloon element, so the colour found on the
        // balloons tells which of the two was applied.
        var config = new GarlandConfig
        {
            blocks =
            [
                Block("#FF0000", 1, new Vector3(-2f, 0f, 0f), new Vector3(-1f, 0f, 0f)),
                Block("#0000FF80", 0, new Vector3(1f, 0f, 0f), new Vector3(2f, 0.5f, 0f)),
            ],
        };
        ElementAttribute.CreateElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, JsonMapper.ToJson(config));
        // Material 2 here is the element's own attribute. It differs from block 1's material index
        // 0, which lets the tests tell the look, taken from the element, from the layer, taken
        // from the block.
        chromeGreen = Balloon(Group.MY_LATEX_GROUP, "2", "#00FF00");
        picture = world.CatalogueElement(9100, new Rgba32(200, 10, 10, 255));
        var background = world.CatalogueElement(2034, new Rgba32(255, 255, 255, 255), category: Category.BACKGROUNDS_CATEGORY, type: Element.TYPE_NO_COLLIDER);
        var project = world.StoredProject((background, 0f, 0f, 0f, 0, 0), (picture, 3f, 3f, 1f, 0, 0), (garland, 0f, 0f, 2f, 0, 0));
        // Index 2 is the garland because it is the third entry given to StoredProject. Adding or
        // reordering entries there shifts this index and would attach the sub-elements to the
        // wrong parent.
        placed = ProjectElements.GetAllProjectElements(project.id)[2];
        // The order number pairs a sub-element with the block at the same index: 0 gives the red
        // block a plain picture, 1 gives the blue block the chrome balloon. The rows are written
        // before the project opens and the build starts.
        SubElement(project, placed, 0, picture);
        SubElement(project, placed, 1, chromeGreen);
        world.Open(project);
        // The lookup and the build run inside the loop, and the build is a routine that may spread
        // over frames. The four steps below run the queued action and let the build finish; with
        // fewer, tests could meet a garland without its blocks.
        world.Actions.Enqueue(() =>
        {
            stageObject = world.Stage.GetElementInStage(placed.id)!;
            stageObject.StartRoutine(stageObject.BuildGarlandCorutine());
        });
        world.Host.Step(4);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the stage object's list afresh on each use, so it reflects later changes there. A test
    /// that needs a block after destroying it has to keep its own reference first.
    /// </summary>
    private List<GarlandBlockComponent> Blocks => [.. stageObject.subElementInStageComponents.Cast<GarlandBlockComponent>()];

    [Fact]
    public void EachBlockTakesItsSubElementsBalloonLookInItsColourAndAPictureSubElementKeepsTheBuiltLook()
    {
        Assert.Equal(2, Blocks.Count);
        // A block sits two levels below the stage object, with one node in between; a change to
        // that hierarchy fails here.
        Assert.All(Blocks, b => Assert.Same(stageObject.SceneObject, b.Transform.Parent!.Parent!.SceneObject));

        // Block 0's sub-element is no balloon: the builder's latex look in the block's red stays.
        Assert.All(Blocks[0].balloonsMeshRenderers, r =>
        {
            Assert.Equal("latex", r.SharedMaterials[0].Name);
            Assert.Equal(new Color(1f, 0f, 0f), r.SharedMaterials[0].Color);
            // The layer follows the block's material index, counted from 9: index 1 gives 10 here,
            // and block 1's index 0 gives 9 below, although its balloons wear the element's
            // chrome.
            Assert.Equal(10, r.SceneObject.Layer);
        });
        // Block 1's balloon element answers as a material by its id: chrome in its green, one copy per balloon.
        var looks = Blocks[1].balloonsMeshRenderers.Select(r => r.SharedMaterials.Single()).ToList();
        Assert.All(looks, m =>
        {
            Assert.Equal(chromeGreen.id.ToString(CultureInfo.InvariantCulture), m.Name);
            Assert.Equal(new Color(0f, 1f, 0f), m.Color);
            Assert.Equal(1f, m.GetFloat(ShaderCatalog.MetallicProperty));
        });
        // Equal counts mean that no two balloons share a material, so changing one balloon's copy
        // leaves the others as they were.
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.All(Blocks[1].balloonsMeshRenderers, r => Assert.Equal(9, r.SceneObject.Layer));
        Assert.Equal([picture.id, chromeGreen.id], Blocks.Select(b => b.associateProjectSubElement!.sub_element_id));
    }

    [Theory]
    // The element's group (31 lies under the latex balloons 72), its material and colour attributes, and the look
    // its id answers with as a material: none for an element that is no balloon or has no material.
    [InlineData(Group.MY_LATEX_GROUP, "2", "#00FF00", "00FF00FF", 1f)]
    [InlineData(31, "latex", "FF0000", "FF0000FF", 0f)]
    [InlineData(Group.MY_BACKDROPS_GROUP, "1", "#FFFFFF", null, 0f)]
    [InlineData(Group.MY_LATEX_GROUP, null, "#FFFFFF", null, 0f)]
    public void ABalloonElementsIdAnswersAsItsLookInItsColour(int group, string? material, string colour, string? rgba, float metallic)
    {
        // Puts group 31 directly under 72 before the row's own group is ensured. The second row
        // then shows that an element in a child group still counts as a balloon.
        world.Db.Group(31, parent: 72);
        world.EnsureGroup(group);
        var element = world.Db.Element(group, 1);
        if (material is not null)
        {
            ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material);
        }
        // The colour is written in each row, so the row without a material lacks just that
        // attribute. The second row's colour has no leading # and must still be read as red.
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, colour);
        Material? look = null;
        world.Actions.Enqueue(() => look = Tools.FindMaterialByName(element.id.ToString(CultureInfo.InvariantCulture)));
        world.Host.Step();

        if (rgba is null)
        {
            Assert.Null(look);
            return;
        }
        Assert.NotNull(look);
        var c = look.Color;
        // Turns each channel from 0..1 into two hex digits, so opaque green (0, 1, 0, 1) reads
        // 00FF00FF. The rounding keeps a channel just under a whole step from dropping to the next
        // lower digit.
        Assert.Equal(rgba, string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255f)).ToString("X2", CultureInfo.InvariantCulture))));
        Assert.Equal(metallic, look.GetFloat(ShaderCatalog.MetallicProperty));
    }

    [Fact]
    public void TheGarlandDrawsInItsElementsLayerAndIsCoveredByATouchBox()
    {
        Assert.All(Blocks.SelectMany(b => b.balloonsMeshRenderers), r =>
            Assert.Equal((SortingLayers.Default, placed.order_index), (r.SortingLayerName, r.SortingOrder)));
        var box = Assert.IsType<BoxCollider2D>(stageObject.collider2D);
        Assert.True(box.IsTrigger);
        // The longer side of the box equals the stage size although the garland is placed at scale
        // 2. The collider therefore keeps an unscaled size, and the transform asserted next
        // carries the 2.
        Assert.Equal(ElementInStageComponent.GarlandStageSize, MathF.Max(box.Size.X, box.Size.Y), 3);
        Assert.Equal(new Vector3(2f, 2f, 1f), stageObject.Transform.LocalScale);
        Assert.True(stageObject.elementIsSpawned);
        // The renderer shows a clear picture over the garland's box, which the outline and handles measure.
        var picture = stageObject.elementSpriteRenderer!.Sprite!;
        Assert.Equal(ElementInStageComponent.GarlandTouchPictureName, picture.Name);
        // The picture need only match the box to within 0.11 units on each axis, a far looser
        // bound than the three decimals asked of the box itself.
        Assert.Equal(box.Size.X, picture.Bounds.Size.X, 0.11f);
        Assert.Equal(box.Size.Y, picture.Bounds.Size.Y, 0.11f);
    }

    [Fact]
    public void ByIdOperationsReachTheirBlockAndAMissingOneChangesNothingWithItsWarning()
    {
        using var log = new LogCapture();
        stageObject.ChangeSubElementsColor(0, new Color(0f, 0f, 1f, 0.5f), changeOnlyPreview: true);
        // Half alpha is 0.5 × 255 = 127.5, stored as 128, or 80 in hex. The opaque colour that
        // follows is stored with six digits, so the alpha pair appears just when the colour is not
        // fully opaque.
        Assert.Equal("0000FF80", Blocks[0].color);
        stageObject.ChangeSubElementsColor(0, new Color(0f, 1f, 1f), changeOnlyPreview: true);
        Assert.Equal("00FFFF", Blocks[0].color);
        Assert.Equal(new Color(0f, 1f, 1f), stageObject.GetSubElementColor(0));
        stageObject.ChangeSubElementsMaterial(1, BuiltInResources.FindMaterial("chrome"), 2, changeOnlyPreview: true);
        Assert.Equal(2, stageObject.GetSubElementMaterial(1));
        // Material index 2 moves the balloons to layer 11, by the same count from 9 that the build
        // uses.
        Assert.All(Blocks[1].balloonsMeshRenderers, r => Assert.Equal(11, r.SceneObject.Layer));

        // With two blocks, 5 and -1 are outside the list. Such ids are ignored or answered with
        // null and log no warning, unlike an id whose block has been destroyed.
        stageObject.ChangeSubElementsColor(5, Color.White, changeOnlyPreview: false);
        Assert.Null(stageObject.GetSubElementMaterial(-1));
        Assert.Empty(log.Of(LogLevel.Warning));

        // Kept before the destruction so that its fields can still be read at the end of the test.
        var removed = Blocks[1];
        Component.Destroy(stageObject.subElementInStageComponents[1].SceneObject);
        // Gives the destruction a frame to take effect before the block is asked for by its id.
        world.Host.Step();
        Assert.Null(stageObject.GetSubElementColor(1));
        stageObject.ChangeSubElementsMaterial(1, null, 0, changeOnlyPreview: false);
        // The read and the change together leave exactly one warning. The removed block still
        // holds material 2 from the earlier change, which shows that the requested 0 never reached
        // it.
        Assert.Equal([ElementInStageComponent.MissingBlockWarning], log.Of(LogLevel.Warning));
        Assert.Equal(2, removed.material);
    }

    [Fact]
    public void SelectionByIdHighlightsOnlyThatBlockAndTheOutlineSwitchesTheOutlinedLooks()
    {
        stageObject.SelectGarlandBlock(99);
        Assert.DoesNotContain(Blocks, b => b.isSelected);

        // Selecting the same block twice must neither toggle it off nor stack a further highlight:
        // each balloon ends with two materials, its look and one more.
        stageObject.SelectGarlandBlock(1);
        stageObject.SelectGarlandBlock(1);
        Assert.Equal([false, true], Blocks.Select(b => b.isSelected));
        Assert.All(Blocks[1].balloonsMeshRenderers, r => Assert.Equal(2, r.SharedMaterials.Count));

        stageObject.ToggleBalloonsOutline(true);
        // Runs over all materials of both blocks, so the extra one on the selected block must
        // switch its outline as well.
        Assert.All(Blocks.SelectMany(b => b.balloonsMeshRenderers).SelectMany(r => r.SharedMaterials),
            m => Assert.Equal(1f, m.GetFloat(ShaderCatalog.ShowOutlineProperty)));
        // Deselecting first takes the extra material away. Single() below relies on that and
        // throws if a balloon still carries two.
        stageObject.DeselectGarlandBlocks();
        stageObject.ToggleBalloonsOutline(false);
        Assert.All(Blocks.SelectMany(b => b.balloonsMeshRenderers), r => Assert.Equal(0f, r.SharedMaterials.Single().GetFloat(ShaderCatalog.ShowOutlineProperty)));
    }

    [Theory]
    // Whether the designer lets a tap pick, its screen, and the block the strip then holds.
    [InlineData(true, GarlandsExtensionComponent.CUSTOMIZE_UI, 1)]
    [InlineData(false, GarlandsExtensionComponent.CUSTOMIZE_UI, -1)]
    [InlineData(true, GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI, -1)]
    public void ATapOnABalloonPicksItsBlockOnlyWhileTheDesignerCustomises(bool canSelect, int screen, int expected)
    {
        // The objects are wired from the inside out: strip, designer, extensions, UI, controller.
        // A tap finds the strip through that chain, and the strip's own garland reference leads
        // back to the stage object.
        var strip = new SceneObject("Blocks").AddComponent<GarlandBlocksSelectorComponent>(s => s.garland = stageObject);
        var designer = new SceneObject("Designer").AddComponent<GarlandsExtensionComponent>(d =>
        {
            d.currentUI = screen;
            d.garlandBlocksSelectorComponent = strip;
        });
        var extensions = new SceneObject("Extensions").AddComponent<ExtensionsComponent>(x => x.garlandsExtensionComponent = designer);
        world.Controller.decoEditionUI = new SceneObject("UI").AddComponent<DecoEditionUI>(u => u.extensionsComponent = extensions);
        // The flag is static and outlives a single world, so each row sets it explicitly before
        // the tap instead of relying on its current value.
        world.Actions.Enqueue(() => GarlandPreviewComponent.canSelectBlockInPreview = canSelect);
        world.Host.Step();
        var balloon = Blocks[1].balloonsMeshRenderers[0];
        // Aims at the centre of a real balloon of block 1, so the expected id is 1; -1 stands for
        // no pick. The point is computed after the host step, once the scene is in place.
        var screenPoint = Camera.Main!.WorldToScreenPoint(balloon.Bounds.Center);

        world.Host.Click(screenPoint.X, screenPoint.Y);

        Assert.Equal(expected, strip.selectedBlockId);
        Assert.Equal(expected == 1, Blocks[1].isSelected);
        Assert.False(Blocks[0].isSelected);
    }

    /// <summary>
    /// Writes both look attributes. The theory on ids creates its element by hand instead, because
    /// one of its rows must have no material.
    /// </summary>
    private Element Balloon(int group, string material, string colour)
    {
        var element = world.Db.Element(group, 1);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, colour);
        return element;
    }

    private static void SubElement(Project project, ProjectElements parent, int order, Element element) =>
        Velmora.DB.RowMapper.Insert(new ProjectSubElements
        {
            project_id = project.id,
            parent_element_id = parent.id,
            sub_element_id = element.id,
            order_index = order,
        });

    /// <summary>
    /// Makes one unrotated balloon of scale 0.1 for each position given, so the two positions
    /// passed per block yield two balloons.
    /// </summary>
    private static BlockData Block(string colour, int material, params Vector3[] positions) => new()
    {
        color = colour,
        material = material,
        balloons = [.. positions.Select(p => new BalloonData { position = p, rotation = Vector3.Zero, scale = new Vector3(0.1f) })],
    };
}
