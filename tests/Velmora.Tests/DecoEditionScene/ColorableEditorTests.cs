/*
 * Builds a headless editor world for each test and checks what a colourable element becomes when
 * it is tinted, saved, undone or rebuilt at load. The constructor hands the world a callback that
 * builds the editor, then opens the world; from there tests go through OpenTintSave, or start a
 * rebuild routine through Run and step the host until it reports back. Results are read from three
 * places that must agree: the project list, the elements table with its attribute rows, and the
 * picture folder. Shape pictures come from a fake source that knows only the names registered
 * here.
 */
using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Scenes;
using Xunit;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>
/// The colourable-element editor as the scene builder makes it, on a headless editor over the fixture database
/// and file store: tint, save (reuse or create), the refused save and the rebuild of a placed element.
/// </summary>
public sealed partial class ColorableEditorTests : IDisposable
{
    private static readonly Rgba32 ShapeWhite = new(255, 255, 255, 255);

    private readonly EditorTestWorld world;

    /// <summary>
    /// Filled in by the SceneExtras callback and not by the constructor itself, so it is null until
    /// the world has been opened.
    /// </summary>
    private ElementsExtensionComponent editor = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each one starts with its own
    /// world and no customised elements.
    /// </summary>
    public ColorableEditorTests()
    {
        world = new EditorTestWorld();
        world.EnsureGroup(Group.MY_CUSTOMIZED_ELEMENTS_GROUP);
        RenderWorld.Of(world.Host.Loop).Attach(new RecordingRenderBackend());
        // Has to be set before the world is opened at the end of the constructor, because the
        // editor is built inside it. It also relies on the main camera being there already, and
        // throws if it is not.
        world.SceneExtras = () =>
        {
            var kit = new Velmora.Common.ScreenKit.ScreenKit(new Theme { Fonts = new ThemeFonts(() => new FontLibrary(TextsWorld.DejaVu.Value)) });
            var camera = Camera.Main ?? throw new InvalidOperationException("The editor's camera comes first.");
            editor = ElementsExtensionBuilder.Build(kit, kit.Canvas("UI").Transform, camera);
            var hub = new SceneObject("Extensions").AddComponent<ExtensionsComponent>(x => x.elementsExtensionComponent = editor);
            world.Controller.decoEditionUI = world.Controller.SceneObject.AddComponent<DecoEditionUI>(u => u.extensionsComponent = hub);
        };
        // Only these shapes can be downloaded. Tests use the name 404, which is not among them,
        // for a shape that never arrives.
        foreach (var shape in new[] { "7", "32", "33" })
        {
            world.Pictures.Colours[shape] = ShapeWhite;
        }
        world.Open(null);
    }

    private string PicturesFolder => Path.Combine(world.DataFolder, "user-elements", "Sprites", "elements");

