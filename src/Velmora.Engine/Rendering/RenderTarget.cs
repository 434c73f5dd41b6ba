namespace Velmora.Engine.Rendering;

/// <summary>
/// A picture on the GPU that cameras draw into instead of the window, with an optional depth buffer.
/// Its <see cref="Texture"/> can be drawn like any texture. Read it back through the backend
/// (<see cref="IRenderBackend.ReadPixels"/>); release it when done so the backend frees it.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, TextureFormat format = TextureFormat.Rgba32, int depthBits = 24, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (depthBits is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "A depth buffer has 0, 16 or 24 bits.");
        }
        Width = width;
        Height = height;
        Format = format;
        DepthBits = depthBits;
        Name = name;
        Texture = new Texture(this);
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits { get; }

    public string Name { get; set; }

    /// <summary>The colour picture, drawable as a texture.</summary>
    public Texture Texture { get; }

    /// <summary>True after <see cref="Release"/>; a released target draws and reads nothing.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the target (the backend drops its GPU copy on its next frame).</summary>
    public void Release()
    {
        IsReleased = true;
        Texture.Destroy();
    }

    public override string ToString() => $"{Name} ({Width}x{Height} {Format})";
}
