/*
 * Renders catalogue entries for balloons, garlands and balloon columns to pictures and judges the
 * pixels by measurement, with no stored reference images. Most tests build a CatalogueEntry
 * through Entry or Balloon, draw it through Render, and then measure the opaque pixels for size,
 * outline, shading and colour. Others start a BalloonPictureRenderer inside gl.Run on the window's
 * loop, where the picture is finished by stepping a frame. The garland builder is static and
 * shared by the tests, while Render makes a new renderer on every call, so its output serves as
 * the baseline when a reused renderer is checked.
 */
using Velmora.Common.CataloguePictures;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>Balloons, garlands and columns rendered through the garland builder on the shared GL thread.</summary>
[Collection(RenderingCollection.Name)]
public sealed class BalloonPictureTests
{
    private readonly RenderingFixture gl;

    public BalloonPictureTests(RenderingFixture gl)
    {
        this.gl = gl;
    }

    /// <summary>
    /// One builder serves every renderer here and also builds the stage garland, so a picture and a
    /// busy stage draw on the same builder.
    /// </summary>
    private static readonly Velmora.LoadGarland.GarlandPictureBuilder Builder = new();
    private static readonly Rgba32 Red = new(220, 30, 50, 255);
    private static readonly Rgba32 Blue = new(40, 90, 230, 255);

    /// <summary>
    /// The material number picks the look. The shape, shading and colour limits are the same for
    /// all three, so a change to one look must still keep the balloon round and recognisably red or
    /// blue.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_balloon_is_round_shaded_and_in_its_colour(int material)
    {
        foreach (var colour in new[] { Red, Blue })
        {
            var picture = Render(Balloon(colour, material));
            // The painter's size is worked out from an equal entry without drawing, so this ties
            // the rendered picture to the size the catalogue expects for it.
            Assert.Equal(CataloguePainter.SizeOf(Balloon(colour, material)), (picture.Width, picture.Height));

            // The body: everything opaque above the knot's ribbon, which hangs in the bottom fifth.
            var at = OpaqueAt(picture, rows: (int)(picture.Height * 0.78f));
            var body = at.Select(o => o.Colour).ToList();
            var (left, top, right, bottom) = Box(at);
            // Box gives the first and last columns and rows that hold a pixel, both inclusive,
            // hence the added one: a body from column 10 to column 109 is 100 wide, not 99.
            var w = right - left + 1f;
            var h = bottom - top + 1f;
            // A balloon is a little taller than wide, knot included.
            Assert.InRange(w / h, 0.6f, 0.95f);
            // A disc fills π/4 of its box; a square or a blob would fill far more or less.
            Assert.True(body.Count / (w * h) is > 0.68f and < 0.86f, $"look {material}: the body fills {body.Count} of its {w}x{h} box");

            // Lightness is the plain mean of the three channels. A flat, unshaded disc would span
            // close to 0, so a spread above 80 shows that light falls across the body.
            var lightness = body.Select(p => (p.R + p.G + p.B) / 3f).ToArray();
            Assert.True(lightness.Max() - lightness.Min() > 80, $"look {material}: lightness spans only {lightness.Min()}..{lightness.Max()}");

            // Averaging over the whole body lets highlights and dark edges cancel out, so the hue
            // is judged even for chrome, whose single pixels may stray far from the balloon's
            // colour.
            var mean = (R: body.Average(p => p.R), G: body.Average(p => p.G), B: body.Average(p => p.B));
            if (colour == Red)
            {
                Assert.True(mean.R > mean.G + 40 && mean.R > mean.B + 40, $"look {material}: red balloon averages {mean}");
            }
            else
            {
                // The margin over green is only 20 because this blue carries more green than red:
                // (40, 90, 230) leads red by 190 but green by 140 before shading narrows both.
                Assert.True(mean.B > mean.R + 40 && mean.B > mean.G + 20, $"look {material}: blue balloon averages {mean}");
            }
        }
    }

    [Fact]
    public void The_three_looks_are_told_apart()
    {
        var looks = Enumerable.Range(0, 3).Select(m => Render(Balloon(Red, m))).ToArray();
        // A highlight needs all three channels above 200. The red balloon's own colour is (220,
        // 30, 50), so strong red alone never counts; only near-white reflections do.
        var highlights = looks.Select(p => Opaque(p, p.Height).Count(c => c is { R: > 200, G: > 200, B: > 200 })).ToArray();
        // Matte latex has no bright highlight, glossy latex has one; chrome mirrors a room, unlike either.
        Assert.True(highlights[0] < 10, $"the matte look has {highlights[0]} highlight pixels");
        Assert.True(highlights[1] > 40, $"the glossy look has {highlights[1]} highlight pixels");
        // Chrome is compared by difference instead of by highlights, since its mirrored room need
        // not give a predictable number of near-white pixels. It has to differ from both latex
        // looks, not just from one.
        Assert.True(MeanDifference(looks[2], looks[0]) > 4 && MeanDifference(looks[2], looks[1]) > 4,
            $"chrome differs by {MeanDifference(looks[2], looks[0]):0.0} and {MeanDifference(looks[2], looks[1]):0.0} only");
    }

