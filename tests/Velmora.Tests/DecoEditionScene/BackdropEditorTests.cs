/*
 * Drives the backdrop editor through its menu, strip and colour selector, then checks what comes
 * out: database rows, picture files, the placed list, the stage and the undo history. The
 * constructor prepares the group, the sprites and the scene callback before it opens the world,
 * because the callback is what makes menu and editor. Layout, saving and rebuilding go on over
 * frames, so the tests step the host between an action and its asserts. Shapes are indexes into
 * the sprite lists, stored as text in attribute rows beside the colour.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;
using Xunit;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>
/// The backdrop editor as its builder makes it, in a headless editor over the fixture database and file store:
/// shape and colour, save (reuse or create), the rebuild of a placed backdrop's picture at load, and the strip.
/// </summary>
public sealed class BackdropEditorTests : IDisposable
{
    /// <summary>
    /// Valid shape indexes are 0 to 2; the stored "7" below relies on being outside them.
    /// </summary>
    private const int Shapes = 3;

    private readonly EditorTestWorld world;

    /// <summary>
    /// Set together with menu inside the SceneExtras callback, so both are null until it has run.
    /// </summary>
    private BackdropsExtensionComponent editor = null!;

    private BottomMenuComponent menu = null!;

    public BackdropEditorTests()
    {
        world = new EditorTestWorld();
        // Backdrop elements are stored under this group, and elements.group_id references groups,
        // so the row has to exist first.
        world.EnsureGroup(Group.MY_BACKDROPS_GROUP);
        RenderWorld.Of(world.Host.Loop).Attach(new RecordingRenderBackend());
        // The squares have sides 40, 60 and 80, so no two shapes share a size.
        BuiltInResources.RegisterBackdropSprites(world.Host.Loop, () => [.. Enumerable.Range(0, Shapes).Select(i => Square(40 + (i * 20)))]);
        // The order matters here: the camera must already exist, and the menu is made before the
        // editor because Build takes it. DecoEditionUI is then given the same menu, so a test's
        // calls on menu reach this editor.
        world.SceneExtras = () =>
        {
            var kit = new Velmora.Common.ScreenKit.ScreenKit(new Theme { Fonts = new ThemeFonts(() => new FontLibrary(TextsWorld.DejaVu.Value)) });
            var camera = Camera.Main ?? throw new InvalidOperationException("The editor's camera comes first.");
            var slot = UiFactory.Child(kit.Canvas("UI").Transform, "Panels");
            // As wide as a phone's bottom panel, so the strip's viewport holds a few tiles as in use.
            slot.SizeDelta = new Vector2(540f, kit.Theme.Sizes.BottomPanel);
            menu = new SceneObject("BottomMenu").AddComponent<BottomMenuComponent>();
            editor = BackdropsExtensionBuilder.Build(kit, slot, camera, menu);
            world.Controller.decoEditionUI = world.Controller.SceneObject.AddComponent<DecoEditionUI>(u => u.bottomMenuComponent = menu);
        };
        world.Open(null);
    }

    private static Picture Square(int side)
    {
        var picture = new Picture(side, side);
        picture.Fill(new Rgba32(255, 255, 255, 255));
        return picture;
    }

    /// <summary>
    /// Pictures are named by element id with the ending .png, which is how the tests find the one
    /// belonging to a row.
    /// </summary>
    private string PicturesFolder => Path.Combine(world.DataFolder, "user-elements", "Sprites", "elements");

    /// <summary>
    /// Counts all rows of the group, including those the tests insert through Backdrop, so expected
    /// totals must allow for them.
    /// </summary>
    private long Backdrops => world.Db.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_BACKDROPS_GROUP);

    private BackdropPreviewComponent Preview => editor.backdropPreviewComponent!;

    /// <summary>
    /// Writes one element and two attribute rows, colour before shape, and no picture file. The
    /// load test needs that missing picture, and asserts that read the first attribute as the
    /// colour rely on this order in saved backdrops too.
    /// </summary>
    private static Element Backdrop(string colour, string shape)
    {
        var element = Element.CreateElement(Group.MY_BACKDROPS_GROUP, BackdropsExtensionComponent.DEFAULT_SCALE, Category.BACKDROPS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, 0, 1, null, "", 0);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.BACKDROPS_COLOR_ATTRIBUTE, colour);
        ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.BACKDROPS_SHAPE_ATTRIBUTE, shape);
        return element;
    }

    // Opens for a preset shape, picks a shape on the strip and a colour, and confirms.
    private void ShapeColourSave(int shape, Color color)
    {
        // Inserts a new white preset of shape 0 on each call, which adds one row to the group
        // besides whatever the save creates.
        menu.OpenBackdropsExtensionFromBottomMenu(Backdrop("#FFFFFF", "0"));
        world.Host.Step(2);
        editor.OpenShapes();
        world.Host.Step(2);
        var strip = editor.backdropsSelectorComponent!;
        strip.backdrops[shape].Button!.OnClick.Invoke();
        editor.OpenColorPicker();
        editor.colorSelectorManager!.UpdateElementColor(color);
        menu.CheckMamparasButtonAction();
        // The save spans several frames, and the editor closing marks its end; asserting earlier
        // could miss the row or the picture.
        world.Host.StepUntil(() => !editor.isOpen, 600);
        world.Host.Step(3);
    }

    [Fact]
    public void A_save_creates_a_backdrop_with_its_colour_and_shape_rows_and_picture_and_an_identical_one_is_reused()
    {
        var before = Backdrops;
        ShapeColourSave(2, new Color(1f, 0f, 0f, 1f));

        var placed = world.List.Last();
        var element = placed.element!;
        Assert.Equal((Group.MY_BACKDROPS_GROUP, Category.BACKDROPS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, BackdropsExtensionComponent.DEFAULT_SCALE, "", 0),
            (element.group_id, element.category_id, element.type, element.scale, element.remote_type ?? "", element.product_id ?? 0));
        // Red (1, 0, 0) is stored as #FF0000 under type 2, and the picked tile's index as "2"
        // under type 1.
        Assert.Equal([(2, "#FF0000"), (1, "2")], ElementAttribute.GetAllElementAttributes(element.id).Select(a => (a.type, a.value)));
        Assert.True(File.Exists(Path.Combine(PicturesFolder, element.id + ".png")));
        // One row is the preset and one the saved backdrop. The reuse below adds only a preset,
        // giving 3, and the last save adds both again, giving 5.
        Assert.Equal(before + 2, Backdrops);
        Assert.False(Preview.SceneObject.ActiveSelf);

        // The same shape and colour: the earlier backdrop, no new row or picture (the preset counts as a row).
        var files = Directory.GetFiles(PicturesFolder).Length;
        ShapeColourSave(2, new Color(1f, 0f, 0f, 1f));
        Assert.Equal(before + 3, Backdrops);
        Assert.Equal(files, Directory.GetFiles(PicturesFolder).Length);
        Assert.Equal(element.id, world.List.Last().element!.id);

        // Its picture gone, the earlier backdrop is not reused: a new one is made with its own picture.
        File.Delete(Path.Combine(PicturesFolder, element.id + ".png"));
        ShapeColourSave(2, new Color(1f, 0f, 0f, 1f));
        Assert.Equal(before + 5, Backdrops);
        var made = world.List.Last().element!;
        Assert.NotEqual(element.id, made.id);
        Assert.True(File.Exists(Path.Combine(PicturesFolder, made.id + ".png")));
    }

    [Fact]
    public void Editing_a_mirrored_placed_backdrop_previews_it_mirrored_and_swaps_it_as_one_undoable_step()
    {
        var backdrop = Backdrop("#00FF00", "1");
        var product = Product.CreateProduct("Mampara", 40f, 5, 1);
        backdrop.product_id = product.id;
        RowMapper.Update(backdrop);
        world.Controller.AddElementToProject(backdrop);
        world.Host.Step(5);
        var placed = world.List.Last();
        // The flag is set on the placed entry after it has reached the stage, so the preview must
        // take the mirroring from the entry.
        placed.is_flipped = 1;
        var onStage = world.Stage.GetElementInStage(placed.id)!;
        var scale = onStage.Transform.LocalScale;

        menu.OpenBackdropsExtension(onStage);
        world.Host.Step(2);
        Assert.False(onStage.SceneObject.ActiveSelf);
        var mask = Preview.altSpriteMask!.Transform;
        // The preview shows the backdrop at half its stage scale, with X negative when mirrored: a
        // stage scale of 4 by 4 gives -2 by 2. Abs keeps the expectation the same whichever sign
        // the stage object has.
        Assert.Equal(-Math.Abs(scale.X) * 0.5f, mask.LocalScale.X, 3);
        Assert.Equal(scale.Y * 0.5f, mask.LocalScale.Y, 3);
        Assert.Equal(1, Preview.shapeIndex);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Preview.altSpriteRenderer!.Color);

        editor.colorSelectorManager!.UpdateElementColor(new Color(0f, 0f, 1f, 1f));
        menu.CheckMamparasButtonAction();
        world.Host.StepUntil(() => !editor.isOpen, 600);
        world.Host.Step(3);

        // The placed entry keeps its id while its element changes, so the lookup goes by the entry
        // and the next assert by the element.
        var swapped = world.List.Single(p => p.id == placed.id);
        Assert.NotEqual(backdrop.id, swapped.element!.id);
        Assert.Equal("#0000FF", ElementAttribute.GetAllElementAttributes(swapped.element.id).First().value);
        // Its product is copied for the new backdrop, not shared.
        Assert.True(Product.GetProductById(swapped.element.product_id ?? 0) is { } copy && copy.id != product.id && copy.unit_price == 40f);
        Assert.True(world.History.canGoBackward);
        world.History.GoToBackwardHistory();
        world.Host.Step(5);
        // A single step back brings the old element back, which shows that the swap was not
        // recorded in pieces.
        Assert.Equal(backdrop.id, world.List.Single(p => p.id == placed.id).element!.id);
    }

    [Fact]
    public void Opening_with_neither_a_placed_backdrop_nor_a_shape_places_the_masks_but_sets_nothing_up()
    {
        editor.OpenBackdropsExtension(null, null);
        world.Host.Step(2);

        Assert.True(editor.SceneObject.ActiveSelf);
        // The masks are moved even though the preview object itself stays inactive.
        Assert.Equal(editor.originPosPreview.X, Preview.spriteMask!.Transform.Position.X, 3);
        Assert.False(Preview.SceneObject.ActiveSelf);
        Assert.False(editor.colorSelectorManager!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_placed_backdrop_without_its_picture_is_rebuilt_at_load_and_its_rows_stay()
    {
        var backdrop = Backdrop("#3366CC", "2");
        var project = world.StoredProject((backdrop, 1f, 2f, 4f, 1, 0));
        // Counted after the fixture rows are in and before the project opens, so any row the
        // rebuild added or removed would show.
        var rows = world.Db.Count("SELECT COUNT(*) FROM element_attributes");
        var elements = world.Db.Count("SELECT COUNT(*) FROM elements");

        MainController.instance!.inEditionProject = project;
        world.Open(project);
        // The file is awaited first and the closing of the editor second, because the picture can
        // be on disk while the editor is still open.
        world.Host.StepUntil(() => File.Exists(Path.Combine(PicturesFolder, backdrop.id + ".png")), 600);
        world.Host.StepUntil(() => !editor.isOpen, 100);

        var placed = Assert.Single(world.List);
        Assert.Equal(backdrop.id, placed.element!.id);
        Assert.Equal(4f, placed.scale);
        Assert.Equal((rows, elements), (world.Db.Count("SELECT COUNT(*) FROM element_attributes"), world.Db.Count("SELECT COUNT(*) FROM elements")));
        // Editing hides the object on stage, so after a rebuild it has to be visible again.
        Assert.True(world.Stage.GetElementInStage(placed.id)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_stored_shape_outside_the_list_keeps_the_preview_shape_with_a_warning()
    {
        var warnings = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Warning) { warnings.Add(e.Message); } });
        Preview.SceneObject.SetActive(true);
        // Starts from shape 1, not 0, so that keeping the current shape can be told apart from
        // falling back to the first. The colour is unreadable as well and ends up white.
        Preview.ChangeBackdropShape(null, 1);

        Preview.Init(Backdrop("#ZZZZZZ", "7"));

        Assert.Equal(1, Preview.shapeIndex);
        Assert.Equal(Color.White, Preview.altSpriteRenderer!.Color);
        Assert.Contains(warnings, w => w.StartsWith(BackdropPreviewComponent.ShapeOutOfRangeWarning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(17)]
    [InlineData(9)]
    [InlineData(0)]
    public void The_strip_opens_scrolled_to_the_tile_of_the_shape_being_edited(int shape)
    {
        // Twenty shapes: the strip's viewport shows a few, so later tiles start past its right edge.
        var strip = editor.backdropsSelectorComponent!;
        var many = Enumerable.Range(0, 20).Select(i => Sprite.Create(new Texture(8, 8), name: "Shape" + i)).ToList();
        // Strip and preview each look the index up in their own list, so both need the twenty
        // sprites; with three in the preview, shape 17 would be out of range there.
        strip.backdropSprites = many;
        Preview.backdropSprites = many;
        menu.OpenBackdropsExtensionFromBottomMenu(Backdrop("#00FF00", shape.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        world.Host.Step(2);

        editor.OpenShapes();
        world.Host.Step(2);
        var viewport = strip.scrollRect!.Viewport.WorldRect;
        var content = strip.scrollRect.Content!;
        // The tile is measured after two frames, after ten more and after the return from the
        // colour picker, so a scroll that is right at first but drifts later also fails.
        var shown = new List<UiRect> { TileRect(strip, shape) };
        world.Host.Step(10);
        shown.Add(TileRect(strip, shape));
        // Scrolled back by hand, to the colour and back to the shapes: the tile is brought back.
        content.AnchoredPosition = Vector2.Zero;
        editor.OpenColorPicker();
        world.Host.Step(10);
        editor.OpenShapes();
        world.Host.Step(12);
        shown.Add(TileRect(strip, shape));

        // Guards the test itself: were the tiles to fit in the viewport, every tile would be in
        // view without scrolling.
        Assert.True(viewport.Width > 0f && viewport.Width < content.WorldRect.Width / 2f, "the tiles overflow the viewport");
        Assert.Same(strip.backdrops[shape], strip.selectedBackdrop);
        foreach (var tile in shown)
        {
            // Together the two ranges require the whole tile to be visible, with half a unit of
            // tolerance at either edge.
            Assert.InRange(tile.XMin, viewport.XMin - 0.5f, viewport.XMax);
            Assert.InRange(tile.XMax, viewport.XMin, viewport.XMax + 0.5f);
        }
        // A tile already in view leaves the strip at its start.
        Assert.Equal(shape == 0, content.AnchoredPosition.X == 0f);
    }

    /// <summary>
    /// World coordinates move with the scrolled content, so the rectangle has to be taken anew
    /// after each scroll.
    /// </summary>
    private static UiRect TileRect(BackdropsSelectorComponent strip, int shape) =>
        strip.backdrops[shape].Root.GetComponent<RectTransform>()!.WorldRect;

    [Theory]
    [InlineData("sprites", BackdropsSelectorComponent.NoSpritesError)]
    [InlineData("template", BackdropsSelectorComponent.NoTemplateError)]
    [InlineData("content", BackdropsSelectorComponent.NoContentAreaError)]
    [InlineData("broken", BackdropsSelectorComponent.BrokenTileError)]
    public void A_strip_missing_a_part_logs_its_error_and_builds_no_tile_or_skips_the_broken_one(string missing, string error)
    {
        var errors = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Error) { errors.Add(e.Message); } });
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        var made = 0;
        var strip = new SceneObject("Strip").AddComponent<BackdropsSelectorComponent>(s =>
        {
            s.backdropSprites = missing == "sprites" ? [] : BuiltInResources.BackdropSprites();
            s.contentArea = missing == "content" ? null : content.Transform;
            s.tileTemplate = missing == "template" ? null : under =>
            {
                var tile = new SceneObject("Tile", under.SceneObject);
                // The counter advances only in the "broken" case, where the second tile made gets
                // no image; the first and third stay whole.
                var broken = missing == "broken" && made++ == 1;
                return new BackdropTile(tile, broken ? null : tile.AddComponent<Image>(), null, null, tile.AddComponent<Button>());
            };
        });
        world.Host.Step(2);

        Assert.Contains(error, errors);
        // A broken tile costs only itself, leaving 3 - 1 = 2, whereas a missing list, template or
        // content area leaves none.
        Assert.Equal(missing == "broken" ? Shapes - 1 : 0, strip.backdrops.Count);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it, so theory rows do not share a
    /// database or picture folder.
    /// </summary>
    public void Dispose() => world.Dispose();
}
