/*
 * Checks the vector canvas by drawing the same thing in two ways and comparing pixels. A half
 * see-through drawing is read back directly and through PNG, a gradient filled by rows is set
 * against the same gradient used as a paint, and painting over and behind an existing picture is
 * set against a fresh canvas painted from back to front. Small differences from rounding are
 * allowed where colours are blended, and none where an opaque colour is simply kept.
 */
using Velmora.Engine.Pictures;

namespace Velmora.Engine.Tests.Pictures;

public sealed class VectorCanvasTests
{
    [Fact]
    public void A_see_through_drawing_comes_back_with_straight_alpha_and_its_png_holds_the_same_pixels()
    {
        using var canvas = new VectorCanvas(40, 20);
        using (var left = VectorPath.Rectangle(0, 0, 20, 20))
        {
            canvas.Fill(left, VectorPaint.Solid(new Rgba32(200, 40, 90, 128)));
        }
        using (var right = VectorPath.Rectangle(20, 0, 20, 20))
        {
            canvas.Fill(right, VectorPaint.Solid(new Rgba32(10, 250, 30, 255)));
        }

        var picture = canvas.ToPicture();

        var seeThrough = picture.GetPixel(5, 5);
        Assert.Equal(128, seeThrough.A);
        // Had the colour stayed multiplied by its alpha, red would read about 100 (200 x 128 /
        // 255), far outside this range. The two levels either way leave room for rounding.
        Assert.InRange(seeThrough.R, 198, 202);
        Assert.InRange(seeThrough.G, 38, 42);
        Assert.InRange(seeThrough.B, 88, 92);
        Assert.Equal(new Rgba32(10, 250, 30, 255), picture.GetPixel(30, 5));
        Assert.Equal(picture.Pixels, Picture.Decode(canvas.EncodePng()).Pixels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vertical_blend_by_rows_matches_a_gradient_and_stays_inside_its_shape(bool withinShape)
    {
        Rgba32[] colours = [new(250, 240, 230, 255), new(200, 40, 90, 255), new(20, 10, 60, 255)];
        using var shape = VectorPath.Ellipse(50, 100, 50, 100);
        using var rows = new VectorCanvas(100, 200);
        // The blend runs from y 20 to y 180 while the area is 200 high, so the rows before and
        // after the blend are compared too.
        rows.FillVerticalGradient(0, 0, 100, 200, 20, 180, colours, withinShape ? shape : null);
        using var shader = new VectorCanvas(100, 200);
        using (var all = VectorPath.Rectangle(0, 0, 100, 200))
        {
            shader.Fill(withinShape ? shape : all, VectorPaint.Linear(0, 20, 0, 180, colours));
        }

        var a = rows.ToPicture();
        var b = shader.ToPicture();
        var worst = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a.Pixels[i] - b.Pixels[i]));
        }
        // Within a few levels everywhere, the clipped edge as smooth as a filled one.
        Assert.InRange(worst, 0, 3);
        // (1, 1) lies in the corner of the box, outside the ellipse, so it must stay clear when
        // clipped and be painted when not.
        Assert.Equal(withinShape ? 0 : 255, a.GetPixel(1, 1).A);
    }

    [Fact]
    public void Painting_over_and_behind_a_picture_matches_painting_its_layers_in_order()
    {
        // Wider than any vector of pixels and not a multiple of one, with clear (colour left in), opaque and see-through pixels.
        var picture = new Picture(37, 6);
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var i = ((y * picture.Width) + x) * 4;
                // Columns 0 to 11 are clear, 20 and 35 see-through, the rest opaque. The paint
                // behind spans columns 4 to 33, so it meets all three kinds, and column 35 is
                // see-through with nothing behind it.
                byte alpha = x < 12 ? (byte)0 : x == 20 || x == 35 ? (byte)100 : (byte)255;
                picture.Pixels[i] = (byte)(x * 6);
                picture.Pixels[i + 1] = (byte)(y * 40);
                picture.Pixels[i + 2] = 200;
                picture.Pixels[i + 3] = alpha;
            }
        }
        // The copy is needed because the canvas made by Over hands back this same picture with the
        // paint in it, so its first pixels would be lost.
        var original = (byte[])picture.Pixels.Clone();
        using var behind = VectorPath.Rectangle(4, 0, 30, 6);
        using var over = VectorPath.Rectangle(0, 4, 37, 2);
        var behindPaint = VectorPaint.Linear(0, 0, 37, 0, [new(250, 10, 10, 255), new(10, 10, 250, 255)]);
        var overPaint = VectorPaint.Solid(new Rgba32(20, 220, 20, 160));

        using var layered = new VectorCanvas(picture.Width, picture.Height);
        layered.Fill(behind, behindPaint);
        layered.DrawPicture(new Picture(picture.Width, picture.Height, original), 0, 0, picture.Width, picture.Height);
        layered.Fill(over, overPaint);
        var expected = layered.ToPicture();

        using var canvas = VectorCanvas.Over(picture);
        // Painted after the picture is already there, yet it must show as if it came first, as it
        // does in the layered canvas.
        canvas.FillBehind(behind, behindPaint);
        canvas.Fill(over, overPaint);
        var result = canvas.ToPicture();

        Assert.Same(picture, result);
        for (var i = 0; i < expected.Pixels.Length; i++)
        {
            Assert.True(Math.Abs(expected.Pixels[i] - result.Pixels[i]) <= 1, $"byte {i}: {result.Pixels[i]}, painted in order {expected.Pixels[i]}");
        }
        // Where neither paint reaches, an opaque pixel is the picture's own.
        Assert.Equal(original.AsSpan(((2 * 37) + 36) * 4, 4).ToArray(), result.Pixels.AsSpan(((2 * 37) + 36) * 4, 4).ToArray());
    }
}
