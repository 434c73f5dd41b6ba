/*
 * Checks the blending of a watermark into raw RGBA bytes, written in place into the picture array.
 * Rows are stored from the top, but positions are counted from the bottom, so the tests read
 * pixels through a helper that flips the row. Small arrays of one colour let each expected byte be
 * worked out by hand. The cases cover placement, row order, clipping and alpha.
 */
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class WatermarkBlendTests
{
    private static byte[] Filled(int w, int h, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        }
        return pixels;
    }

    private static (byte R, byte G, byte B, byte A) At(byte[] pixels, int width, int height, int x, int yFromBottom)
    {
        // For a 10 × 10 picture, (5, 1) from the bottom is stored row 8, so pixel 85 and byte 340.
        var p = ((height - 1 - yFromBottom) * width + x) * 4;
        return (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]);
    }

    [Fact]
    public void AnOpaquePictureStaysOpaqueUnderAHalfTransparentWatermark()
    {
        var picture = Filled(10, 10, 0, 0, 255, 255);
        var watermark = Filled(2, 2, 255, 255, 255, 128);

        WatermarkBlend.Apply(picture, 10, 10, watermark, 2, 2, 3, 1);

        for (var i = 0; i < picture.Length; i += 4)
        {
            Assert.Equal(255, picture[i + 3]);
        }
        // Red and green go from 0 to 255 × 128 / 255 = 128, while blue is 255 in both and stays.
        Assert.Equal((128, 128, 255, 255), At(picture, 10, 10, 5, 1));
    }

    [Fact]
    public void TheWatermarkSitsOffsetFromTheBottomRightCorner()
    {
        var picture = Filled(10, 8, 0, 0, 0, 255);
        var watermark = Filled(2, 3, 255, 0, 0, 255);

        // The last two arguments are the gaps to the right and bottom edges. Columns start at 10 -
        // 2 - 3 = 5 and rows at 1. Unequal sides expose a swap of width and height.
        WatermarkBlend.Apply(picture, 10, 8, watermark, 2, 3, 3, 1);

        var red = new List<(int X, int Y)>();
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 10; x++)
            {
                if (At(picture, 10, 8, x, y).R == 255)
                {
                    red.Add((x, y));
                }
            }
        }
        Assert.Equal([(5, 1), (6, 1), (5, 2), (6, 2), (5, 3), (6, 3)], red);
    }

    [Fact]
    public void WatermarkRowsCountFromTheBottom()
    {
        var picture = Filled(4, 4, 0, 0, 0, 255);
        // Top row green, bottom row blue (rows stored from the top).
        byte[] watermark = [0, 255, 0, 255, 0, 0, 255, 255];

        WatermarkBlend.Apply(picture, 4, 4, watermark, 1, 2, 0, 0);

        // The watermark's stored last row must land on the picture's lowest row; otherwise it
        // would appear upside down.
        Assert.Equal((0, 0, 255, 255), At(picture, 4, 4, 3, 0));
        Assert.Equal((0, 255, 0, 255), At(picture, 4, 4, 3, 1));
    }

    [Fact]
    public void PartsOutsideThePictureAndClearPixelsAreSkipped()
    {
        var picture = Filled(3, 3, 10, 20, 30, 0);
        var watermark = Filled(5, 5, 255, 255, 255, 255);
        // The watermark pixel at column 1, row 1 from the bottom lands on the picture's corner (0, 0).
        watermark[(3 * 5 + 1) * 4 + 3] = 0;

        // Offsets of -1 push the watermark one pixel past the right and bottom edges, and at 5 × 5
        // it also overhangs the left and top. Those parts must be skipped without an index error.
        WatermarkBlend.Apply(picture, 3, 3, watermark, 5, 5, -1, -1);

        // A clear watermark pixel leaves the colour and the zero alpha beneath it as they were.
        Assert.Equal((10, 20, 30, 0), At(picture, 3, 3, 0, 0));
        Assert.Equal((255, 255, 255, 255), At(picture, 3, 3, 1, 0));
        Assert.Equal((255, 255, 255, 255), At(picture, 3, 3, 2, 2));
    }

    [Fact]
    public void ATransparentPictureTakesTheWatermarkAlpha()
    {
        var picture = Filled(2, 2, 0, 0, 0, 0);
        var watermark = Filled(1, 1, 255, 255, 255, 128);

        WatermarkBlend.Apply(picture, 2, 2, watermark, 1, 1, 0, 0);

        // The colour is mixed with the black beneath, 255 × 128 / 255 = 128, and is not scaled
        // back up by the resulting alpha.
        Assert.Equal((128, 128, 128, 128), At(picture, 2, 2, 1, 0));
        Assert.Equal((0, 0, 0, 0), At(picture, 2, 2, 0, 0));
    }
}
