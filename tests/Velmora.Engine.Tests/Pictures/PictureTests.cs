/*
 * Checks the Picture type: pixel addressing, encoding and decoding, cropping, resizing and the
 * refusal of bad input. Coordinates start at the bottom left while the raw buffer starts with the
 * top row, and many tests use Gradient so that a flipped or shifted row is noticed. Size limits
 * are tested with PngHeaderClaiming, which assembles a small PNG through Chunk and Crc32 that
 * claims any size without holding its pixels. Decode failures are expected from TryDecode as a
 * reason and from Decode as an exception.
 */
using Velmora.Engine.Pictures;

namespace Velmora.Engine.Tests.Pictures;

public class PictureTests
{
    private static readonly Rgba32 Red = new(255, 0, 0, 255);
    private static readonly Rgba32 Green = new(0, 255, 0, 255);
    private static readonly Rgba32 Blue = new(0, 0, 255, 255);
    private static readonly Rgba32 HalfWhite = new(255, 255, 255, 128);

    // A 2x2 lossless WebP: top row red, green; bottom row blue, half-transparent white.
    private static readonly byte[] TinyWebp = Convert.FromHexString(
        "524946462E000000574542505650384C210000002F014000101FB0FF028282FFA3131014F93F9A80A0E839D3A3B716C02E44F43F0200");

