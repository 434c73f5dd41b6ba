namespace Velmora.Engine.Rendering;

/// <summary>
/// One character of a rasterised face, in pixels of the face's base size: how far the pen moves, where
/// the glyph's box sits (x from the pen, y down from the line's top) and where it lies in the atlas
/// (rows from the top).
/// </summary>
public readonly record struct Glyph(int Codepoint, float Advance, float OffsetX, float OffsetY, float Width, float Height, int AtlasX, int AtlasY);
