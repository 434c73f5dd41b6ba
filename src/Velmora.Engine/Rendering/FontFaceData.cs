namespace Velmora.Engine.Rendering;

/// <summary>What a rasteriser makes of a font file: glyph boxes and a white-on-transparent atlas (RGBA, rows from the top).</summary>
public sealed record FontFaceData(int BaseSize, int Padding, IReadOnlyList<Glyph> Glyphs, int AtlasWidth, int AtlasHeight, byte[] AtlasRgba);
