using System.Buffers.Binary;
using Velmora.Engine.Pictures;

namespace Velmora.Engine.Tests.Pictures;

/// <summary>Picture files for decoding tests: pictures whose turns show (the top-left quadrant red, the rest blue), and files that lie or are of formats not taken.</summary>
internal static class PictureFixtures
{
    public static readonly Rgba32 Red = new(230, 20, 20, 255);
    public static readonly Rgba32 Blue = new(20, 20, 230, 255);

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> picture, red in its top-left quadrant.</summary>
    public static Picture RedCorner(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(Blue);
        for (var y = height / 2; y < height; y++)
        {
            for (var x = 0; x < width / 2; x++)
            {
                picture.SetPixel(x, y, Red);
            }
        }
        return picture;
    }

    /// <summary>Where the red quadrant is: "TL", "TR", "BL" or "BR" (top and bottom as shown).</summary>
    public static string RedQuadrant(Picture picture)
    {
        foreach (var (name, fx, fy) in new[] { ("TL", 0.25f, 0.75f), ("TR", 0.75f, 0.75f), ("BL", 0.25f, 0.25f), ("BR", 0.75f, 0.25f) })
        {
            var pixel = picture.GetPixel((int)(picture.Width * fx), (int)(picture.Height * fy));
            if (pixel.R > 150 && pixel.B < 100)
            {
                return name;
            }
        }
        return "none";
    }

    /// <summary>The JPEG with an EXIF block declaring <paramref name="orientation"/> (1 to 8) put after its start marker.</summary>
    public static byte[] WithExifOrientation(byte[] jpeg, int orientation)
    {
        byte[] exif =
        [
            0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0x00, 0x2A, 0x00, 0x00, 0x00, 0x08,
            0x00, 0x01,
            0x01, 0x12, 0x00, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, (byte)orientation, 0x00, 0x00,
            0x00, 0x00, 0x00, 0x00,
        ];
        return [.. jpeg.AsSpan(0, 2), .. exif, .. jpeg.AsSpan(2)];
    }

    /// <summary>A 1x1 GIF.</summary>
    public static byte[] Gif() => Convert.FromBase64String("R0lGODlhAQABAIAAAP///wAAACH5BAEAAAAALAAAAAABAAEAAAICRAEAOw==");

    /// <summary>A 2x2 24-bit BMP.</summary>
    public static byte[] Bmp()
    {
        var bytes = new byte[54 + 16];
        "BM"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), 2);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 24);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(34), 16);
        return bytes;
    }

    /// <summary>The PNG with its header rewritten to claim another size (its checksum mended, so only the size lies).</summary>
    public static byte[] WithPngSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32(copy.AsSpan(12, 17)));
        return copy;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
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
