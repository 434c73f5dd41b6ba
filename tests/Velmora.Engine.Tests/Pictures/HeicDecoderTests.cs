/*
 * Encodes small pictures to HEIC and checks what the decoder makes of them. The source is red in
 * its top-left quadrant, so the size and the place of the red after decoding reveal which turn or
 * mirror was applied. The refusal tests expect TryDecode to return false with a null picture and a
 * reason, while the last test goes through a file on disk to PNG bytes.
 */
using Velmora.Engine.Pictures;
using static Velmora.Engine.Tests.Pictures.PictureFixtures;

namespace Velmora.Engine.Tests.Pictures;

public class HeicDecoderTests
{
    private readonly HeicDecoder heic = HeicDecoder.Shared;

    [Theory]
    [InlineData(HeicOrientation.Normal, 64, 32, "TL")]
    [InlineData(HeicOrientation.Rotate90, 32, 64, "TR")]
    [InlineData(HeicOrientation.Rotate180, 64, 32, "BR")]
    [InlineData(HeicOrientation.Rotate270, 32, 64, "BL")]
    [InlineData(HeicOrientation.MirrorHorizontally, 64, 32, "TR")]
    [InlineData(HeicOrientation.Rotate90ThenMirrorHorizontally, 32, 64, "TL")]
    public void The_primary_picture_is_decoded_with_its_turn_and_mirror_applied(HeicOrientation orientation, int width, int height, string redAt)
    {
        // A 64x32 source turned by Rotate90 comes out 32x64 with the red at the top right;
        // mirroring that afterwards brings the red back to the top left.
        var file = heic.Encode(RedCorner(64, 32), 90, orientation);

        Assert.True(heic.TryDecode(file, Picture.MaxPixels, out var picture, out var error), error);
        Assert.Equal((width, height, redAt), (picture!.Width, picture.Height, RedQuadrant(picture)));
        Assert.Equal(255, picture.GetPixel(1, 1).A);
    }

    [Fact]
    public void A_picture_over_the_budget_is_refused_from_its_header()
    {
        var file = heic.Encode(RedCorner(64, 32));

        // The picture has 64 * 32 = 2048 pixels, so a budget of 2047 is the closest one that must
        // fail.
        Assert.False(heic.TryDecode(file, 64 * 32 - 1, out var picture, out var error));
        Assert.Null(picture);
        Assert.Contains("64x32", error);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("empty")]
    [InlineData("truncated")]
    public void Bytes_that_are_no_whole_heif_file_are_refused(string kind)
    {
        var whole = heic.Encode(RedCorner(64, 32));
        var bytes = kind switch
        {
            "png" => RedCorner(8, 8).EncodePng(),
            "empty" => [],
            _ => whole[..(whole.Length / 2)],
        };

        Assert.False(heic.TryDecode(bytes, Picture.MaxPixels, out var picture, out var error));
        Assert.Null(picture);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Without_the_library_every_decode_fails_naming_it()
    {
        var missing = new HeicDecoder("libheif-not-installed.so.1");

        Assert.False(missing.IsAvailable);
        // The bytes are no picture either, but the reason must be the load error, not a complaint
        // about the data.
        Assert.False(missing.TryDecode([1, 2, 3], Picture.MaxPixels, out var picture, out var error));
        Assert.Null(picture);
        Assert.Contains("libheif-not-installed.so.1", error);
        Assert.Equal(error, missing.LoadError);
    }

    [Fact]
    public void A_heic_file_becomes_png_bytes_of_the_upright_picture()
    {
        using var folder = new Device.TempFolder();
        var path = folder.File("photo.HEIC");
        // The turn is stored with the file, and a PNG of 32x64 with red at the top right shows
        // that it went into the pixels.
        File.WriteAllBytes(path, heic.Encode(RedCorner(64, 32), 90, HeicOrientation.Rotate90));

        var png = heic.DecodeHeicToPngBytes(path);

        var picture = Picture.Decode(png!);
        Assert.Equal((32, 64, "TR"), (picture.Width, picture.Height, RedQuadrant(picture)));
        // A path with no file behind it gives null instead of an exception.
        Assert.Null(heic.DecodeHeicToPngBytes(folder.File("missing.heic")));
    }
}
