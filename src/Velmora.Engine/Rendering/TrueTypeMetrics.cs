using System.Buffers.Binary;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The vertical metrics of a TrueType file (from its "head" and "hhea" tables): ascender, descender and
/// line gap in font units. Read directly from the file because the rasteriser reports glyph boxes only.
/// </summary>
public readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Reads the metrics; throws <see cref="InvalidDataException"/> for a file that is not TrueType.</summary>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            throw new InvalidDataException("The font file is too short.");
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        int? head = null;
        int? hhea = null;
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + (i * 16);
            if (entry + 16 > file.Length)
            {
                break;
            }
            var tag = System.Text.Encoding.ASCII.GetString(file.Slice(entry, 4));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(entry + 8)..]);
            if (tag == "head")
            {
                head = offset;
            }
            else if (tag == "hhea")
            {
                hhea = offset;
            }
        }
        if (head is null || hhea is null || head + 20 > file.Length || hhea + 10 > file.Length)
        {
            throw new InvalidDataException("The font file has no head or hhea table.");
        }
        return new TrueTypeMetrics(
            BinaryPrimitives.ReadUInt16BigEndian(file[(head.Value + 18)..]),
            BinaryPrimitives.ReadInt16BigEndian(file[(hhea.Value + 4)..]),
            BinaryPrimitives.ReadInt16BigEndian(file[(hhea.Value + 6)..]),
            BinaryPrimitives.ReadInt16BigEndian(file[(hhea.Value + 8)..]));
    }
}
