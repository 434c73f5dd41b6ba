/*
 * Checks that the selector sheet's frame lies wholly outside the screen after closing, by
 * comparing its world rectangle before and after.
 */
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>The catalogue sheet leaves the screen whole when it closes, however tall the window's canvas is.</summary>
public sealed class SelectorSheetClosingTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public SelectorSheetClosingTests()
    {
        w.PutTree([], CatalogueWorld.Node(3, CatalogueWorld.Records(3, [3001])));
        w.Open();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_closed_sheet_shows_no_part_of_itself()
    {
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 3));
        w.UntilLoaded();
        // The slide lasts EnterSeconds; the extra tenth makes sure that it has ended before
        // measuring.
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
        var frame = w.Modal.defaultModalStyleRT!;
        var open = frame.WorldRect;
        // Proves that the open sheet reached the lower half, so the closed check cannot pass on a
        // sheet that never appeared.
        Assert.True(open.YMin < w.Host.Loop.ScreenHeight / 2f);

        w.Do(() => w.Modal.CloseModal());
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);

        var closed = frame.WorldRect;
        // Wholly below or wholly above the screen both count as gone.
        Assert.True(closed.YMax <= 0f || closed.YMin >= w.Host.Loop.ScreenHeight, $"open {open}, closed {closed}");
    }
}
