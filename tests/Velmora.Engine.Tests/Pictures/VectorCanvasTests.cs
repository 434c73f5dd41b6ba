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
        Assert.Equal(withinShape ? 0 : 255, a.GetPixel(1, 1).A);
    }
}