    [Theory]
    [InlineData(PictureKind.Garland, "garland:arch")]
    [InlineData(PictureKind.Garland, "garland:tower")]
    [InlineData(PictureKind.BalloonColumn, "column:classic")]
    [InlineData(PictureKind.BalloonColumn, "column:spiral")]
    [InlineData(PictureKind.BalloonColumn, "column:star")]
    public void Garlands_and_columns_are_built_balloons_in_their_blocks_colours(PictureKind kind, string asset)
    {
        var blocks = new List<GarlandBlock> { new(Red, 1, 20), new(Blue, 2, 20) };
        // Only garlands receive the two blocks. A column gets an empty list and takes its colour
        // from the entry itself, which is why blue is checked for garlands alone.
        var entry = Entry(kind, asset, Red, 1, kind == PictureKind.Garland ? blocks : []);
        var picture = Render(entry);
        Assert.Equal(CataloguePainter.SizeOf(entry), (picture.Width, picture.Height));
        var opaque = Opaque(picture, picture.Height);
        // The lower limit catches an almost empty picture and the upper one a filled rectangle;
        // arches, towers and columns all leave some of the frame open.
        Assert.InRange(opaque.Count / (float)(picture.Width * picture.Height), 0.1f, 0.95f);
        // Reds of the first colour, and for a garland blues of its second block.
        Assert.True(opaque.Count(p => p.R > p.G + 60 && p.R > p.B + 60) > opaque.Count / 20, "too little of the first colour");
        if (kind == PictureKind.Garland)
        {
            Assert.True(opaque.Count(p => p.B > p.R + 40) > opaque.Count / 20, "too little of the second block's colour");
        }
    }

    [Fact]
    public async Task A_renderer_s_later_pictures_are_as_a_fresh_renderer_draws_them()
    {
        // One renderer is kept through the whole sequence so that anything left from an earlier
        // picture, such as pixels, materials or objects, would show up in a later one.
        var renderer = new BalloonPictureRenderer(gl.Gl, Builder);
        var garland = Entry(PictureKind.Garland, "garland:arch", Red, 1, [new(Red, 1, 20), new(Blue, 2, 20)]);
        // A garland, then two balloons of one size: the second is drawn where the first was.
        _ = await renderer.RenderAsync(garland);
        _ = await renderer.RenderAsync(Balloon(Red, 1));
        var later = await renderer.RenderAsync(Balloon(Blue, 0));
        // The comparison is byte for byte with a fresh renderer's picture. Changing both colour
        // and look from the previous balloon makes a leftover visible.
        Assert.Equal(Render(Balloon(Blue, 0)).Pixels, later.Pixels);
        var again = await renderer.RenderAsync(garland);
        // Returning to the garland after two balloons checks the opposite direction too: the
        // smaller jobs must not alter how the larger one is drawn.
        Assert.Equal(Render(garland).Pixels, again.Pixels);
    }

    [Fact]
    public void On_the_window_s_own_loop_the_picture_waits_for_a_frame_and_leaves_nothing_behind()
    {
        // The root objects are counted before the request and again after the step, so a balloon
        // or camera left in the scene changes the count.
        var (before, waited, after, picture) = gl.Run((host, _) =>
        {
            var roots = host.Loop.ActiveScene.GetRootObjects().Count;
            var pending = new BalloonPictureRenderer(LoopGlThread.Of(host.Loop), Builder).RenderAsync(Balloon(Blue, 1));
            // This must be read before the step. Once a frame has run, a picture drawn too early
            // could not be told from one that waited for its render phase.
            var waitedForFrame = !pending.IsCompleted;
            host.Step();
            // Result is read only from a completed task. Blocking on a pending one here would hold
            // up the very loop that has to finish it, so an unfinished picture comes back as null
            // and fails the later assertion.
            return (roots, waitedForFrame, host.Loop.ActiveScene.GetRootObjects().Count, pending.IsCompletedSuccessfully ? pending.Result : null);
        });
        Assert.True(waited, "the picture was drawn before a frame's render phase");
        Assert.NotNull(picture);
        Assert.Equal(before, after);
        var body = Opaque(picture, (int)(picture.Height * 0.78f));
        Assert.True(body.Count > picture.Width * picture.Height / 4 && body.Average(p => p.B) > body.Average(p => p.R) + 40);
    }

