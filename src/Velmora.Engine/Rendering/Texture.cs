namespace Velmora.Engine.Rendering;

/// <summary>
/// A picture the renderer can draw. Its pixels live on the CPU as RGBA bytes, rows from the top
/// (as picture files store them); a backend uploads them on first use and again after
/// <see cref="Apply"/>. The colour texture of a <see cref="RenderTarget"/> has no CPU pixels.
/// Pixel accessors with "bottom-left" in their names count rows from the bottom, as the app does.
/// </summary>
public sealed class Texture
{
    private static Texture? white;
    private readonly byte[]? pixels;

    /// <summary>Creates a texture over RGBA bytes given top row first; the array is kept, not copied.</summary>
    public Texture(int width, int height, byte[] rgbaTopDown, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(rgbaTopDown);
        if (rgbaTopDown.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes, not {rgbaTopDown.Length}.", nameof(rgbaTopDown));
        }
        Width = width;
        Height = height;
        pixels = rgbaTopDown;
        Name = name;
    }

    /// <summary>Creates a blank (transparent) texture.</summary>
    public Texture(int width, int height, string name = "")
        : this(width, height, new byte[Math.Max(1, width) * Math.Max(1, height) * 4], name)
    {
    }

    internal Texture(RenderTarget target)
    {
        Width = target.Width;
        Height = target.Height;
        Format = target.Format;
        Target = target;
        Name = target.Name;
    }

    /// <summary>A texture showing a picture; the pixels are copied, so later edits of the picture do not show.</summary>
    public static Texture FromPicture(Pictures.Picture picture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Texture(picture.Width, picture.Height, (byte[])picture.Pixels.Clone(), name);
    }

    /// <summary>The texture's pixels as a picture (rows from the top); a render target's texture has none to give.</summary>
    public Pictures.Picture ToPicture() => new(Width, Height, (byte[])RequirePixels().Clone());

    /// <summary>A shared 1x1 white texture for solid quads (lines, bars, underlines).</summary>
    public static Texture White => white ??= new Texture(1, 1, [255, 255, 255, 255], "White");

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; } = TextureFormat.Rgba32;

    public string Name { get; set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>The render target this texture shows, or null for a CPU texture.</summary>
    public RenderTarget? Target { get; }

    /// <summary>Bumped by <see cref="Apply"/> so that backends upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>What <see cref="TextureOpacity"/> found for a version of the pixels; one object, so threads never see half of it.</summary>
    internal object? OpacityCore { get; set; }

    /// <summary>False once destroyed; a destroyed texture draws nothing.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True when rows are stored bottom-up on the GPU (render targets), so sampling flips V.</summary>
    public bool FlippedVertically => Target is not null;

    /// <summary>The RGBA bytes, top row first; null for a render target's texture.</summary>
    public byte[]? Pixels => pixels;

    /// <summary>The pixel at (x, y) counting rows from the bottom.</summary>
    public Color GetPixel(int x, int y) => GetPixelTopDown(x, Height - 1 - y);

    /// <summary>The pixel at (x, y) counting rows from the top.</summary>
    public Color GetPixelTopDown(int x, int y)
    {
        var p = RequirePixels();
        var i = Index(x, y);
        return ColorBytes.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Sets the pixel at (x, y) counting rows from the bottom; call <see cref="Apply"/> after.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var p = RequirePixels();
        var i = Index(x, Height - 1 - y);
        p[i] = ColorBytes.ToByte(color.R);
        p[i + 1] = ColorBytes.ToByte(color.G);
        p[i + 2] = ColorBytes.ToByte(color.B);
        p[i + 3] = ColorBytes.ToByte(color.A);
    }

    /// <summary>Marks the CPU pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Ends the texture; backends free its GPU copy.</summary>
    public void Destroy() => IsAlive = false;

    private byte[] RequirePixels() =>
        pixels ?? throw new InvalidOperationException($"Texture {Name} lives on the GPU only; read its render target back instead.");

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} texture.");
        }
        return ((y * Width) + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
