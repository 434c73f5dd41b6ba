namespace Velmora.CapturePlugin;

/// <summary>The file format of a capture; the file-name extension is "." and the member's name in lower case.</summary>
public enum Extension
{
    EXR = 0,
    JPG = 1,
    PNG = 2,
    TGA = 3,
}