    [Fact]
    public void A_garland_drawn_in_a_loop_full_of_stage_elements_shows_only_its_own_balloons_on_the_tile()
    {
        // Green balloons of another garland stand right where the picture's garland is built, as on a busy stage.
        var stage = new Velmora.DB.Models.GarlandConfig
        {
            blocks =
            [
                new Velmora.DB.Models.BlockData
                {
                    color = "#20D040",
                    material = 1,
                    balloons = [.. Enumerable.Range(0, 30).Select(i => new Velmora.DB.Models.BalloonData
                    {
                        position = new System.Numerics.Vector3((i % 10) - 5f, (i / 10) - 1f, 0f),
                        rotation = System.Numerics.Vector3.Zero,
                        scale = new System.Numerics.Vector3(2f / Velmora.Common.Balloons.BalloonResources.TemplateSize),
                    })],
                },
            ],
        };
        var garland = Entry(PictureKind.Garland, "garland:arch", Red, 1, [new(Red, 1, 20), new(Blue, 2, 20)]);
        var picture = gl.Run((host, _) =>
        {
            // The stage garland is held until the lambda returns, so it is still in the scene
            // while the step draws the picture. Disposing it earlier would leave nothing to
            // intrude.
            using var busy = Builder.Build(stage);
            var pending = new BalloonPictureRenderer(LoopGlThread.Of(host.Loop), Builder).RenderAsync(garland);
            host.Step();
            return pending.IsCompletedSuccessfully ? pending.Result : null;
        });

        Assert.NotNull(picture);
        // The thumbnail on the selector's tile: every pixel is the tile's or a shade of the garland's red and blue.
        var tile = new Rgba32(246, 242, 248, 255);
        var strangers = 0;
        var own = 0;
        for (var i = 0; i < picture.Pixels.Length; i += 4)
        {
            var a = picture.Pixels[i + 3] / 255f;
            // Each pixel is blended over the tile by its alpha, as the selector would show it. A
            // fully transparent pixel therefore becomes exactly the tile's colour, whatever its
            // hidden channels hold.
            var (r, g, b) = (picture.Pixels[i] * a + tile.R * (1 - a), picture.Pixels[i + 1] * a + tile.G * (1 - a), picture.Pixels[i + 2] * a + tile.B * (1 - a));
            // Both conditions are needed. The garland's blue (40, 90, 230) passes the first, as 90
            // > 70, but fails the second, as 90 is not above 240. A stage green at half alpha
            // blends to about (139, 225, 156) and passes both.
            if (g > r + 30 && g > b + 10)
            {
                strangers++;
            }
            // Pixels more than half opaque count here whatever their colour. This guards against
            // an empty picture, which would have no strangers and pass for the wrong reason.
            own += a > 0.5f ? 1 : 0;
        }
        Assert.True(own > picture.Width * picture.Height / 10, "the garland is missing");
        Assert.True(strangers == 0, $"{strangers} pixels of the stage's green garland show in the picture");
    }

    [Fact]
    public void A_loop_without_a_backend_lends_no_gl()
    {
        using var host = new HeadlessHost();
        // No frame is stepped, so the task must already be faulted when it is returned. A pending
        // task has a null Exception and would fail the type check.
        var task = new BalloonPictureRenderer(LoopGlThread.Of(host.Loop), Builder).RenderAsync(Balloon(Red, 1));
        Assert.IsType<InvalidOperationException>(task.Exception?.InnerException);
    }

    /// <summary>
    /// Draws with a new renderer each time and blocks the calling test until the picture is ready.
    /// </summary>
    private Picture Render(CatalogueEntry entry)
    {
        return new BalloonPictureRenderer(gl.Gl, Builder).RenderAsync(entry).GetAwaiter().GetResult();
    }

    private static CatalogueEntry Balloon(Rgba32 colour, int material) => Entry(PictureKind.Balloon, "balloon", colour, material, []);

    /// <summary>
    /// The material goes into both the element's facts and the entry, so the two cannot disagree.
    /// Callers vary the kind, asset, colour, material and blocks; the rest is fixed.
    /// </summary>
    private static CatalogueEntry Entry(PictureKind kind, string asset, Rgba32 colour, int material, IReadOnlyList<GarlandBlock> blocks) =>
        new(new ElementFacts(7001, 1, 0, "Globo 12\"", null, 0, null, material, null, null, blocks, 1f), kind, asset, colour, null, material, "test");

    private static List<Rgba32> Opaque(Picture picture, int rows) => [.. OpaqueAt(picture, rows).Select(o => o.Colour)];

    /// <summary>The opaque pixels of the top <paramref name="rows"/> rows, with their places counted from the top.</summary>
    private static List<(int X, int Y, Rgba32 Colour)> OpaqueAt(Picture picture, int rows)
    {
        var result = new List<(int, int, Rgba32)>();
        // The row count must not exceed the picture's height, since y equal to Height would ask
        // GetPixel for row -1. Pixels with an alpha of 200 or less are dropped, which keeps soft
        // edges out of the measurements.
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // Rows counted from the top, where the body is.
                if (picture.GetPixel(x, picture.Height - 1 - y) is { A: > 200 } p)
                {
                    result.Add((x, y, p));
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Needs at least one point: Min and Max throw on an empty list, so a blank picture fails here
    /// instead of giving a box.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) Box(List<(int X, int Y, Rgba32 Colour)> points) =>
        (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));

    /// <summary>
    /// Averages the absolute difference over every byte, alpha and empty background included, so
    /// large equal areas pull the value down. Bytes 10, 20 against 14, 20 give 2. The second
    /// picture must have at least as many bytes as the first.
    /// </summary>
    private static double MeanDifference(Picture a, Picture b)
    {
        var sum = 0L;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        }
        return sum / (double)a.Pixels.Length;
    }
}
