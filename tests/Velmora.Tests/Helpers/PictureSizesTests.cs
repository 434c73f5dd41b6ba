/*
 * Checks the size arithmetic for thumbnails and resizing, including its rounding of halves to the
 * even neighbour.
 */
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class PictureSizesTests
{
    /// <summary>
    /// The shorter side is scaled and rounded: 200 × 128 / 300 = 85.33 gives 85. There is no lower
    /// limit, so 1 × 1000 gives width 0.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 128, 85)]
    [InlineData(200, 300, 85, 128)]
    [InlineData(256, 128, 128, 64)]
    [InlineData(128, 256, 64, 128)]
    [InlineData(500, 500, 128, 128)]
    [InlineData(1, 1000, 0, 128)]
    public void ThumbnailsHaveALongestSideOf128(int width, int height, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), PictureSizes.Thumbnail(width, height, 128));

    /// <summary>
    /// One zero side is computed from the other when that one is positive. Two zeros, a negative
    /// side, or two given sides come back unchanged, even if the proportions differ.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 128, 0, 128, 85)]
    [InlineData(300, 200, 0, 128, 192, 128)]
    [InlineData(256, 128, 128, 0, 128, 64)]
    [InlineData(100, 40, 5, 0, 5, 2)]    // 5 / 2.5 = 2.0
    [InlineData(40, 100, 5, 0, 5, 12)]   // 12.5 rounds to the even 12
    [InlineData(100, 40, 0, 7, 18, 7)]   // 17.5 rounds to the even 18
    [InlineData(300, 200, 0, 0, 0, 0)]
    [InlineData(300, 200, -4, 0, -4, 0)]
    [InlineData(300, 200, 50, 60, 50, 60)]
    public void AZeroSideFollowsTheOtherSide(int w, int h, int tw, int th, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), PictureSizes.ResizeTarget(w, h, tw, th));

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(84.49f, 84)]
    public void HalvesGoToTheEvenNeighbour(float value, int expected) =>
        Assert.Equal(expected, PictureSizes.Rounded(value));
}
