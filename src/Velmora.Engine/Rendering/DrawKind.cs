namespace Velmora.Engine.Rendering;

/// <summary>What a draw item is.</summary>
public enum DrawKind
{
    /// <summary>A textured, tinted quad (sprites, glyphs, line segments, bars).</summary>
    Quad,

    /// <summary>A mesh with a material.</summary>
    Mesh,
}
