using Velmora.DB.Models;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.DecoEditionScene.GarlandEditor;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>The block strip's pictures drawn through the capture balloon on the real backend.</summary>
[Collection(RenderingCollection.Name)]
public sealed class GarlandTileRenderingTests(RenderingFixture gl)
{
    // Frames, not seconds, bound every wait here: the opening, the fill and the pictures all run on the loop, so a
    // loaded machine makes a frame slower but never needs one more.
    private const int OpeningFrames = 600;
    private const int PictureFrames = 30;

    [Fact]
    public void A_frozen_tile_keeps_its_blocks_colour_and_the_live_tile_follows_the_next_change()
    {
        var (frozen, liveBefore, liveAfter, frozenAfter) = gl.Run((host, backend) =>
        {
            using var w = new GarlandEditorWorld(host);
            var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(("#FF0000", 1), ("#0000FF", 0)));
            w.Open((garland, 0f, 0f, 1f));
            w.Hub.OpenGarlandsExtension(w.Placed(0), null, null);
            w.Host.StepUntil(() => w.Editor.checkAction is not null && w.Strip.currentBlockId >= 0, OpeningFrames);
            var tiles = w.Strip.garlandBlockInSelectorComponents;
            var live = tiles[0].balloonPreviewRawImage!.Texture!.Target!;
            var frozenTarget = tiles[1].frozenRT!;
            var b = Settled(w.Host, backend, live, IsRed);
            var a = Centre(backend.ReadPixels(frozenTarget));

            w.BlockEditor.SelectColor(new Color(0f, 1f, 0f));
            var c = Settled(w.Host, backend, live, IsGreen);
            return (a, b, c, Centre(backend.ReadPixels(frozenTarget)));
        });

        Assert.True(frozen.B > frozen.R + 0.2f && frozen.B > frozen.G + 0.2f, $"the frozen tile of the blue block is blue: {frozen}");
        Assert.True(IsRed(liveBefore), $"the live tile shows the red block: {liveBefore}");
        Assert.True(IsGreen(liveAfter), $"the live tile follows the new green: {liveAfter}");
        Assert.Equal(frozen, frozenAfter);
    }

    private static bool IsRed(Color c) => c.R > c.G + 0.2f && c.R > c.B + 0.2f;

    private static bool IsGreen(Color c) => c.G > c.R + 0.2f && c.G > c.B + 0.2f;

    // The live picture's centre once it shows what is expected, stepping a frame at a time for at most a few frames;
    // the last one read when it never does.
    private static Color Settled(HeadlessHost host, RaylibRenderBackend backend, RenderTarget live, Func<Color, bool> expected)
    {
        var centre = Centre(backend.ReadPixels(live));
        for (var i = 0; i < PictureFrames && !expected(centre); i++)
        {
            host.Step();
            centre = Centre(backend.ReadPixels(live));
        }
        return centre;
    }

    private static Color Centre(PixelBuffer pixels) => pixels.GetPixel(pixels.Width / 2, pixels.Height / 2);
}
