/*
 * Checks that a JPEG decoded upright is turned as its EXIF orientation says, and that the pixel
 * budget is held against the stored size. Both tests encode a 40x20 picture with a red corner and
 * then write the orientation into the JPEG, so the tag alone decides the size and corner expected.
 */
using Velmora.Engine.Pictures;
using static Velmora.Engine.Tests.Pictures.PictureFixtures;

namespace Velmora.Engine.Tests.Pictures;

public class UprightDecodeTests
{
    // Each EXIF orientation, and where the stored top-left corner is seen once the photo is upright.
    [Theory]
    [InlineData(1, 40, 20, "TL")]
    [InlineData(2, 40, 20, "TR")]
    [InlineData(3, 40, 20, "BR")]
    [InlineData(4, 40, 20, "BL")]
    [InlineData(5, 20, 40, "TL")]
    [InlineData(6, 20, 40, "TR")]
    [InlineData(7, 20, 40, "BR")]
    [InlineData(8, 20, 40, "BL")]
    public void A_jpeg_declaring_an_orientation_comes_out_upright(int orientation, int width, int height, string redAt)
    {
        var jpeg = WithExifOrientation(RedCorner(40, 20).EncodeJpeg(95), orientation);

        Assert.True(Picture.TryDecodeUpright(jpeg, Picture.MaxPixels, out var upright, out var error), error);
        Assert.Equal((width, height, redAt), (upright!.Width, upright.Height, RedQuadrant(upright)));

        // The plain decode keeps the stored rows.
        var stored = Picture.Decode(jpeg);
        Assert.Equal((40, 20, "TL"), (stored.Width, stored.Height, RedQuadrant(stored)));
    }

    [Fact]
    public void The_budget_is_checked_on_the_stored_size_before_decoding()
    {
        var jpeg = WithExifOrientation(RedCorner(40, 20).EncodeJpeg(), 6);

        // 40 x 20 is 800 pixels, so 799 is one short. Orientation 6 would come out as 20x40, so
        // 40x20 in the error shows which size was measured.
        Assert.False(Picture.TryDecodeUpright(jpeg, 799, out var picture, out var error));
        Assert.Null(picture);
        Assert.Contains("40x20", error);
    }
}
