namespace Velmora.Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    Bilinear,
    Point,

    /// <summary>Bilinear between mipmap levels: for pictures drawn much smaller than their pixels (glyph atlases), where a single level aliases thin strokes.</summary>
    Trilinear,
}
