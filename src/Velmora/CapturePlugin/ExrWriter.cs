/*
 * Builds a complete OpenEXR image in memory and returns its bytes. Encode writes the header
 * through Attribute, with ChannelList and Box supplying the structured values, then sizes one
 * array for header, row offset table and pixel blocks. The header must be finished first, because
 * its length shifts each offset in the table.
 */
using System.Buffers.Binary;
using System.Text;

namespace Velmora.CapturePlugin;

/// <summary>
/// Writes pictures as OpenEXR files: one part, scanlines, no compression, four half-float channels, so
/// glow captures keep their values above 1. The format is small enough to write by hand.
/// </summary>
internal static class ExrWriter
{
    private const int Magic = 20000630;
    private const int Version = 2;
    private const int HalfPixelType = 1;

    /// <summary>The file of an RGBA float picture given top row first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<float> rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4)
        {
            throw new ArgumentException("The floats do not match the size.", nameof(rgbaTopDown));
        }
        using var header = new MemoryStream();
        using (var w = new BinaryWriter(header, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            Attribute(w, "channels", "chlist", ChannelList());
            // Zero means uncompressed, which puts one scanline in each block, so the table below
            // needs exactly one entry per row.
            Attribute(w, "compression", "compression", [0]);
            Attribute(w, "dataWindow", "box2i", Box(width, height));
            Attribute(w, "displayWindow", "box2i", Box(width, height));
            Attribute(w, "lineOrder", "lineOrder", [0]);
            Attribute(w, "pixelAspectRatio", "float", BitConverter.GetBytes(1f));
            Attribute(w, "screenWindowCenter", "v2f", [.. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(0f)]);
            Attribute(w, "screenWindowWidth", "float", BitConverter.GetBytes(1f));
            // An empty attribute name ends the header.
            w.Write((byte)0);
        }
        var lineBytes = width * 4 * 2;
        // Each block starts with two ints, the row number and the pixel byte count.
        var blockBytes = 8 + lineBytes;
        var headerBytes = (int)header.Length;
        var tableBytes = height * 8;
        var file = new byte[headerBytes + tableBytes + (height * blockBytes)];
        header.ToArray().CopyTo(file, 0);
        for (var y = 0; y < height; y++)
        {
            // Offsets count from the start of the file. At width 2 and height 3, a block is 8 + 16
            // = 24 bytes and the table 24, so row 1 starts at headerBytes + 48.
            var blockStart = headerBytes + tableBytes + (y * blockBytes);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(headerBytes + (y * 8)), (ulong)blockStart);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(blockStart), y);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(blockStart + 4), lineBytes);
            var at = blockStart + 8;
            // Channels are stored in the alphabetical order of their names: A, B, G, R.
            foreach (var channel in (ReadOnlySpan<int>)[3, 2, 1, 0])
            {
                for (var x = 0; x < width; x++)
                {
                    // Input is interleaved but output is planar per row: channel 3 gathers the
                    // row's alphas first. Values of 65520 or more become infinity as halves.
                    var half = (Half)rgbaTopDown[(((y * width) + x) * 4) + channel];
                    BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(at), BitConverter.HalfToUInt16Bits(half));
                    at += 2;
                }
            }
        }
        return file;
    }

    /// <summary>
    /// The names must stay in the order in which Encode writes the channel planes, or readers would
    /// swap colours.
    /// </summary>
    private static byte[] ChannelList()
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        foreach (var name in new[] { "A", "B", "G", "R" })
        {
            w.Write(Encoding.ASCII.GetBytes(name));
            w.Write((byte)0);
            w.Write(HalfPixelType);
            w.Write(0); // linear: no; reserved
            w.Write(1); // x sampling
            w.Write(1); // y sampling
        }
        w.Write((byte)0);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>
    /// The maximum corner is inclusive, hence the minus one: a width of 4 gives 0 to 3.
    /// </summary>
    private static byte[] Box(int width, int height) =>
        [.. BitConverter.GetBytes(0), .. BitConverter.GetBytes(0), .. BitConverter.GetBytes(width - 1), .. BitConverter.GetBytes(height - 1)];

    private static void Attribute(BinaryWriter w, string name, string type, byte[] value)
    {
        // Raw bytes plus a zero, since BinaryWriter's string overload would prefix a length.
        w.Write(Encoding.ASCII.GetBytes(name));
        w.Write((byte)0);
        w.Write(Encoding.ASCII.GetBytes(type));
        w.Write((byte)0);
        w.Write(value.Length);
        w.Write(value);
    }
}
