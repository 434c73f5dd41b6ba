/*
 * Checks AtlasShelfPacker, TextureLevels and TextureOpacity on plain numbers and byte arrays, with
 * no window or GL thread. The tests share no changing state: a test builds its input, calls a
 * helper and compares the answer with values worked out by hand. Pixel arrays hold four bytes a
 * texel, red, green, blue and alpha, row after row.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>The CPU side of drawing many pictures cheaply: shelves on a shared page, halved copies, opaque cores.</summary>
public sealed class PicturePackingTests
{
    [Fact]
    public void Pictures_placed_on_a_page_never_overlap_and_stay_on_it_until_it_is_full()
    {
        var packer = new AtlasShelfPacker(256);
        // The fixed seed gives the same sizes on each run, so a failure can be repeated. Next
        // leaves out its upper bound, so sides run from 10 to 69.
        var random = new Random(3);
        var placed = new List<(int X, int Y, int W, int H)>();
        while (true)
        {
            var (w, h) = (random.Next(10, 70), random.Next(10, 70));
            if (!packer.TryPlace(w, h, out var x, out var y))
            {
                break;
            }
            placed.Add((x, y, w, h));
        }

        Assert.True(placed.Count > 10);
        Assert.All(placed, p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= 256 && p.Y + p.H <= 256, $"{p} leaves the page"));
        // Boxes are half-open: the strict comparisons let two pictures share an edge but not a
        // texel.
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
        }
        Assert.False(packer.TryPlace(257, 1, out _, out _));
        // A request for the whole page fits only when nothing else is on it, so its success proves
        // that Clear gave back all the space.
        packer.Clear();
        Assert.True(packer.TryPlace(256, 256, out _, out _));
    }

    [Fact]
    public void A_halved_copy_averages_by_alpha_so_see_through_texels_lend_no_colour()
    {
        // 3x2: one opaque red texel beside a transparent green one, then an opaque blue column folded into the block.
        byte[] pixels =
        [
            255, 0, 0, 255, /**/ 0, 255, 0, 0, /**/ 0, 0, 255, 255,
            255, 0, 0, 255, /**/ 0, 255, 0, 0, /**/ 0, 0, 255, 255,
        ];

        // Colour is weighted by alpha: red is 2 * 255 / 4 = 127.5, rounded to 128, while alpha
        // averages over all six texels, 4 * 255 / 6 = 170.
        var half = TextureLevels.Make(pixels, 3, 2, 1);

        Assert.Equal((1, 1), TextureLevels.SizeOf(3, 2, 1));
        // Two red and two blue opaque texels, two transparent green ones: no green, two thirds opaque.
        Assert.Equal(new byte[] { 128, 0, 128, 170 }, half);
    }

    /// <summary>
    /// A level halves the picture once more, so 5 texels a pixel gives level 2 (4 &lt;= 5 &lt; 8).
    /// The short side can stop it earlier: 8 would give level 3, but a height of 16 holds it at 1.
    /// NaN falls back to the full picture.
    /// </summary>
    [Theory]
    [InlineData(1f, 256, 256, 0)]
    [InlineData(1.99f, 256, 256, 0)]
    [InlineData(2f, 256, 256, 1)]
    [InlineData(5f, 256, 256, 2)]
    [InlineData(100f, 256, 256, TextureLevels.MaxLevel)]
    [InlineData(8f, 256, 16, 1)]
    [InlineData(float.NaN, 256, 256, 0)]
    public void The_copy_drawn_keeps_a_texel_for_every_shown_pixel(float texelsPerPixel, int width, int height, int level)
    {
        Assert.Equal(level, TextureLevels.LevelFor(texelsPerPixel, width, height));
    }

    /// <summary>
    /// Right and bottom of a box are exclusive. The notch case shows that the core need not be the
    /// largest box: it gives up three rows and keeps 10x5 texels, though 7x8 would hold more.
    /// </summary>
    public static TheoryData<string, int, int, TexelBox> Cores => new()
    {
        { "opaque", 10, 8, new TexelBox(0, 0, 10, 8) },
        { "frame of two", 10, 8, new TexelBox(2, 2, 8, 6) },
        { "see-through centre", 10, 8, default },
        { "notch at the top right", 10, 8, new TexelBox(0, 3, 10, 8) },
    };

    [Theory]
    [MemberData(nameof(Cores))]
    public void The_opaque_core_grows_from_the_centre_to_the_first_see_through_texels(string shape, int w, int h, TexelBox expected)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var clear = shape switch
                {
                    "frame of two" => x < 2 || y < 2 || x >= w - 2 || y >= h - 2,
                    "see-through centre" => x == w / 2 && y == h / 2,
                    "notch at the top right" => x >= 7 && y < 3,
                    _ => false,
                };
                // Only alpha is written; the colour bytes stay zero, so the core has to follow
                // from alpha alone.
                pixels[(((y * w) + x) * 4) + 3] = clear ? (byte)0 : (byte)255;
            }
        }

        var core = TextureOpacity.Find(pixels, w, h);

        Assert.Equal(expected, core);
        Assert.Equal(expected.IsEmpty, core.IsEmpty);
    }
}
