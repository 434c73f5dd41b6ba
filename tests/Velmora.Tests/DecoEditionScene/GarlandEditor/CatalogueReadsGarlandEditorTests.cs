/*
 * Opens a project holding one garland and takes the balloon lists behind the selector modal's and
 * the bottom menu's grids. Both must follow the scene's garland editor from closed to open, and a
 * block change sent through one must reach the editor's strip.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>The catalogue's grids, as the scene builds them, read the scene's own garland editor.</summary>
public sealed class CatalogueReadsGarlandEditorTests : IDisposable
{
    private readonly GarlandEditorWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Both_grids_see_the_open_editor_its_balloons_its_history_and_recolour_its_selected_block()
    {
        var garland = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 1)));
        w.Open((garland, 0f, 0f, 1f));
        var ui = w.Controller.decoEditionUI!;
        IGarlandBalloonLists[] grids =
        [
            ui.selectorModalComponent!.elementsSelectorMenuComponent!.garlandBalloonLists,
            ui.bottomMenuComponent!.elementsSelectorMenuComponent!.garlandBalloonLists,
        ];
        // The lists are fetched before the editor opens, so the later checks on these same objects
        // fail if they hold a snapshot.
        Assert.All(grids, g => Assert.False(g.IsGarlandEditorOpen));

        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        w.Host.Step(2);
        var history = w.Balloon("1", "#0000FF");
        BalloonHistoryManager.AddElementsToHistory([history.id]);

        foreach (var g in grids)
        {
            Assert.True(g.IsGarlandEditorOpen);
            Assert.Equal(w.Editor.inUseBalloonsElements.Select(e => e.id), g.InUseBalloonsElements.Select(e => e.id));
            // Two empty lists would also compare equal, so this keeps the id comparison from
            // passing with nothing in use.
            Assert.NotEmpty(g.InUseBalloonsElements);
            Assert.Equal(history.id, g.BalloonHistoryIds[0]);
        }

        var picked = w.Balloon("1", "#0000FF");
        // The colour is #0000FF as floats, matching the picked balloon.
        grids[0].ChangeGarlandBlock(picked, 1, new Color(0f, 0f, 1f));
        w.Host.Step(5);
        Assert.Equal(picked.id, w.Strip.elements[w.Strip.currentBlockId].id);
    }
}
