using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Tests.DecoEditionScene.GarlandEditor;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>The palette screen's tiles drawn on the real backend: each shows the garland in its palette's colours.</summary>
[Collection(RenderingCollection.Name)]
public sealed class GarlandPaletteRenderingTests(RenderingFixture gl)
{
    [Fact]
    public void Each_palette_tile_shows_the_garland_in_that_palettes_colour_on_a_clear_ground()
    {
        var (red, blue, corner, own) = gl.Run((host, backend) =>
        {
            using var w = new GarlandEditorWorld(host);
            // The palettes as a first read keeps them, in the rendering host's own services.
            host.Loop.Services.GetOrAdd(() => new RemoteContentState()).cachedFirebaseColorPalettes =
            [
                new FirebaseColorPalette { id = 12, colors = [new ColorPalette { hex = "#FF0000", material = 0 }] },
                new FirebaseColorPalette { id = 13, colors = [new ColorPalette { hex = "#0000FF", material = 0 }] },
            ];
            var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(("#00FF00", 0), ("#00FF00", 0)), palette: 12);
            w.Open((garland, 0f, 0f, 1f));
            w.Hub.OpenGarlandsExtension(w.Placed(0), null, null, null);
            var list = w.Editor.garlandStyleVariationsSelectorComponent!;
            w.Host.StepUntilDone(() => list.garlandsAreLoaded, 30);
            var tiles = list.garlandStyleVariationInSelectorComponents;
            var first = backend.ReadPixels(tiles[0].frozenRT!);
            return (Mean(first), Mean(backend.ReadPixels(tiles[1].frozenRT!)), first.GetPixel(0, 0),
                Tools(w.Preview.garlandElementInStageComponent!.GetSubElementColor(0)));
        });

        Assert.True(red.R > red.G + 0.3f && red.R > red.B + 0.3f, $"palette 12's tile is red: {red}");
        Assert.True(blue.B > blue.R + 0.3f && blue.B > blue.G + 0.3f, $"palette 13's tile is blue: {blue}");
        Assert.True(corner.A < 0.05f, $"the tile's ground is clear: {corner}");
        // The capture copy is the garland's own green again once the tiles are done.
        Assert.Equal("00FF00", own);
    }

    private static string Tools(Color? color) => color is { } c ? Velmora.Helpers.Tools.ColorToHex(c) : "";

    // The mean colour of the picture's covered pixels (alpha over a half).
    private static Color Mean(PixelBuffer pixels)
    {
        float r = 0f, g = 0f, b = 0f;
        var n = 0;
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                var p = pixels.GetPixel(x, y);
                if (p.A > 0.5f)
                {
                    r += p.R;
                    g += p.G;
                    b += p.B;
                    n++;
                }
            }
        }
        return n == 0 ? Color.Clear : new Color(r / n, g / n, b / n, 1f);
    }
}
