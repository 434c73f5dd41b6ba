/*
 * Selects the tile of a record marked "colorable" and checks that it leads to the colourable
 * editor, not to the usual pick callback. The catalogue world supplies the sheet and its single
 * tile, while the test builds the editor and hands it to the router before the tile is selected.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>A customisable backdrop's tile in the catalogue sheet: it opens the colourable editor rather than adding the element.</summary>
public sealed class BackdropTileTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public BackdropTileTests()
    {
        w.PutTree([], CatalogueWorld.Node(61, [CatalogueWorld.Record(6101, 61, "colorable")]));
        w.Open();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_customisable_backdrop_tile_opens_the_colourable_editor_on_its_configuration_and_closes_the_sheet()
    {
        ElementsExtensionComponent editor = null!;
        w.Do(() =>
        {
            var kit = new Velmora.Common.ScreenKit.ScreenKit(Velmora.Common.ScreenKit.Theme.Default);
            editor = ElementsExtensionBuilder.Build(kit, kit.Canvas("UI").Transform, Camera.Main!);
            // The router reaches the editor through its extensions component, so this link must
            // exist before the tile runs.
            w.Router.extensionsComponent = new SceneObject("Extensions").AddComponent<ExtensionsComponent>(x => x.elementsExtensionComponent = editor);
        });
        // The device already holds the record's element with its configuration.
        var local = w.Editor.Db.Element(null, 5, e => e.remote_id = 6101);
        ElementAttribute.CreateElementAttribute(local.id, ElementAttribute.COLORABLE_JSON_ATTRIBUTES,
            "{\"colorolable_id\":\"7\",\"hex\":\"#00FF00\",\"wrapable\":true,\"over_image_meta\":\"\"}");
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 61));
        w.UntilLoaded();
        var picks = new List<Element>();
        // Records what the grid would pass on for adding; the list staying empty shows that the
        // tile took the other route.
        w.Grid.onCallSelectElement = picks.Add;
        var tile = w.Grid.elementInSelectorComponents.Single();

        w.Do(() => tile.StartRoutine(tile.SelectElement()), 5);

        Assert.Empty(picks);
        Assert.True(editor.isOpen);
        // Both values come from the stored attribute, which shows that the editor opened on the
        // local element's own configuration.
        Assert.Equal("7", editor.currentShape);
        Assert.True(editor.colorableConfig!.wrapable);
        // The sheet leaves with a slide, so its closed state is checked only after the full
        // duration plus a tenth of a second.
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
        Assert.False(SelectorModalComponent.isModalOpen);
    }
}
