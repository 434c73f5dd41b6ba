using Raylib_cs;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>
/// PNG files of pixel buffers through Raylib's CPU image functions (no window needed): for reference
/// pictures of rendering tests and screenshots. Picture work of the app goes through the pictures layer.
/// </summary>
public static unsafe class RaylibTextureFiles
{
    /// <summary>Writes RGBA pixels (rows from the top) as a PNG file; false when it could not be written.</summary>
    public static bool SavePng(PixelBuffer pixels, string path)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var bytes = pixels.ToRgba32();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        fixed (byte* p = bytes)
        {
            var image = new Image { Data = p, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
    }

    /// <summary>Reads a PNG file as RGBA pixels (rows from the top); throws when the file cannot be read.</summary>
    public static PixelBuffer LoadPng(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No picture at {path}.", path);
        }
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null)
        {
            throw new InvalidDataException($"{path} is not a readable picture.");
        }
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new PixelBuffer(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
