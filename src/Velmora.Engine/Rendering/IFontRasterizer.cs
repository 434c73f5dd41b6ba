namespace Velmora.Engine.Rendering;

/// <summary>Turns a TrueType file into glyph boxes and an atlas on the CPU (no window or GPU needed).</summary>
public interface IFontRasterizer
{
    FontFaceData Rasterize(byte[] fontFile, int pixelSize, IReadOnlyList<int> codepoints, int padding);
}
