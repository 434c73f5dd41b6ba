/*
 * Checks that AlphaOutlineTracer turns a picture's opaque pixels into closed paths that a
 * PolygonCollider2D can use. Most tests paint a small alpha picture from a rule, trace it in pixel
 * units, then look at the paths themselves or build a collider from them and probe points. Picture
 * and Collider are the two ends of that route. The sprite test instead goes through
 * SetPathsFromAlpha, which applies the default scale and pivot.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Physics;

public sealed class AlphaOutlineTracerTests : IDisposable
{
    // Pixel coordinates in and out: one unit per pixel, origin at the picture's bottom-left corner.
    private static readonly AlphaTraceOptions InPixels = new() { PixelsPerUnit = 1f, Pivot = Vector2.Zero };

    /// <summary>
    /// A new host for each test, built before the test body makes any scene object and disposed
    /// after it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Probes 24 directions, one every 15 degrees, at 1.5 pixels inside and outside the radius of
    /// 20. That margin leaves room for the pixel steps and for the simplifying, while the length
    /// limit shows that the steps were in fact merged.
    /// </summary>
    [Fact]
    public void A_filled_circle_traces_to_one_simplified_path_that_holds_its_inside_and_not_its_outside()
    {
        // A pixel is judged by its centre, hence the added half.
        var alpha = Picture(64, 64, (x, y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f, 32f)) <= 20f);

        var paths = AlphaOutlineTracer.TraceAlpha(alpha, 64, 64, InPixels);

        var path = Assert.Single(paths);
        Assert.InRange(path.Length, 8, 80);
        var collider = Collider(paths);
        for (var angle = 0f; angle < 360f; angle += 15f)
        {
            var direction = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
            Assert.True(collider.OverlapPoint(new Vector2(32f, 32f) + (direction * 18.5f)), $"inside at {angle}°");
            Assert.False(collider.OverlapPoint(new Vector2(32f, 32f) + (direction * 21.5f)), $"outside at {angle}°");
        }
    }

    /// <summary>
    /// The columns below 4 and the rows below 3 are solid. Edges run along pixel borders, so the
    /// last solid row, 2, ends at y = 3, and the corners come out as exact whole numbers.
    /// </summary>
    [Fact]
    public void An_L_shape_keeps_its_six_corners_and_leaves_its_notch_out()
    {
        var alpha = Picture(10, 10, (x, y) => x < 4 || y < 3);

        var paths = AlphaOutlineTracer.TraceAlpha(alpha, 10, 10, InPixels);

        var path = Assert.Single(paths);
        Assert.Equal(6, path.Length);
        Assert.Equal(
            new HashSet<Vector2> { new(0, 0), new(10, 0), new(10, 3), new(4, 3), new(4, 10), new(0, 10) },
            path.ToHashSet());
        var collider = Collider(paths);
        Assert.True(collider.OverlapPoint(new Vector2(2f, 8f)));
        Assert.True(collider.OverlapPoint(new Vector2(8f, 1f)));
        Assert.False(collider.OverlapPoint(new Vector2(7f, 7f)));
    }

    /// <summary>
    /// The solid band lies between 4 and 9 from the centre. The collider has to treat the second
    /// path as a hole: the centre is outside, while (16.5, 10), at distance 6.5, is inside.
    /// </summary>
    [Fact]
    public void A_ring_traces_its_hole_as_a_second_path_so_the_middle_is_outside()
    {
        var alpha = Picture(20, 20, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(10f, 10f));
            return d is >= 4f and <= 9f;
        });

        var paths = AlphaOutlineTracer.TraceAlpha(alpha, 20, 20, InPixels);

        Assert.Equal(2, paths.Count);
        var collider = Collider(paths);
        Assert.False(collider.OverlapPoint(new Vector2(10f, 10f)));
        Assert.True(collider.OverlapPoint(new Vector2(16.5f, 10f)));
    }

    [Fact]
    public void Separate_islands_and_pixels_touching_only_at_a_corner_give_separate_paths()
    {
        // Pixels (1, 1) and (2, 2) share only the corner point (2, 2), and the third island is the
        // 3×3 block at the top right. Joining across corners would give two paths instead of
        // three.
        var alpha = Picture(8, 8, (x, y) => (x, y) is (1, 1) or (2, 2) || (x >= 5 && y >= 5));

        var paths = AlphaOutlineTracer.TraceAlpha(alpha, 8, 8, InPixels);

        Assert.Equal(3, paths.Count);
        Assert.All(paths, p => Assert.Equal(4, p.Length));
    }

    [Fact]
    public void Rgba_pictures_read_their_alpha_above_the_threshold_and_the_row_order_is_respected()
    {
        // A 4×2 picture whose top row is opaque and bottom row faint, listed top row first.
        var rgba = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            // Only the alpha byte, the fourth of each pixel, is set. The first four pixels form
            // the first row listed.
            rgba[(i * 4) + 3] = i < 4 ? (byte)255 : (byte)10;
        }

        var paths = AlphaOutlineTracer.TraceRgba(rgba, 4, 2, InPixels with { AlphaThreshold = 128, TopRowFirst = true });

        var path = Assert.Single(paths);
        // The faint row has alpha 10, below the threshold of 128. The opaque row is listed first
        // and is the top one, so it covers y from 1 to 2; reading the rows upwards would give 0 to
        // 1.
        Assert.Equal(new HashSet<Vector2> { new(0, 1), new(4, 1), new(4, 2), new(0, 2) }, path.ToHashSet());
    }

    [Fact]
    public void A_sprite_outline_lands_around_the_pivot_in_units_of_100_pixels()
    {
        var rgba = new byte[200 * 100 * 4];
        for (var i = 0; i < 200 * 100; i++)
        {
            rgba[(i * 4) + 3] = 255;
        }
        var obj = new SceneObject("sprite");
        var collider = obj.AddComponent<PolygonCollider2D>();

        collider.SetPathsFromAlpha(rgba, 200, 100);

        Assert.Equal(1, collider.PathCount);
        // At 100 pixels per unit the picture is 2 by 1 units, and with the pivot in its middle it
        // reaches 1 and 0.5 to either side.
        Assert.Equal(new HashSet<Vector2> { new(-1f, -0.5f), new(1f, -0.5f), new(1f, 0.5f), new(-1f, 0.5f) }, collider.GetPath(0).ToHashSet());
    }

    /// <summary>
    /// An all-transparent picture is valid input and gives an empty list, whereas a buffer one byte
    /// short for its 4×4 size, or a width of zero, throws.
    /// </summary>
    [Fact]
    public void Empty_pictures_trace_to_nothing_and_wrong_sizes_are_refused()
    {
        Assert.Empty(AlphaOutlineTracer.TraceAlpha(new byte[16], 4, 4));
        Assert.Throws<ArgumentException>(() => AlphaOutlineTracer.TraceAlpha(new byte[15], 4, 4));
        Assert.Throws<ArgumentException>(() => AlphaOutlineTracer.TraceRgba(new byte[16], 0, 4));
    }

    /// <summary>
    /// Paints alpha 255 where the rule holds and 0 elsewhere. Row 0 comes first in the buffer and
    /// is the bottom row for the tracer's default order, so y in the rule points up.
    /// </summary>
    private static byte[] Picture(int width, int height, Func<int, int, bool> solid)
    {
        var alpha = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                alpha[(y * width) + x] = solid(x, y) ? (byte)255 : (byte)0;
            }
        }
        return alpha;
    }

    private static PolygonCollider2D Collider(List<Vector2[]> paths)
    {
        var obj = new SceneObject("traced");
        return obj.AddComponent<PolygonCollider2D>(p => p.SetPaths(paths));
    }
}
