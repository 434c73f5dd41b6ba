namespace Velmora.Engine.Device;

/// <summary>The device's photo gallery, organised in albums.</summary>
public interface IGallery
{
    /// <summary>Stores an encoded picture in an album under a file name and returns where it went; throws when it cannot.</summary>
    string SaveImage(byte[] encoded, string albumName, string fileName);
}
