using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Tests.DecoEditionScene.GarlandEditor;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>The block strip's pictures drawn through the capture balloon on the real backend.</summary>
[Collection(RenderingCollection.Name)]
public sealed class GarlandTileRenderingTests(RenderingFixture gl)
{
    [Fact]
    public void A_frozen_tile_keeps_its_blocks_colour_and_the_live_tile_follows_the_next_change()
    {
        var (frozen, liveBefore, liveAfter, frozenAfter) = gl.Run((host, backend) =>
        {
            using var w = new GarlandEditorWorld(host);
            var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(("#FF0000", 1), ("#0000FF", 0)));
            w.Open((garland, 0f, 0f, 1f));
            w.OpenEditor(w.Placed(0), null, null);
            w.WaitForStrip();
            w.Host.Step(4);
            var tiles = w.Strip.garlandBlockInSelectorComponents;
            var live = tiles[0].balloonPreviewRawImage!.Texture!.Target!;
            var frozenTarget = tiles[1].frozenRT!;
            var a = Centre(backend.ReadPixels(frozenTarget));
            var b = Centre(backend.ReadPixels(live));

            w.BlockEditor.SelectColor(new Color(0f, 1f, 0f));
            w.Host.Step(2);
            return (a, b, Centre(backend.ReadPixels(live)), Centre(backend.ReadPixels(frozenTarget)));
        });

        Assert.True(frozen.B > frozen.R + 0.2f && frozen.B > frozen.G + 0.2f, $"the frozen tile of the blue block is blue: {frozen}");
        Assert.True(liveBefore.R > liveBefore.G + 0.2f && liveBefore.R > liveBefore.B + 0.2f, $"the live tile shows the red block: {liveBefore}");
        Assert.True(liveAfter.G > liveAfter.R + 0.2f && liveAfter.G > liveAfter.B + 0.2f, $"the live tile follows the new green: {liveAfter}");
        Assert.Equal(frozen, frozenAfter);
    }

    private static Color Centre(PixelBuffer pixels) => pixels.GetPixel(pixels.Width / 2, pixels.Height / 2);
}