    /// <summary>
    /// Counts rows in the database, whereas PlacedCustomised below lists what the project holds.
    /// Placing a reused element adds to the second and leaves this one alone, which is how the
    /// tests tell reuse from creation.
    /// </summary>
    private long CustomisedElements => world.Db.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_CUSTOMIZED_ELEMENTS_GROUP);

    private List<ProjectElements> PlacedCustomised => [.. world.List.Where(p => p.element?.group_id == Group.MY_CUSTOMIZED_ELEMENTS_GROUP)];

    private ElementPreviewComponent Preview => editor.elementPreviewComponent!;

    /// <summary>
    /// Makes a new database row on every call, outside any group. The scale and remote type are
    /// parameters because a save is expected to carry them over to the customised element.
    /// </summary>
    private Element Catalogue(float scale, string remoteType) =>
        world.Db.Element(null, Category.PRODUCTS_CATEGORY, e =>
        {
            e.remote_id = 7;
            e.scale = scale;
            e.remote_type = remoteType;
        });

    // Opens on a catalogue colourable, tints through the shared selector's event and saves.
    private void OpenTintSave(string shape, Color color, Element? catalogue = null)
    {
        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(
            ColorableAttributesUtils.CreateColorableConfig(shape, "#FFFFFF", false), null, catalogue);
        // The preview needs its downloaded shape before it can be tinted or saved, so the colour
        // is set only after this wait.
        world.Host.StepUntil(() => Preview.previewIsReady, 300);
        Assert.True(Preview.previewIsReady);
        editor.colorSelectorManager!.UpdateElementColor(color);
        editor.SaveElement();
        world.Host.StepUntil(() => !editor.isOpen, 600);
        world.Host.Step(3);
    }

    /// <summary>
    /// The shape decides the collider type: a polygon for 7, a box for 32 and 33. Scale 3 and the
    /// type "sign" come from the catalogue element, while the product stays empty because that
    /// element has none.
    /// </summary>
    [Theory]
    [InlineData("7", Element.TYPE_POLYGON_COLLIDER)]
    [InlineData("32", Element.TYPE_BOX_COLLIDER)]
    [InlineData("33", Element.TYPE_BOX_COLLIDER)]
    public void A_save_creates_a_customised_element_with_its_one_configuration_row_and_picture(string shape, int kind)
    {
        OpenTintSave(shape, new Color(1f, 0f, 0f, 1f), Catalogue(3f, "sign"));

        var placed = Assert.Single(PlacedCustomised);
        var element = placed.element!;
        Assert.Equal((Group.MY_CUSTOMIZED_ELEMENTS_GROUP, Category.PRODUCTS_CATEGORY, kind, 3f, "sign", 0),
            (element.group_id, element.category_id, element.type, element.scale, element.remote_type, element.product_id ?? 0));
        Assert.Equal(element.id + ".png", element.image_path);
        var row = Assert.Single(ElementAttribute.GetAllElementAttributes(element.id));
        Assert.Equal(ElementAttribute.COLORABLE_JSON_ATTRIBUTES, row.type);
        // Field order and the text as the one JSON writer gives it: a later identical save compares this text exactly.
        Assert.Equal("{\"colorolable_id\":\"" + shape + "\",\"hex\":\"#FF0000\",\"wrapable\":false,\"over_image_meta\":\"\"}", row.value);
        Assert.True(File.Exists(Path.Combine(PicturesFolder, element.id + ".png")));
        Assert.False(Preview.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The number of customised elements goes 1, 1, 2, 3. The same red again finds the first
    /// element, blue makes a second, and red once more makes a third because the first one's
    /// picture file has been deleted, although its row and configuration still match.
    /// </summary>
    [Fact]
    public void An_identical_save_reuses_the_element_unless_its_picture_is_gone()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        OpenTintSave("7", red);
        var first = Assert.Single(PlacedCustomised).element!;
        var files = Directory.GetFiles(PicturesFolder).Length;

        OpenTintSave("7", red);
        Assert.Equal(1, CustomisedElements);
        Assert.Equal(files, Directory.GetFiles(PicturesFolder).Length);
        Assert.All(PlacedCustomised, p => Assert.Equal(first.id, p.element!.id));

        // Another colour is another element.
        OpenTintSave("7", new Color(0f, 0f, 1f, 1f));
        Assert.Equal(2, CustomisedElements);

        File.Delete(Path.Combine(PicturesFolder, first.id + ".png"));
        OpenTintSave("7", red);
        Assert.Equal(3, CustomisedElements);
    }

    [Fact]
    public void Editing_a_placed_colourable_changes_it_as_one_undoable_step_with_a_copy_of_its_product()
    {
        var catalogue = Catalogue(2f, "");
        var product = Product.CreateProduct("Arco", 12.5f, 3, 1);
        catalogue.product_id = product.id;
        // Setting product_id changes only the object in memory; the update writes it to the row
        // before the element is placed.
        Velmora.DB.RowMapper.Update(catalogue);
        world.Controller.AddElementToProject(catalogue);
        world.Host.Step(5);
        var placed = world.List.Last();
        var onStage = world.Stage.GetElementInStage(placed.id)!;
        var config = ColorableAttributesUtils.CreateColorableConfig("7", "#FFFFFF", false);

        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(config, onStage, null);
        world.Host.StepUntil(() => Preview.previewIsReady, 300);
        Assert.False(onStage.SceneObject.ActiveSelf);
        // Nothing can be undone before the save, so the single step back further down must be the
        // one the save recorded.
        Assert.False(world.History.canGoBackward);
        editor.colorSelectorManager!.UpdateElementColor(new Color(1f, 0f, 0f, 1f));
        editor.SaveElement();
        world.Host.StepUntil(() => !editor.isOpen, 600);
        world.Host.Step(3);

        Assert.Equal(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, placed.element!.group_id);
        // The new element gets a product of its own, a copy, so pricing one never changes the other.
        var copy = Product.GetProductById(placed.element.product_id ?? 0);
        Assert.NotNull(copy);
        Assert.NotEqual(product.id, copy!.id);
        Assert.Equal((12.5f, 3), (copy.unit_price, copy.remote_category_id));
        Assert.StartsWith("Arco", copy.title, StringComparison.Ordinal);
        Assert.True(world.History.canGoBackward);
        world.History.GoToBackwardHistory();
        world.Host.Step(5);
        // The project row keeps its id throughout; undo puts the catalogue element back into that
        // same row.
        Assert.Equal(catalogue.id, world.List.Single(p => p.id == placed.id).element!.id);
    }

    [Fact]
    public void A_missing_shape_picture_keeps_the_spinner_and_refuses_the_save_while_closing_still_works()
    {
        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(
            ColorableAttributesUtils.CreateColorableConfig("404", "#FFFFFF", false), null, null);
        // A fixed number of steps, because waiting for readiness would have no end to reach: shape
        // 404 is not registered.
        world.Host.Step(10);

        Assert.False(Preview.previewIsReady);
        Assert.True(Preview.loadingSpinnerGO!.ActiveSelf);
        editor.SaveElement();
        world.Host.Step(10);
        Assert.Equal(0, CustomisedElements);

        editor.CloseElementsExtension();
        Assert.False(Preview.SceneObject.ActiveSelf);
        Assert.False(editor.topPanelGO!.ActiveSelf);
    }

    /// <summary>
    /// The text after the # is not a colour, so it is passed over. The preview still becomes ready,
    /// and its renderer keeps the white it had.
    /// </summary>
    [Fact]
    public void An_unreadable_hex_leaves_the_preview_colour_as_it_was()
    {
        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(
            ColorableAttributesUtils.CreateColorableConfig("7", "#NOTHEX", false), null, null);
        world.Host.StepUntil(() => Preview.previewIsReady, 300);

        Assert.Equal(Color.White, Preview.altElementPreviewSpriteRenderer!.Color);
    }

    /// <summary>
    /// Runs the same configuration through both rebuild routines. The placed scale is set to 2, so
    /// halving shows up as 1 on the load path, while the other path must leave 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 2f)]
    public void A_rebuild_of_a_placed_colourable_saves_it_without_a_photo_and_halves_it_only_from_a_load(bool fromInspo, float scale)
    {
        var config = ColorableAttributesUtils.CreateColorableConfig("7", "#00FF00", true);
        // The record names a photo for which no file is stored; the saved configuration must end
        // with an empty record instead of carrying the name along.
        config.over_image_meta = "{\"image_name\":\"img_0000abcd.png\"}";
        world.Controller.AddElementToProject(Catalogue(2f, ""));
        world.Host.Step(5);
        var placed = world.List.Last();
        placed.scale = 2f;
        var onStage = world.Stage.GetElementInStage(placed.id)!;

        var routine = fromInspo ? editor.OpenExtensionAndCreateElementWhenInitStageCorutine(onStage, config, true) : editor.OpenExtensionAndCreateElementCorutine(onStage, config, false);
        var done = false;
        using var log = new Velmora.Engine.Device.LogCapture();
        world.Stage.StartRoutine(Run(routine, () => done = true));
        world.Host.StepUntil(() => done, 600);

        var element = placed.element!;
        // Only the load's rebuild renders through the GPU into the placed element, whose stage object writes the picture.
        Assert.Equal(fromInspo, log.Messages.Any(m => m.Contains("Starting capture coroutine for '" + element.id + ".png'", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(PicturesFolder, element.id + ".png")));
        Assert.Equal(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, element.group_id);
        Assert.Equal(scale, placed.scale);
        Assert.Equal("{\"colorolable_id\":\"7\",\"hex\":\"#00FF00\",\"wrapable\":true,\"over_image_meta\":\"\"}",
            Assert.Single(ElementAttribute.GetAllElementAttributes(element.id)).value);
    }

    /// <summary>
    /// Shape 404 never arrives, so both routines have to end by themselves. The done flag shows
    /// that they do, and the row, the element count and the visible stage object show that nothing
    /// was half changed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rebuild_whose_shape_never_arrives_is_skipped_with_a_warning_and_leaves_the_placed_element_as_it_was(bool atLoad)
    {
        var catalogue = Catalogue(2f, "");
        world.Controller.AddElementToProject(catalogue);
        world.Host.Step(5);
        var placed = world.List.Last();
        var onStage = world.Stage.GetElementInStage(placed.id)!;
        var config = ColorableAttributesUtils.CreateColorableConfig("404", "#00FF00", false);

        var done = false;
        using var log = new Velmora.Engine.Device.LogCapture();
        var routine = atLoad ? editor.OpenExtensionAndCreateElementWhenInitStageCorutine(onStage, config, true) : editor.OpenExtensionAndCreateElementCorutine(onStage, config, false);
        world.Stage.StartRoutine(Run(routine, () => done = true));
        world.Host.StepUntil(() => done, 600);

        Assert.Contains(ElementsExtensionComponent.NotReadyWarning, log.Messages);
        Assert.False(editor.isOpen);
        Assert.Equal(catalogue.id, placed.element!.id);
        Assert.Equal(0, CustomisedElements);
        Assert.True(onStage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_placed_catalogue_colourable_is_rebuilt_tinted_at_load_at_its_size_and_reused_by_the_next_load()
    {
        // As the pack projects hold them: no group, no picture name, its configuration with a bare hex.
        var catalogue = world.Db.Element(null, Category.PRODUCTS_CATEGORY, e => e.remote_id = 87);
        ElementAttribute.CreateElementAttribute(catalogue.id, ElementAttribute.COLORABLE_JSON_ATTRIBUTES,
            "{\"colorolable_id\":\"7\",\"hex\":\"E5C408\",\"wrapable\":false,\"over_image_meta\":\"\"}");
        var project = world.StoredProject((catalogue, 1f, 2f, 3f, 0, 0));

        Reopen(project);

        var placed = Assert.Single(PlacedCustomised);
        // The stored scale of 3 survives a full load, unlike the direct call to the load routine
        // in the rebuild test above, where 2 becomes 1.
        Assert.Equal(3f, placed.scale);
        Assert.Equal(3f, world.Scale(placed.id).X, 3);
        // The stored hex had no #, and the saved one has it: the configuration is written anew
        // from the colour and not copied as text.
        Assert.Equal("{\"colorolable_id\":\"7\",\"hex\":\"#E5C408\",\"wrapable\":false,\"over_image_meta\":\"\"}",
            Assert.Single(ElementAttribute.GetAllElementAttributes(placed.element!.id)).value);
        Assert.True(File.Exists(Path.Combine(PicturesFolder, placed.element.id + ".png")));
        // The catalogue picture is never fetched: the stage leaves a colourable's picture to the editor.
        Assert.DoesNotContain(world.Pictures.Requests, r => r.Name == "87");

        // The project as stored still names the catalogue element: the next load reuses the element made now.
        Reopen(project);
        Assert.Equal(1, CustomisedElements);
        Assert.Equal(3f, Assert.Single(PlacedCustomised).scale);
    }

    // The editor scene loads again on the stored project, as when home opens it.
    private void Reopen(Project project)
    {
        // The project is named on the main controller before the world is opened. The rebuild then
        // runs over later frames, so the wait lasts until the one customised element is in the
        // list.
        MainController.instance!.inEditionProject = project;
        world.Open(project);
        world.Host.StepUntil(() => PlacedCustomised.Count == 1, 600);
    }

    /// <summary>
    /// Wraps a routine so that a test can see when it ends. Yielding it lets the engine run it to
    /// completion, and only then is the callback invoked, which sets the flag the test steps
    /// towards.
    /// </summary>
    private static System.Collections.IEnumerator Run(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    /// <summary>
    /// xUnit calls this after every test case. The scopes are null unless the test picked a photo
    /// or set up a gallery, and they are released before the world whose data folder they were
    /// pointed at.
    /// </summary>
    public void Dispose()
    {
        pickerScope?.Dispose();
        galleryScope?.Dispose();
        world.Dispose();
    }
}
