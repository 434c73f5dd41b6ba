namespace Velmora.Engine.Pictures;

/// <summary>Bytes that are not a picture this program can read: empty, truncated, corrupt, of an unknown format or too large.</summary>
public sealed class PictureDecodeException : Exception
{
    public PictureDecodeException(string message)
        : base(message)
    {
    }
}
