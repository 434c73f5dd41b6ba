/*
 * Checks background removal and inflation on generated pictures by reading pixels of the results.
 * Pixels are four bytes each in the order red, green, blue, alpha, row by row, so pixel (x, y)
 * starts at (y * width + x) * 4. The expected shapes come from masks that the picture helpers
 * return with the pictures. Several tests also write their results to a folder beside the test
 * binaries, but nothing reads those files back.
 */
using Velmora.Engine.Pictures;
using Velmora.Functions.Pictures;

namespace Velmora.Functions.Tests;

public class PictureWorkTests
{
    /// <summary>Where the tests leave their pictures, to be looked at.</summary>
    private static string Actual(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "actual");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    [Fact]
    public void Background_removal_keeps_the_size_and_cuts_an_off_centre_subject_from_a_textured_background()
    {
        var (photo, mask) = TestPictures.Photo(900, 640);
        File.WriteAllBytes(Actual("photo.png"), photo.EncodePng());

        var png = BackgroundRemoval.Remove(photo).EncodePng();
        File.WriteAllBytes(Actual("photo-cut.png"), png);

        Assert.True(Picture.TryReadHeader(png, out var header, out _));
        Assert.Equal((PictureFormat.Png, 900, 640), (header.Format, header.Width, header.Height));
        var cut = Picture.Decode(png);
        var agree = 0;
        for (var i = 0; i < mask.Length; i++)
        {
            // Alpha above 127 counts as subject. Of the 576,000 pixels at least 547,200 must agree
            // with the mask, which leaves room for soft or slightly misplaced edges.
            if ((cut.Pixels[(i * 4) + 3] > 127) == mask[i])
            {
                agree++;
            }
        }
        Assert.True(agree >= 0.95 * mask.Length, $"alpha agrees with the subject on {100.0 * agree / mask.Length:F1} % of pixels");
        // The colours of the subject are the photo's own.
        var centre = ((int)(640 * 0.42) * 900) + (int)(900 * 0.63);
        // Compares only the red byte of one pixel inside the subject, near column 567 of row 268.
        Assert.Equal(photo.Pixels[centre * 4], cut.Pixels[centre * 4]);
    }

    [Fact]
    public void Transparent_pixels_stay_background()
    {
        var (photo, _) = TestPictures.Photo(300, 220, seed: 3);
        // Only alpha is cleared in the left 150 columns; their colours stay in the data, so the
        // removal has to heed alpha to pass.
        for (var y = 0; y < 220; y++)
        {
            for (var x = 0; x < 150; x++)
            {
                photo.Pixels[(((y * 300) + x) * 4) + 3] = 0;
            }
        }
        var cut = BackgroundRemoval.Remove(photo);
        // Samples every seventh pixel and stops short of column 140, leaving a margin before the
        // edge at 150.
        for (var y = 0; y < 220; y += 7)
        {
            for (var x = 0; x < 140; x += 7)
            {
                Assert.Equal(0, cut.Pixels[(((y * 300) + x) * 4) + 3]);
            }
        }
    }

    [Fact]
    public void Inflate_is_brightest_along_the_ridge_of_an_L_shape_not_at_its_centroid()
    {
        const int Width = 400, Height = 400, Thickness = 110;
        var (shape, mask) = TestPictures.LShape(Width, Height, Thickness);
        var inflated = Inflation.Inflate(shape);
        File.WriteAllBytes(Actual("inflated-L.png"), inflated.EncodePng());

        double Luma(int x, int y)
        {
            var i = ((y * Width) + x) * 4;
            return (0.299 * inflated.Pixels[i]) + (0.587 * inflated.Pixels[i + 1]) + (0.114 * inflated.Pixels[i + 2]);
        }

        // Across the bar (x from its left edge to its right edge, halfway up) light peaks near its middle line.
        int x0 = Width / 8, midY = Height / 2;
        // With these sizes the profile covers columns 50 to 159 of row 200, and its brightest
        // entry must lie between 33 and 77, around the middle at 55.
        var profile = Enumerable.Range(x0, Thickness).Select(x => Luma(x, midY)).ToArray();
        var peak = Array.IndexOf(profile, profile.Max());
        Assert.InRange(peak, Thickness * 0.3, Thickness * 0.7);
        Assert.True(profile[Thickness / 2] > profile[2] + 40, "the ridge is clearly brighter than the edge");

        // The centroid of an L lies off the ridge, towards its inner corner: it is darker than the ridge.
        double sx = 0, sy = 0, n = 0;
        // Averages the coordinates of the subject's pixels; index % Width is the column and index
        // / Width the row.
        for (var i = 0; i < mask.Length; i++)
        {
            if (mask[i])
            {
                sx += i % Width;
                sy += i / Width;
                n++;
            }
        }
        var (cx, cy) = ((int)(sx / n), (int)(sy / n));
        var ridge = Luma(x0 + (Thickness / 2), midY);
        // If the centroid falls outside the L there is no brightness to compare, and the check
        // passes on that alone.
        Assert.True(!mask[(cy * Width) + cx] || Luma(cx, cy) < ridge - 10, "the centroid is not the brightest place");
        // Alpha is the subject's own.
        Assert.Equal(0, inflated.Pixels[3]);
        // Five pixels inside the bar's left edge the result must be fully opaque, while the
        // picture's top left corner, checked before, is fully transparent.
        Assert.Equal(255, inflated.Pixels[(((midY * Width) + x0 + 5) * 4) + 3]);
    }

    [Fact]
    public void Inflate_of_a_fully_opaque_photo_rounds_it_from_the_picture_border()
    {
        var photo = new Picture(120, 90);
        photo.Fill(new Rgba32(120, 40, 50, 255));
        var inflated = Inflation.Inflate(photo);
        File.WriteAllBytes(Actual("inflated-opaque.png"), inflated.EncodePng());

        Assert.Equal((120, 90), (inflated.Width, inflated.Height));
        Assert.All(Enumerable.Range(0, 120 * 90), i => Assert.Equal(255, inflated.Pixels[(i * 4) + 3]));
        // The middle stands out, lit, from the rims that the picture's border makes.
        var middle = inflated.GetPixel(60, 45).R;
        // The input has one colour throughout, so a difference in brightness can only come from
        // the inflation. The four points lie three pixels in from each border.
        Assert.All(new[] { (3, 45), (116, 45), (60, 3), (60, 86) }, p => Assert.True(middle > inflated.GetPixel(p.Item1, p.Item2).R + 20, $"the middle is lit above the rim at {p}"));
    }

    /// <summary>
    /// The cap follows the longer side: a huge sigma on 120 by 90 gives 119, the largest odd number
    /// within 120. Zero and infinity both fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 120, 90, 5)]
    [InlineData(6.75, 120, 90, 41)]
    [InlineData(1e20, 120, 90, 119)]
    [InlineData(500.0, 1, 1, 1)]
    [InlineData(0.0, 120, 90, 1)]
    [InlineData(double.PositiveInfinity, 64, 64, 1)]
    public void The_blur_kernel_is_odd_at_least_1_and_no_wider_than_the_picture(double sigma, int width, int height, int side)
    {
        Assert.Equal(side, Inflation.BlurKernelSide(sigma, width, height));
    }
}
