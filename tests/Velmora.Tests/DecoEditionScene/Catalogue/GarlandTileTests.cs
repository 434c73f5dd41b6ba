/*
 * Checks that picking a garland tile in the catalogue grid is routed to the garland editor and not
 * to the grid's ordinary selection callback. The test fills the user's garland group, shows it in
 * the open sheet and runs the tile's selection routine.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>A garland tile opens the garland editor on its garland instead of placing it.</summary>
public sealed class GarlandTileTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public GarlandTileTests()
    {
        w.PutTree(CatalogueWorld.Records(10, [9001]), CatalogueWorld.Node(10, CatalogueWorld.Records(10, [1001])));
        w.Open();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_user_garland_tile_opens_the_garland_editor_places_nothing_and_closes_the_sheet()
    {
        var garland = w.Editor.CatalogueElement(8300, new(200, 0, 200, 255), group: Group.MY_GARLANDS_GROUP, category: Category.GARLANDS_CATEGORY);
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 0));
        w.UntilLoaded();
        // The garland group is passed as a negated id.
        w.Do(() => w.Grid.ReloadElementsInSelector(-Group.MY_GARLANDS_GROUP, -1));
        w.UntilGridLoaded(w.Grid);
        var picks = new List<Element>();
        // Records ordinary picks, so an empty list proves that the tile took the other path.
        w.Grid.onCallSelectElement = picks.Add;
        var tile = w.Grid.elementInSelectorComponents.Single(t => t.associatedElement?.id == garland.id || t.id == garland.remote_id);

        w.Do(() => tile.StartRoutine(tile.SelectElement()), 5);

        // Opened once, with the garland's id and null as the second value.
        Assert.Equal([(garland.id, (int?)null)], w.Garland.Opened);
        Assert.Empty(picks);
        // The sheet slides away.
        w.Host.StepUntilDone(() => !SelectorModalComponent.isModalOpen, 5);
    }
}
