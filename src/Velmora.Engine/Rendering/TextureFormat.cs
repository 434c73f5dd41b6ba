namespace Velmora.Engine.Rendering;

/// <summary>How a texture or render target stores its pixels.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit channels, red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>Four 16-bit floating-point channels (for glow captures with values above 1).</summary>
    RgbaHalf,
}
