namespace Velmora.Engine.Pictures;

/// <summary>The encoded formats a picture file may have.</summary>
public enum PictureFormat
{
    Unknown,
    Png,
    Jpeg,
    Webp,
    Gif,
    Bmp,
    Other,
}

/// <summary>What a picture file's header says, read without decoding its pixels.</summary>
public readonly record struct PictureHeader(PictureFormat Format, int Width, int Height)
{
    /// <summary>Width times height, as a long so that a lying header cannot overflow it.</summary>
    public long PixelCount => (long)Width * Height;
}
