using SkiaSharp;

namespace Velmora.Engine.Pictures;

/// <summary>
/// A font face read once from its file, for setting many glyph outlines (<see cref="VectorPath.Glyphs(VectorFont, string, float)"/>)
/// without reading and parsing the file each time. Safe to use from several threads at once.
/// </summary>
public sealed class VectorFont : IDisposable
{
    private VectorFont(SKTypeface? typeface) => Typeface = typeface;

    /// <summary>Whether the file held a usable face; an unusable one sets empty outlines.</summary>
    public bool IsUsable => Typeface is not null;

    internal SKTypeface? Typeface { get; }

    /// <summary>The face of <paramref name="fontFile"/>, unusable when the file is missing or holds none.</summary>
    public static VectorFont Load(string fontFile)
    {
        ArgumentNullException.ThrowIfNull(fontFile);
        return new VectorFont(File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null);
    }

    public void Dispose() => Typeface?.Dispose();
}