    /// <summary>A picture whose every pixel encodes its own coordinates, so any mix-up of rows or columns shows.</summary>
    private static Picture Gradient(int width, int height)
    {
        var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The casts wrap above 255, so coordinates are unique only up to 25: x = 26 gives
                // 260, stored as 4. The one wider picture here, 40x30, is used only for its
                // encoded bytes.
                picture.SetPixel(x, y, new Rgba32((byte)(x * 10), (byte)(y * 10), 77, 255));
            }
        }
        return picture;
    }

    [Fact]
    public void Pixels_count_from_the_bottom_left_while_the_buffer_runs_top_down()
    {
        var picture = new Picture(3, 2);
        picture.SetPixel(0, 0, Red);   // bottom-left
        picture.SetPixel(2, 1, Blue);  // top-right

        Assert.Equal(Red, picture.GetPixel(0, 0));
        // A pixel that was never set reads as transparent.
        Assert.Equal(Rgba32.Transparent, picture.GetPixel(0, 1));
        // In the buffer the top row comes first: top-right is bytes 8..11, bottom-left starts the second row.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, picture.Pixels[8..12]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, picture.Pixels[12..16]);
        // Bottom-up rows are what GPU read-backs give; the round trip restores the picture.
        var bottomUp = picture.ToBottomUp();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bottomUp[0..4]);
        Assert.Equal(picture.Pixels, Picture.FromBottomUp(3, 2, bottomUp).Pixels);
        // Valid x for width 3 is 0 to 2, so 3 is the first value past the edge; -1 does the same
        // for y below the bottom.
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.SetPixel(0, -1, Red));
    }

    [Fact]
    public void Png_keeps_every_pixel_and_alpha_through_encode_and_decode()
    {
        var picture = Gradient(5, 4);
        picture.SetPixel(1, 1, HalfWhite);
        picture.SetPixel(2, 3, new Rgba32(10, 200, 30, 0));

        var png = picture.EncodePng();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.True(Picture.TryReadHeader(png, out var header, out _));
        Assert.Equal(new PictureHeader(PictureFormat.Png, 5, 4), header);

        var decoded = Picture.Decode(png);
        Assert.Equal((5, 4), (decoded.Width, decoded.Height));
        Assert.Equal(picture.GetPixel(0, 0), decoded.GetPixel(0, 0));
        Assert.Equal(HalfWhite, decoded.GetPixel(1, 1));
        Assert.Equal(255, decoded.GetPixel(4, 3).A);
        // Only the alpha is compared here, so the test does not require the colour of a fully
        // transparent pixel to survive.
        Assert.Equal(0, decoded.GetPixel(2, 3).A);
        Assert.Equal(picture.GetPixel(4, 3), decoded.GetPixel(4, 3));
    }

    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(1)]
    public void Jpeg_is_written_at_the_asked_quality_and_reads_back_close_and_opaque(int quality)
    {
        var picture = new Picture(16, 16);
        picture.Fill(new Rgba32(200, 60, 40, 255));

        var jpeg = picture.EncodeJpeg(quality);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        var decoded = Picture.Decode(jpeg);

        var pixel = decoded.GetPixel(8, 8);
        // JPEG is lossy, so each channel may stray by 20 from 200, 60 and 40. The picture is one
        // flat colour, which keeps this true even at quality 1.
        Assert.InRange(pixel.R, 180, 220);
        Assert.InRange(pixel.G, 40, 80);
        Assert.InRange(pixel.B, 20, 60);
        Assert.Equal(255, pixel.A);
        // Quality 1 is accepted above and 0 is refused, which fixes the lower end of the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.EncodeJpeg(0));
    }

    [Fact]
    public void Higher_jpeg_quality_gives_a_larger_file()
    {
        // A gradient has detail for the quality setting to keep or drop; a flat fill might give
        // files of nearly equal size.
        var picture = Gradient(24, 24);
        Assert.True(picture.EncodeJpeg(95).Length > picture.EncodeJpeg(20).Length);
    }

    [Fact]
    public void Webp_decodes_with_its_rows_in_place()
    {
        var picture = Picture.Decode(TinyWebp);

        Assert.Equal((2, 2), (picture.Width, picture.Height));
        Assert.Equal(Red, picture.GetPixel(0, 1));
        Assert.Equal(Green, picture.GetPixel(1, 1));
        Assert.Equal(Blue, picture.GetPixel(0, 0));
        // The top row was checked at y = 1 and the bottom one at y = 0, so a vertical flip would
        // fail. For the half-transparent pixel only the alpha is checked.
        Assert.Equal(128, picture.GetPixel(1, 0).A);
        Assert.True(Picture.TryReadHeader(TinyWebp, out var header, out _));
        Assert.Equal(PictureFormat.Webp, header.Format);
    }

    [Fact]
    public void Crop_takes_a_block_counted_from_the_bottom_left()
    {
        var picture = Gradient(6, 5);

        // Takes columns 1 to 3 and rows 2 to 3, so block pixel (0, 0) is source pixel (1, 2). The
        // offsets differ, which would expose swapped axes or a count from the top.
        var block = picture.Crop(1, 2, 3, 2);

        Assert.Equal((3, 2), (block.Width, block.Height));
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                Assert.Equal(picture.GetPixel(1 + x, 2 + y), block.GetPixel(x, y));
            }
        }
        Assert.Equal(picture.Pixels, picture.Crop(0, 0, 6, 5).Pixels);
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 7, 1)]
    [InlineData(5, 4, 2, 1)]
    [InlineData(0, 0, 0, 1)]
    public void A_crop_outside_the_picture_is_refused(int x, int y, int width, int height)
    {
        // In order, the cases are a start left of the picture, a width of 7 in a picture 6 wide, a
        // block whose start is inside but whose end is at 5 + 2 = 7, and a width of zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Gradient(6, 5).Crop(x, y, width, height));
    }

    [Fact]
    public void Resize_filters_bilinearly_and_keeps_the_corners_in_place()
    {
        // Two columns, black and white: halfway between their centres the colour is mid-grey.
        var picture = new Picture(2, 1);
        picture.SetPixel(0, 0, Rgba32.Black);
        picture.SetPixel(1, 0, Rgba32.White);

        // Pixel centres map as (x + 0.5) * 2 / 4 - 0.5: x = 1 lands at 0.25 and should be near 64,
        // x = 2 at 0.75 and near 191. The outer two fall beyond the source centres and must keep
        // the pure end colours.
        var wide = picture.Resize(4, 1);

        Assert.Equal(Rgba32.Black, wide.GetPixel(0, 0));
        Assert.Equal(Rgba32.White, wide.GetPixel(3, 0));
        Assert.InRange(wide.GetPixel(1, 0).R, 48, 80);   // 1/4 of the way from black to white
        Assert.InRange(wide.GetPixel(2, 0).R, 175, 207);

        var gradient = Gradient(8, 6);
        var small = gradient.Resize(4, 3);
        Assert.Equal((4, 3), (small.Width, small.Height));
        // Bottom rows stay at the bottom, left columns at the left.
        Assert.True(small.GetPixel(0, 0).G < small.GetPixel(0, 2).G);
        Assert.True(small.GetPixel(0, 0).R < small.GetPixel(3, 0).R);
    }

    [Fact]
    public void Resize_does_not_bleed_the_colour_of_transparent_pixels()
    {
        var picture = new Picture(2, 1);
        picture.SetPixel(0, 0, new Rgba32(255, 0, 0, 255));
        picture.SetPixel(1, 0, new Rgba32(0, 0, 255, 0));

        // This pixel lies a quarter of the way from opaque red to invisible blue. Colour has to be
        // weighted by alpha to stay at 255 red and 0 blue; a plain mix would give about 191 and
        // 64.
        var between = picture.Resize(4, 1).GetPixel(1, 0);

        Assert.True(between.A is > 0 and < 255);
        Assert.Equal(255, between.R);
        Assert.Equal(0, between.B);
    }

    [Fact]
    public void Bad_bytes_are_refused_with_a_reason()
    {
        var png = Gradient(40, 30).EncodePng();
        // Each reason is a fragment that the error must contain. The 20 bytes of "header only"
        // stop after the width, before the height, so no size can be read. The huge header claims
        // 60 million pixels, over the limit of 50 million.
        var cases = new (string Name, byte[] Bytes, string Reason)[]
        {
            ("empty", [], "empty"),
            ("truncated", png[..(png.Length / 2)], "truncated"),
            ("header only", png[..20], "not a picture"),
            ("text", "hola, no soy una imagen"u8.ToArray(), "not a picture"),
            ("huge header", PngHeaderClaiming(10_000, 6_000), "more than"),
        };
        foreach (var (name, bytes, reason) in cases)
        {
            Assert.False(Picture.TryDecode(bytes, out var picture, out var error), name);
            Assert.Null(picture);
            Assert.Contains(reason, error, StringComparison.Ordinal);
            // Both entry points must give the same text for the same bytes.
            var thrown = Assert.Throws<PictureDecodeException>(() => Picture.Decode(bytes));
            Assert.Equal(error, thrown.Message);
        }
    }

    [Fact]
    public void A_header_claiming_more_than_fifty_megapixels_is_refused_before_decoding_but_its_size_can_be_read()
    {
        var bytes = PngHeaderClaiming(50_000, 50_000);

        Assert.True(Picture.TryReadHeader(bytes, out var header, out _));
        // 50,000 squared is beyond the int maximum of 2,147,483,647, so the count has to be
        // computed as a long.
        Assert.Equal(2_500_000_000L, header.PixelCount);
        var error = Assert.Throws<PictureDecodeException>(() => Picture.Decode(bytes)).Message;
        Assert.Equal("The picture is 50000x50000, more than the 50000000 pixels allowed.", error);
    }

    [Fact]
    public void Picture_sizes_must_be_positive_and_within_the_limit()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(0, 5));
        // Both sides are positive, but 100 million pixels exceed the limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(10_000, 10_000));
        // A 2x2 picture needs 2 * 2 * 4 = 16 bytes, and 15 is one short. Assert.Throws accepts
        // only the exact type, so the out-of-range subclass would not pass here.
        Assert.Throws<ArgumentException>(() => new Picture(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Gradient(2, 2).Resize(-1, 2));
    }

    /// <summary>A PNG signature, an IHDR chunk that claims the given size and the start of a tiny IDAT chunk.</summary>
    private static byte[] PngHeaderClaiming(int width, int height)
    {
        // IHDR data is 13 bytes: width at 0, height at 4, both big-endian, then five single-byte
        // fields. The last three stay zero.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        byte[] idat = [0x78, 0x9C, 0x63, 0x60, 0x00, 0x00];
        return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", idat)];
    }

    /// <summary>
    /// A PNG chunk is the data length, the four-letter type, the data and a checksum. The length
    /// counts the data alone, while the checksum covers type and data. For the 13 bytes of IHDR,
    /// typed has 17, the checksum starts at 21 and the chunk is 25 bytes long.
    /// </summary>
    private static byte[] Chunk(string type, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var result = new byte[8 + typed.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(result, data.Length);
        typed.CopyTo(result, 4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4 + typed.Length), Crc32(typed));
        return result;
    }

    /// <summary>
    /// Bit-by-bit CRC-32 as PNG requires: start with all ones, take the lowest bit first and invert
    /// at the end. Changing any of these gives checksums that a PNG reader may reject before it
    /// looks at the claimed size.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
