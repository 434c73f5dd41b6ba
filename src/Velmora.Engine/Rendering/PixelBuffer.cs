namespace Velmora.Engine.Rendering;

/// <summary>
/// Pixels read back from a render target, rows from the top. 8-bit targets give bytes, half-float
/// targets give floats (which may exceed 1). Accessors without "TopDown" count rows from the bottom,
/// as the app's pixel coordinates do.
/// </summary>
public sealed class PixelBuffer
{
    public PixelBuffer(int width, int height, byte[] rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4)
        {
            throw new ArgumentException("The bytes do not match the size.", nameof(rgbaTopDown));
        }
        Width = width;
        Height = height;
        Format = TextureFormat.Rgba32;
        Bytes = rgbaTopDown;
    }

    public PixelBuffer(int width, int height, float[] rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4)
        {
            throw new ArgumentException("The floats do not match the size.", nameof(rgbaTopDown));
        }
        Width = width;
        Height = height;
        Format = TextureFormat.RgbaHalf;
        Floats = rgbaTopDown;
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>RGBA bytes, top row first (8-bit read-backs).</summary>
    public byte[]? Bytes { get; }

    /// <summary>RGBA floats, top row first (half-float read-backs).</summary>
    public float[]? Floats { get; }

    /// <summary>The pixel at (x, y) counting rows from the bottom.</summary>
    public Color GetPixel(int x, int y) => GetPixelTopDown(x, Height - 1 - y);

    /// <summary>The pixel at (x, y) counting rows from the top.</summary>
    public Color GetPixelTopDown(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} pixels.");
        }
        var i = ((y * Width) + x) * 4;
        if (Bytes is not null)
        {
            return ColorBytes.FromBytes(Bytes[i], Bytes[i + 1], Bytes[i + 2], Bytes[i + 3]);
        }
        var f = Floats!;
        return new Color(f[i], f[i + 1], f[i + 2], f[i + 3]);
    }

    /// <summary>The pixels as RGBA bytes, top row first (floats are clamped to 0..1).</summary>
    public byte[] ToRgba32()
    {
        if (Bytes is not null)
        {
            return Bytes;
        }
        var f = Floats!;
        var result = new byte[f.Length];
        for (var i = 0; i < f.Length; i++)
        {
            result[i] = ColorBytes.ToByte(f[i]);
        }
        return result;
    }

    /// <summary>The pixels as RGBA bytes with rows from the bottom (as GL and the app's pixel rows count).</summary>
    public byte[] ToRgba32BottomUp()
    {
        var top = ToRgba32();
        var result = new byte[top.Length];
        var stride = Width * 4;
        for (var y = 0; y < Height; y++)
        {
            Buffer.BlockCopy(top, y * stride, result, (Height - 1 - y) * stride, stride);
        }
        return result;
    }

    /// <summary>A texture of these pixels (floats clamped).</summary>
    public Texture ToTexture(string name = "") => new(Width, Height, (byte[])ToRgba32().Clone(), name);
}
